/*
 * Supplies the figures of the flight model and of the wing sets, as a new object on every call, so
 * changing one caller's set does not alter another's.
 */
using Emberline.Game.Flight;

namespace Emberline.World.Vehicles;

/// <summary>The flight model's and the wing sets' authored figures.</summary>
public static class FlightTunings
{
    public static FlightTuning Flight() => new()
    {
        LiftThreshStart = 0.08f,
        LiftThreshEnd = 0.18f,
        RollMaxAngle = 12f,
        PitchMaxAngle = 30f,
        GlidePitchAngle = -8f,
        AntigravMultiplier = 6.4f,
        ForwardFlyForce = 1000f,
        LinearDampingValue = 0.04f,
        RotationalDampingValue = 0.07f,
        ExternalPitchSpeed = 0.28f,
        ExternalYawSpeed = -0.044f,
        ExternalRollSpeed = 0.18f,
        ThrustTime = 0.88f,
        ThrustMax = 7842f,
        HandbrakeSpeed = 1f,
        RigidSpeedLimit = 47f,
        AirborneSeconds = 0.4f,
        WindVolume = 0.5f,
    };

    /// <summary>
    /// Left and right mirror each other: 90 against -90 inside, -12.8 against 12.8 for the outside
    /// Z angle. Change both sides of a pair together, or the wings stop matching.
    /// </summary>
    public static WingTuning Wings() => new()
    {
        FoldSpeed1 = 1f,
        FoldSpeed2 = 2f,
        WingAngleInsideRight = 90f,
        WingAngleInsideLeft = -90f,
        WingAngleOutside = 0f,
        LeftWingZAngleInside = 0f,
        RightWingZAngleInside = 0f,
        LeftWingZAngleOutside = -12.8f,
        RightWingZAngleOutside = 12.8f,
        FlapPitchMax = 24f,
        FlapSpeed = 12f,
        ParticleSystemBaseSpeed = 0.28f,
        ParticleSystemFullSize = 0.28f,
        InsideOffset = 0.8f,
        WingSlideSpeed = 1.1f,
    };
}
