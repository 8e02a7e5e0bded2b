namespace Emberline.Desktop;

/// <summary>
/// Installs the desktop halves of the engine's subsystems (devices, drawing layers). Each
/// subsystem's step is a method in a partial file of its own, called from <see cref="InstallAll"/>.
/// </summary>
public static partial class DesktopModules
{
    /// <summary>Called once after the window exists.</summary>
    public static void InstallAll()
    {
        InstallInput();
        InstallAudio();
        InstallUi();
        InstallPhysicsDrawing();
    }
}
