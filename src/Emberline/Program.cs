using Emberline;
using Emberline.Desktop;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;

LaunchOptions options = LaunchOptions.Parse(args);
if (options.Error is not null)
{
    Console.Error.WriteLine("Emberline: " + options.Error);
    Console.Error.WriteLine("Try --help for the options.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

if (options.DataFolder is not null) DataPaths.Override(options.DataFolder);
Log.OpenFile(DataPaths.DataFolder);
Prefs.Open(DataPaths.DataFolder);
if (options.Seed is int seed) Rng.Init(seed);
App.GraphicsTier = TierProbe.Resolve(options.Tier);
App.SetScreenSize(options.Width, options.Height);

int exitCode;
if (options.Headless)
{
    exitCode = 0;
    if (StartScenes(options))
    {
        const float frameTime = 1f / 60f;
        for (int frame = 0; (options.Frames == 0 || frame < options.Frames) && !App.IsQuitRequested; frame++)
            EngineLoop.Frame(frameTime);
        EngineLoop.Shutdown();
    }
    else
    {
        exitCode = 2;
    }
}
else
{
    var host = new DesktopHost
    {
        Width = options.Width,
        Height = options.Height,
        MaxFrames = options.Frames,
        ScreenshotPath = options.ScreenshotPath,
    };
    exitCode = host.Run(() => StartScenes(options));
}
Log.CloseFile();
return exitCode;

static bool StartScenes(LaunchOptions options)
{
    if (options.Map is int map)
    {
        bool handled = false;
        SceneManager.RegisterScene(Scenes.Game, () =>
        {
            handled = Scenes.TryBuildMapViewer(map);
            if (handled) Scenes.AttachFreeFlyCamera();
        });
        SceneManager.LoadSceneNow(Scenes.Game);
        if (!handled) Console.Error.WriteLine($"Emberline: the map viewer is not available (map {map}).");
        return handled;
    }
    SceneManager.LoadSceneNow(Scenes.RegisterForLaunch(options.Demo));
    return true;
}
