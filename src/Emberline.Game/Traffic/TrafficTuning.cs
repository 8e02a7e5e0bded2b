namespace Emberline.Game.Traffic;

/// <summary>
/// Traffic figures beyond the lane rules: how hard level entry tries to fill a crowded network,
/// how far ahead a siren opens a lane, and how fast a car moves over. The tier-dependent figures
/// (car counts, start-up settings, distance factor) are in the graphics tier's record. Authored
/// in the world; the manager only reads it.
/// </summary>
public sealed class TrafficTuning
{
    /// <summary>Spawn attempts allowed per wanted car before level entry gives up on a full network.</summary>
    public int SpawnAttemptsPerCar { get; init; } = 30;

    /// <summary>
    /// A car this far ahead of a truck with its siren on (m, along the lane) moves over, so the
    /// truck's lane is open before it arrives; 0 keeps the give-way to the nearest cars only.
    /// </summary>
    public float RescueLaneDistance { get; init; }

    /// <summary>Sideways reach (m) of the rescue lane: the truck must be on the same carriageway.</summary>
    public float RescueLaneHalfWidth { get; init; } = 9f;

    /// <summary>The free stretch (m) a car needs beside it, behind and ahead, to move over for a siren.</summary>
    public float SideRoomBehind { get; init; } = 30f;
    public float SideRoomAhead { get; init; } = 15f;

    /// <summary>
    /// A kerb-lane car with a siren close behind eases down to this speed (lane units; 1 is full
    /// speed), so the cars beside it find gaps to move into; 1 keeps the lane rules' steady speed.
    /// </summary>
    public float KerbYieldSpeed { get; init; } = 1f;

    /// <summary>Sideways speed of a lane change (m/s).</summary>
    public float LaneChangeSpeed { get; init; } = 2.5f;

    /// <summary>The lane rules alone: no rescue lane.</summary>
    public static readonly TrafficTuning Plain = new();
}
