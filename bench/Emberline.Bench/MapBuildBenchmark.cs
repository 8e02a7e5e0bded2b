using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Emberline.Engine.Testing;
using Emberline.World.Maps.Runtime;
namespace Emberline.Bench;

/// <summary>
/// Building both maps as the game does at start-up: generating their data, merging the meshes,
/// making the colliders and the traffic lanes. Cold start: every measurement is the first build
/// in a fresh process, JIT included, which is what a player waits for.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class MapBuildBenchmark
{
    private HeadlessHost? _host;

    [IterationSetup]
    public void Setup() => _host = new HeadlessHost();

    [Benchmark]
    public int BuildBothMaps()
    {
        int vertices = 0;
        foreach (MapScene scene in MapSceneBuilder.BuildAll()) vertices += scene.VertexCount;
        return vertices;
    }

    [IterationCleanup]
    public void Cleanup() => _host?.Dispose();
}
