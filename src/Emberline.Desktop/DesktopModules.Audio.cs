using Emberline.Desktop.Audio;
using Emberline.Engine.Scene;

namespace Emberline.Desktop;

public static partial class DesktopModules
{
    static partial void InstallAudio() => EngineLoop.AddSystem(new RaylibAudioOutput());
}
