using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Bench;

/// <summary>Single ray casts into the level-like scene (ground rays and horizontal street rays). Budget ≤ 5 µs per ray.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsRaycastBenchmark
{
    private HeadlessHost? _host;
    private readonly Vector3[] _origins = new Vector3[64];
    private int _i;
    private int _roadMask;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        PhysicsLevelScene.Build();
        _host.RunFor(1f);
        var rnd = new Random(3);
        for (int i = 0; i < _origins.Length; i++)
            _origins[i] = new Vector3((float)rnd.NextDouble() * 1600f - 800f, 10f, (float)rnd.NextDouble() * 1400f - 700f);
        _roadMask = Layers.GetMask("Road");
    }

    /// <summary>Straight down for 30 m against the road layer, as the traffic's ground rays.</summary>
    [Benchmark]
    public bool GroundRay()
    {
        Vector3 o = _origins[_i++ & 63];
        return PhysicsWorld.Raycast(o, -Vector3.UnitY, out _, 30f, _roadMask);
    }

    /// <summary>100 m along a street at head height against everything.</summary>
    [Benchmark]
    public bool StreetRay()
    {
        Vector3 o = _origins[_i++ & 63];
        o.Y = 1.5f;
        return PhysicsWorld.Raycast(o, Vector3.UnitX, out _, 100f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
