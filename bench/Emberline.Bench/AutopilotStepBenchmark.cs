using System.Reflection;
using BenchmarkDotNet.Attributes;
using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;
using Emberline.Game.Autopilot;
using Emberline.World.Scene;

namespace Emberline.Bench;

/// <summary>
/// The autopilot's own work in one frame (its update: route following, the traffic probe, the speed
/// for the turns ahead, or on foot the aim and the walk), on map 0 with traffic, taken from the loader
/// through the menus into a real radio job. Budget: ≤ 0.1 ms and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AutopilotStepBenchmark
{
    private HeadlessHost? _host;
    private Action? _update;

    [Params(Autopilot.Phase.Driving, Autopilot.Phase.OnFoot)]
    public Autopilot.Phase Phase;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameScenes.Register();
        SceneManager.LoadSceneNow(GameScenes.LoaderScene);
        _host.RunUntil(() => SceneManager.ActiveSceneIndex == GameScenes.GameScene, 2f);
        Autopilot pilot = GameScenes.Current!.Autopilot!;
        pilot.MapId = 0;
        pilot.Engage();
        // The first calls on map 0 with seed 1: one turned down, then a short job it drives and fights on foot.
        _host.RunUntil(() => pilot.Current == Phase && (Phase != Autopilot.Phase.OnFoot || pilot.Status.Contains("spraying", StringComparison.Ordinal)), 400f, () => pilot.Status);
        if (Phase == Autopilot.Phase.Driving) _host.RunFor(3f);
        // Time stands still from here, so every measured update does the same frame's work (its timers
        // would otherwise run on with no physics under them and set off its stuck and retry handling).
        Clock.TimeScale = 0f;
        _host.RunFrame();
        MethodInfo update = typeof(Autopilot).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic)!;
        _update = update.CreateDelegate<Action>(pilot);
    }

    [Benchmark]
    public void Step() => _update!();

    [GlobalCleanup]
    public void Cleanup()
    {
        Clock.TimeScale = 1f;
        InputSystem.ReleaseVirtualKeys();
        _host?.Dispose();
    }
}
