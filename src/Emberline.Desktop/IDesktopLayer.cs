using Emberline.Engine.Rendering;

namespace Emberline.Desktop;

/// <summary>
/// Something the desktop renderer draws besides mesh renderers: particles, debug shapes, the UI.
/// <see cref="Draw3D"/> runs inside each camera's 3D pass after the meshes, <see cref="Draw2D"/>
/// once per frame over everything.
/// </summary>
public interface IDesktopLayer
{
    int Order => 0;
    void Draw3D(Camera camera) { }
    void Draw2D() { }
    void Unload() { }
}
