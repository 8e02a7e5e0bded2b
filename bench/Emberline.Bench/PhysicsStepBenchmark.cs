using BenchmarkDotNet.Attributes;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;

namespace Emberline.Bench;

/// <summary>
/// One physics step of the level-like scene, single-threaded: the components' physics-step
/// moments (the 150 cars' moves and the truck's wheels) and the world step with its contacts,
/// triggers and write-back. Budget: median ≤ 0.5 ms, no allocation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmark
{
    private HeadlessHost? _host;
    private PhysicsSystem? _physics;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        PhysicsLevelScene.Build();
        _host.RunFor(3f); // settle the props, reach cruising speeds
        _physics = PhysicsSystem.Current;
    }

    [Benchmark]
    public void Step()
    {
        float dt = Clock.FixedDeltaTime;
        Clock.InFixedStep = true;
        SceneManager.RunFixedUpdate();
        _physics!.OnPhysicsStep(dt);
        Clock.InFixedStep = false;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
