using System.Numerics;

namespace Emberline.Game.Camera;

/// <summary>
/// The authored figures of the driving camera: where each angle sits and looks, how fast it
/// eases, how far it chases each truck, and how it keeps out of walls. Built with the scene;
/// the camera manager only reads it.
/// </summary>
public sealed record CameraTuning
{
    /// <summary>Field of view of the full angles, degrees; the first-person angle uses half its excess over this.</summary>
    public required float FieldOfView { get; init; }

    /// <summary>Near clip of the first-person angle, of the chase angles and on foot, metres.</summary>
    public required float FirstPersonNearClip { get; init; }
    public required float ChaseNearClip { get; init; }
    public required float WalkingNearClip { get; init; }

    /// <summary>Aim offset above the body for angles 1 to 3, metres (angle 4 aims at the body itself).</summary>
    public required Vector3 LiftedAim { get; init; }

    /// <summary>How far above the aim point the carrier looks: angle 2, the other angles; metres.</summary>
    public required float SideLookLift { get; init; }
    public required float LookLift { get; init; }

    /// <summary>Height of the carrier over the aim point: angle 2, angles 3 and 4; metres.</summary>
    public required float SideHeight { get; init; }
    public required float ChaseHeight { get; init; }

    /// <summary>Angle 2 sits this far to the left of and behind the third-person mount, metres.</summary>
    public required float SideOffsetLeft { get; init; }
    public required float SideOffsetBack { get; init; }

    /// <summary>Chase distance of angles 3 and 4 before any truck is known, metres.</summary>
    public required float StartChaseDistance { get; init; }

    /// <summary>Chase distance of angles 3 and 4 for each truck, by truck id, metres.</summary>
    public required IReadOnlyList<float> ChaseDistances { get; init; }

    /// <summary>Chase distance while braking or reversing in the air, metres.</summary>
    public required float AirChaseDistance { get; init; }

    /// <summary>Smoothing time of the chase distance, seconds.</summary>
    public required float ChaseDistanceSmoothing { get; init; }

    /// <summary>Rate at which the first-person carrier turns toward the mount, per second.</summary>
    public required float FirstPersonTurnRate { get; init; }

    /// <summary>Rates at which the travel direction follows the motion, per second: on its own and while imposed.</summary>
    public required float TravelEaseRate { get; init; }
    public required float ImposedTravelEaseRate { get; init; }

    /// <summary>Rate at which the heading eases toward the travel direction, per second.</summary>
    public required float HeadingEaseRate { get; init; }

    /// <summary>Scale of the position easing: the factor is frame time × the angle's rate × this.</summary>
    public required float PositionEaseScale { get; init; }

    /// <summary>Slowest horizontal travel that turns the heading, m/s.</summary>
    public required float MinTravelSpeed { get; init; }

    /// <summary>Seconds of steady reversing before the heading starts to turn toward the travel direction.</summary>
    public required float ReverseTurnDelay { get; init; }

    /// <summary>Farthest the cinematic angle may trail behind where it wants to be, metres.</summary>
    public required float CinematicMaxLag { get; init; }

    /// <summary>A teleport the target has not caught up with by this distance is waited out, metres.</summary>
    public required float TeleportCatchUp { get; init; }

    /// <summary>How long the initial direction holds after a level entry, seconds of game time.</summary>
    public required float InitialDirectionHold { get; init; }

    /// <summary>Manual turning in degrees and raising in metres, per unit of input and second.</summary>
    public required float ManualAngleRate { get; init; }
    public required float ManualHeightRate { get; init; }

    /// <summary>Limits of the manual height offset, metres, and the offset a reset by the player sets.</summary>
    public required float MinManualHeight { get; init; }
    public required float MaxManualHeight { get; init; }
    public required float ResetManualHeight { get; init; }

    /// <summary>How long manual control lasts after the last manual input, seconds of real time.</summary>
    public required float ManualHoldTime { get; init; }

    /// <summary>Radius of the sphere swept from the aim point to the camera to find walls, metres.</summary>
    public required float OcclusionRadius { get; init; }

    /// <summary>The camera stops this far short of a wall found between it and the truck, metres.</summary>
    public required float OcclusionMargin { get; init; }

    /// <summary>The camera never comes nearer the aim point than this when pulled in, metres.</summary>
    public required float OcclusionMinDistance { get; init; }

    /// <summary>Rate at which a pulled-in camera eases back out once the way is clear, per second.</summary>
    public required float OcclusionReleaseRate { get; init; }

    /// <summary>Physics layers whose colliders the camera keeps out of.</summary>
    public required int OcclusionLayerMask { get; init; }
}
