/*
 * Times one engine frame while the components from Ticker.Spawn are alive. Setup spawns them and
 * runs three frames untimed, then Frame is repeated on that same host until Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Bench;

/// <summary>One frame of the engine loop with many components using the per-frame moment.</summary>
[MemoryDiagnoser]
[Config(typeof(PerComponentConfig))]
public class FrameLoopBenchmark
{
    private HeadlessHost? _host;

    [Params(10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Ticker.Spawn(Components);
        _host.RunFrames(3);
    }

    [Benchmark]
    public void Frame() => EngineLoop.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private sealed class PerComponentConfig : ManualConfig
    {
        /// <summary>
        /// PerItemColumn looks the parameter up by this name and needs its value to be an int.
        /// </summary>
        public PerComponentConfig() => AddColumn(new PerItemColumn(nameof(Components)));
    }
}

/// <summary>The same frame loop in quick mode.</summary>
public sealed class TickerScenario : IQuickScenario
{
    public string Name => "10,000 per-frame components";
    /// <summary>
    /// Name spells this number out, so change the two together.
    /// </summary>
    public int Items => 10_000;
    public void Build() => Ticker.Spawn(Items);
}
