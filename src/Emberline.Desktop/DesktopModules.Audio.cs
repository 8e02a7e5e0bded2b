/*
 * Adds the raylib audio output to the engine loop's systems.
 */
using Emberline.Desktop.Audio;
using Emberline.Engine.Scene;

namespace Emberline.Desktop;

public static partial class DesktopModules
{
    private static void InstallAudio() => EngineLoop.AddSystem(new RaylibAudioOutput());
}
