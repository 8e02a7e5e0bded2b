namespace Emberline.Engine.Scene;

/// <summary>Draws the scene at the end of a frame. The headless host uses a renderer that draws nothing.</summary>
public interface IRenderBackend
{
    /// <summary><paramref name="interpolation"/> is how far (0..1) real time is past the last physics step, for smoothed poses.</summary>
    void Render(float interpolation);
}
