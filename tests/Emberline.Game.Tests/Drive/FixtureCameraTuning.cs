/*
 * Supplies the one set of camera figures that DriveFixture gives its CameraManager, so expected
 * values do not depend on the game's own tuning. Some figures are repeated as literals in
 * ControlsTests, namely the manual angle rate of -2850 and the reset height of -5, and must be
 * changed in both places.
 */
using System.Numerics;
using Emberline.Game.Camera;

namespace Emberline.Game.Tests.Drive;

/// <summary>A driving camera for the fixtures: the figures the tests reason with, and no walls to keep out of.</summary>
internal static class FixtureCameraTuning
{
    /// <summary>
    /// Each call returns a new object, so changing one does not affect another fixture. A mask of 0
    /// selects no layer, so nothing counts as a wall; pass layer bits to test occlusion.
    /// </summary>
    public static CameraTuning Create(int wallMask = 0) => new()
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
        ChaseDistances = [15f, 15f],
        AirChaseDistance = 24f,
        ChaseDistanceSmoothing = 0.6f,
        FirstPersonTurnRate = 8f,
        TravelEaseRate = 5f,
        ImposedTravelEaseRate = 25f,
        HeadingEaseRate = 3f,
        PositionEaseScale = 30f,
        MinTravelSpeed = 1f,
        ReverseTurnDelay = 0.5f,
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
        OcclusionLayerMask = wallMask,
    };
}
