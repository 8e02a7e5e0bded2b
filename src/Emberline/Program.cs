/*
 * Starts the game from its command line, runs it and returns the process exit code. Options are
 * checked first, then the data folder, log, settings and graphics values are set up, and scene
 * listeners are attached before StartScenes loads anything. Frames then come from a plain loop
 * when headless, or from DesktopHost otherwise. A bad command line, an unusable named data folder
 * or a headless run whose scene could not be built gives exit code 2.
 */
using System.Diagnostics;
using Emberline.Engine.Diagnostics;
using Emberline;
using Emberline.Desktop;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Time;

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

if (options.DataFolder is not null)
{
    // A folder named by the player that cannot hold saves is a mistake to say, not to play through.
    DataPaths.Override(options.DataFolder);
    // Runs after the override so that it probes the folder the log and settings are about to use.
    if (Prefs.ProbeFolder(DataPaths.DataFolder) is { } problem)
    {
        Console.Error.WriteLine($"Emberline: progress cannot be saved: {problem}.");
        return 2;
    }
}
Clock.LocalDateSource = () => DateTime.Now;
Log.OpenFile(DataPaths.DataFolder);
Prefs.Open(DataPaths.DataFolder);
if (options.Seed is int seed) Rng.Init(seed);
App.GraphicsTier = TierProbe.Resolve(options.Tier);
App.SetScreenSize(options.Width, options.Height);

var stats = new FrameStats();
FrameStats.Current = stats;
SceneManager.SceneLoaded += _ => stats.SceneLoaded();
// The fire, flight and prop directors only subscribe to SceneLoaded here, so these calls must come
// before the first scene load.
ShotDirector.AttachIfAsked();
FireShotDirector.AttachIfAsked();
FlightShotDirector.AttachIfAsked();
TrailerShotDirector.AttachIfAsked();
PropShotDirector.AttachIfAsked();

AutoplayRun? autoplay = options.Autoplay is int autoMap ? AutoplayRun.Attach(autoMap, options.Headless) : null;

int exitCode;
if (options.Headless)
{
    exitCode = 0;
    if (StartScenes(options))
    {
        // Game time advances by this step however long a frame really takes: 600 frames are always
        // 10 game seconds. The statistics below record real time instead.
        const float frameTime = 1f / 60f;
        EngineLoop.DrawsNothing = true;
        long last = Stopwatch.GetTimestamp();
        for (int frame = 0; (options.Frames == 0 || frame < options.Frames) && !App.IsQuitRequested; frame++)
        {
            EngineLoop.Frame(frameTime);
            long now = Stopwatch.GetTimestamp();
            stats.Record((float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, 0, 0);
            last = now;
            MarkStartup(stats);
        }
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
        Unthrottled = options.StatsPath is not null,
        AfterFrame = () => MarkStartup(stats),
    };
    // StartScenes is passed as a callback, so the scenes are built when the host calls it, not
    // before Run.
    exitCode = host.Run(() => StartScenes(options));
}
// The autoplay result replaces only a successful code, so a failed start keeps its 2.
if (autoplay is not null && options.Headless && exitCode == 0) exitCode = autoplay.Finish();
if (options.StatsPath is { } statsPath) WriteStats(stats, statsPath);
Log.CloseFile();
return exitCode;

// The first frame of the game scene (the menu) or of the map viewer: what a player waits for.
static void MarkStartup(FrameStats stats)
{
    // NaN marks the startup time as not yet measured. This runs after every frame, so the check
    // keeps the first figure.
    if (!double.IsNaN(stats.StartupMilliseconds) || SceneManager.ActiveSceneIndex != Scenes.Game) return;
    // Process.StartTime is local time, so it has to be compared with Now, not UtcNow.
    stats.StartupMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}

static void WriteStats(FrameStats stats, string path)
{
    try
    {
        // The full path gives a bare file name a folder too, the current one.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var w = new StreamWriter(path);
        stats.Write(w);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("Emberline: could not write the stats to " + path + ": " + e.Message);
    }
}

static bool StartScenes(LaunchOptions options)
{
    if (options.Map is int map)
    {
        // Set by the scene builder below, so it means something only once LoadSceneNow has run it.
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
    Scenes.AttachJobWalkthrough();
    Scenes.AttachShellWalkthrough();
    // Must be set before the load below. The map viewer returns earlier, so --fire-drill and
    // --demo have no effect together with --map.
    Emberline.World.Scene.GameScenes.FireDrillGroup = options.FireDrill;
    SceneManager.LoadSceneNow(Scenes.RegisterForLaunch(options.Demo));
    return true;
}
