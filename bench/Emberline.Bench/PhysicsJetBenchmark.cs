using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Particles;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Bench;

/// <summary>
/// One 0.02 s step of a 300-particle water jet with world collision, playing on a wall inside the
/// level-like scene (every particle's step is ray-cast). Budget ≤ 0.3 ms per step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsJetBenchmark
{
    private HeadlessHost? _host;
    private ParticleSystem? _jet;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        PhysicsLevelScene.Build();
        var go = new GameObject("Jet");
        // Between two rows of buildings, aimed at the one ahead.
        go.Transform.SetPositionAndRotation(new Vector3(-885f, 1.5f, -630f), Quat.Euler(-8f, 90f, 0f));
        _jet = go.AddComponent<ParticleSystem>();
        _jet.SimulationSpace = ParticleSimulationSpace.World;
        _jet.RateOverTime = 600f;
        _jet.StartSpeed = 20f;
        _jet.StartLifetime = 3f;
        _jet.ConeAngle = 3f;
        _jet.GravityModifier = 0.6f;
        _jet.CollisionEnabled = true;
        _jet.MaxParticles = 300;
        _host.RunFor(2f);
    }

    public int Particles => _jet!.ParticleCount;

    [Benchmark]
    public void JetStep() => _jet!.Advance(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
