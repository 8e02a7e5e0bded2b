using Emberline.Engine.Scene;

namespace Emberline.Bench;

/// <summary>
/// <see cref="DriveScenario"/> as the headless executable runs it: no frame is drawn, so the
/// merged meshes and the UI draw list are not built. Set beside the drawn scenario, the
/// difference is what a window's frame spends on the picture before it reaches the backend.
/// </summary>
public sealed class HeadlessDriveScenario : IQuickScenario
{
    public string Name => "Level with the truck driving, nothing drawn";

    public void Build()
    {
        EngineLoop.DrawsNothing = true;
        new DriveScenario().Build();
    }
}
