using Emberline.Engine.Input;

namespace Emberline.World.Tests.Autopilot;

/// <summary>A run of the autopilot in the real scene: a data folder of its own, and no key left held afterwards.</summary>
public abstract class AutopilotRunTest : IDisposable
{
    protected readonly string Data = Path.Combine(Path.GetTempPath(), "emberline-autopilot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        InputSystem.ReleaseVirtualKeys();
        try { Directory.Delete(Data, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
