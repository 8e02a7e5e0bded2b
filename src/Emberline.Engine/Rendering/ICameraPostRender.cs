namespace Emberline.Engine.Rendering;

/// <summary>Something that draws after a camera has drawn (see <see cref="Camera.AddPostRender"/>).</summary>
public interface ICameraPostRender
{
    void OnPostRender(Camera camera);
}
