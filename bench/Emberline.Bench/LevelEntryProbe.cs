using System.Diagnostics;
using System.Globalization;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Services;
using Emberline.World.Scene;

namespace Emberline.Bench;

/// <summary>
/// Level entry on each map, headless, as wall time: the game scene on its menu for 300 frames,
/// then play: how long the entry sequence computes (its authored waits of 1 s real time excluded),
/// then the first 600 frames of the level: median, worst (all, and after the first second) and bytes per frame on the main thread.
/// Run with: bench -- --level-entry
/// </summary>
public static class LevelEntryProbe
{
    public static int Run()
    {
        for (int map = 0; map < 2; map++) Measure(map);
        return 0;
    }

    private static void Measure(int map)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt(PersonalisationManager.GrantedKey, 1);
        GameScenes.Register();
        SceneManager.LoadSceneNow(GameScenes.GameScene);
        host.RunFrames(300);
        if (SaveDataManager.Instance is { } save) save.PlayerAnalytics.HasSelectedControls = true;

        long t0 = Stopwatch.GetTimestamp();
        GameManager.Instance!.SetMap(map);
        GameManager.Instance.EnterGame();
        double worstEntry = 0;
        int entryFrames = 0;
        while (!(ScreenManager.Instance?.IsScreenTopmost(ScreenManager.ScreenType.Ingame) ?? true) && entryFrames < 2000)
        {
            long f = Stopwatch.GetTimestamp();
            EngineLoop.Frame(host.FrameTime);
            worstEntry = Math.Max(worstEntry, Stopwatch.GetElapsedTime(f).TotalMilliseconds);
            entryFrames++;
        }
        double entry = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        var times = new double[600];
        var gcs = new int[600];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times.Length; i++)
        {
            int g = GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000;
            long f = Stopwatch.GetTimestamp();
            EngineLoop.Frame(host.FrameTime);
            times[i] = Stopwatch.GetElapsedTime(f).TotalMilliseconds;
            gcs[i] = GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000 - g;
        }
        string slow = string.Join(", ", Enumerable.Range(0, 600).OrderByDescending(i => times[i]).Take(4).Select(i => string.Create(CultureInfo.InvariantCulture, $"#{i} {times[i]:0.0} ms gc {gcs[i]}")));
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double worst = times.Max();
        // The budget: no frame over 33 ms once the level has run a second.
        double worstAfterFirstSecond = times.Skip(60).Max();
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"map {map}: entry {entry:0} ms over {entryFrames} frames (worst {worstEntry:0.0} ms); first 600 frames of the level: median {times[300]:0.00} ms, worst {worst:0.00} ms, worst after the first second {worstAfterFirstSecond:0.00} ms, {allocated / 600.0:0.#} bytes/frame; slowest {slow}"));
    }
}
