namespace Emberline.Desktop;

/// <summary>
/// Installs the desktop halves of the engine's subsystems (devices, drawing layers). Each
/// subsystem implements its own partial method in a file of its own.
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

    static partial void InstallInput();
    static partial void InstallAudio();
    static partial void InstallUi();
    static partial void InstallPhysicsDrawing();
}
