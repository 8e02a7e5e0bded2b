using Emberline.Desktop.Input;
using Emberline.Engine.Scene;
using Raylib_cs;

namespace Emberline.Desktop;

public static partial class DesktopModules
{
    private static void InstallInput()
    {
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        EngineLoop.AddSystem(new RaylibInputDevices());
    }
}
