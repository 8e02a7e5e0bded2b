using BenchmarkDotNet.Attributes;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Flight;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline.Bench;

/// <summary>
/// The drive of <see cref="DriveScenario"/> taken into the air: wings out, a climb on full
/// throttle, then the hands-off glide the measured frames fly (flight model, wings, trails, wind).
/// </summary>
public sealed class FlightScenario : IQuickScenario
{
    public string Name => "Level with the truck flying";

    public void Build()
    {
        new DriveScenario().Build();
        InputManager input = InputManager.Instance!;
        input.isFly = true;
        for (int i = 0; i < 180; i++)
        {
            input.SetAxis("Vertical_TouchInput", 1f);
            EngineLoop.Frame(1f / 60f);
        }
        new GameObject("Glide Pilot").AddComponent<GlidePilot>();
        for (int i = 0; i < 120; i++) EngineLoop.Frame(1f / 60f);
    }

    // Holds the nose level-ish so the measured run stays in the air: climbs when low, glides otherwise.
    private sealed class GlidePilot : Component
    {
        protected override void Update()
        {
            if (InputManager.Instance is not { } input || FlightHandler.Instance?.rigidBody is not { } body) return;
            input.SetAxis("Horizontal_TouchInput", 0f);
            input.SetAxis("Vertical_TouchInput", body.Position.Y < 60f ? 1f : 0f);
        }
    }
}

/// <summary>
/// The active truck's flight work in one physics step: the flight model's step with the wings
/// out in the air, and its wing set's frame update. Budget: ≤ 0.02 ms, no allocation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FlightStepBenchmark
{
    private HeadlessHost? _host;
    private FlightHandler? _flight;
    private WingStateHandler? _wings;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        new FlightScenario().Build();
        _flight = FlightHandler.Instance;
        _wings = _flight?.myWings;
    }

    [Benchmark]
    public void Step()
    {
        _flight!.FlightStep(0.02f, 0.4f, 0.3f, 0f, 0);
        _wings!.UpdateWingFolds(false);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
