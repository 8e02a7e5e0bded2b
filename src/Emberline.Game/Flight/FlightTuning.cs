namespace Emberline.Game.Flight;

/// <summary>The flight model's figures, authored with each truck.</summary>
public sealed record FlightTuning
{
    /// <summary>Speed fraction (forward speed / 100 m/s) at which lift starts to fade in.</summary>
    public required float LiftThreshStart { get; init; }

    /// <summary>Speed fraction at which lift is full.</summary>
    public required float LiftThreshEnd { get; init; }

    /// <summary>Bank angle at full steering, degrees.</summary>
    public required float RollMaxAngle { get; init; }

    /// <summary>Nose angle at full throttle, degrees (nose up with the throttle held).</summary>
    public required float PitchMaxAngle { get; init; }

    /// <summary>Nose-up angle held hands-off in the air, degrees.</summary>
    public required float GlidePitchAngle { get; init; }

    /// <summary>Lift strength, m/s² per unit of lift fraction and speed fraction over g.</summary>
    public required float AntigravMultiplier { get; init; }

    /// <summary>Forward push per unit of engine fraction, N per kg per second of step.</summary>
    public required float ForwardFlyForce { get; init; }

    /// <summary>Share of the velocity taken off each physics step at full lift.</summary>
    public required float LinearDampingValue { get; init; }

    /// <summary>Share of the angular velocity taken off each physics step at full lift.</summary>
    public required float RotationalDampingValue { get; init; }

    /// <summary>Rotation rates for pitch, yaw and roll, rad/s added per step per unit of error.</summary>
    public required float ExternalPitchSpeed { get; init; }
    public required float ExternalYawSpeed { get; init; }
    public required float ExternalRollSpeed { get; init; }

    /// <summary>Rate at which thrust follows its target, per second.</summary>
    public required float ThrustTime { get; init; }

    /// <summary>Thrust while flying, m/s² per second of step.</summary>
    public required float ThrustMax { get; init; }

    /// <summary>Air-brake rate, per second; it releases four times as fast.</summary>
    public required float HandbrakeSpeed { get; init; }

    /// <summary>Highest speed of the body with the wings out, m/s.</summary>
    public required float RigidSpeedLimit { get; init; }

    /// <summary>Seconds with no wheel down, wings out, after which the truck counts as flying.</summary>
    public required float AirborneSeconds { get; init; }

    /// <summary>Wind volume at 0 m/s falling and 60 m/s forward is this times one.</summary>
    public required float WindVolume { get; init; }
}
