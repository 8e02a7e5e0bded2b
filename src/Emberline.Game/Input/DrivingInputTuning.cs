namespace Emberline.Game.Input;

/// <summary>The authored thresholds that turn driving reads into throttle, brake and drift.</summary>
public sealed record DrivingInputTuning
{
    /// <summary>Below this speed, either way, the truck counts as standing still, m/s.</summary>
    public required float StillSpeed { get; init; }

    /// <summary>From this forward speed pulling back while steering drifts instead of braking, m/s.</summary>
    public required float DriftSpeed { get; init; }

    /// <summary>Steering beyond this (fraction of full lock) turns pulling back into a drift at speed.</summary>
    public required float DriftSteer { get; init; }

    /// <summary>The light brake of a rolling truck with no forward or back input, fraction of full brake.</summary>
    public required float RollingBrake { get; init; }
}
