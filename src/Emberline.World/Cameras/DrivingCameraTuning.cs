using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.World.Vehicles;

namespace Emberline.World.Cameras;

/// <summary>The driving camera of the game scene, as authored.</summary>
public static class DrivingCameraTuning
{
    /// <summary>The tuning, with the chase distance of each roster truck; walls are the building and ground layers.</summary>
    public static CameraTuning Create() => new()
    {
        FieldOfView = 60f,
        FirstPersonNearClip = 0.01f,
        ChaseNearClip = 0.5f,
        WalkingNearClip = 0.1f,
        LiftedAim = new Vector3(0f, 1.5f, 0f),
        SideLookLift = 0.75f,
        LookLift = 1.5f,
        SideHeight = 6.5f,
        ChaseHeight = 9f,
        SideOffsetLeft = 4.5f,
        SideOffsetBack = 6.5f,
        StartChaseDistance = 15f,
        ChaseDistances = TruckRoster.ChaseDistances(),
        AirChaseDistance = 26f,
        ChaseDistanceSmoothing = 0.6f,
        FirstPersonTurnRate = 8f,
        TravelEaseRate = 5f,
        ImposedTravelEaseRate = 25f,
        HeadingEaseRate = 3f,
        PositionEaseScale = 30f,
        MinTravelSpeed = 1f,
        ReverseTurnDelay = 0.5f,
        // The cinematic easing trails ~1 m per 0.5 m/s of speed; past this it would lose the truck.
        CinematicMaxLag = 8f,
        TeleportCatchUp = 50f,
        InitialDirectionHold = 2f,
        ManualAngleRate = -2850f,
        ManualHeightRate = -180f,
        MinManualHeight = -6f,
        MaxManualHeight = 12f,
        ResetManualHeight = -5f,
        ManualHoldTime = 2.5f,
        OcclusionRadius = 0.4f,
        OcclusionMargin = 0.3f,
        OcclusionMinDistance = 1.5f,
        OcclusionReleaseRate = 2.5f,
        OcclusionLayerMask = Mask("Buildings") | Mask("Road"),
    };

    private static int Mask(string layer) => 1 << Layers.Define(layer);
}
