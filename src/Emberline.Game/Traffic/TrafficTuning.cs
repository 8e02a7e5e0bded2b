namespace Emberline.Game.Traffic;

/// <summary>
/// The traffic figures that depend on the graphics tier or go beyond the lane rules: how many cars
/// fill a map, the start-up settings per tier, and how far ahead a siren opens a lane. Authored in
/// the world; the manager only reads it.
/// </summary>
public sealed class TrafficTuning
{
    /// <summary>Cars spawned at level entry on map 0, by graphics tier 0..3 (tier 0 is the lowest).</summary>
    public required int[] PrefillMap0 { get; init; }

    /// <summary>Cars spawned at level entry on map 1, by graphics tier.</summary>
    public required int[] PrefillMap1 { get; init; }

    /// <summary>Spawn attempts allowed per wanted car before level entry gives up on a full network.</summary>
    public int SpawnAttemptsPerCar { get; init; } = 30;

    /// <summary>Physics step (s) and largest frame step (s) above the lowest tier, and on it.</summary>
    public float PhysicsStep { get; init; } = 0.012f;
    public float MaxFrameStep { get; init; } = 0.12f;
    public float LowTierPhysicsStep { get; init; } = 0.025f;
    public float LowTierMaxFrameStep { get; init; } = 0.05f;

    /// <summary>Camera far clip (m), sky scale and quality level above the lowest tier.</summary>
    public float FarClip { get; init; } = 2000f;
    public float SkyScale { get; init; } = 65f;
    public int QualityLevel { get; init; } = 1;

    /// <summary>
    /// A car this far ahead of a truck with its siren on (m, along the lane) moves over, so the
    /// truck's lane is open before it arrives; 0 keeps the give-way to the nearest cars only.
    /// </summary>
    public float RescueLaneDistance { get; init; } = 120f;

    /// <summary>Sideways reach (m) of the rescue lane: the truck must be on the same carriageway.</summary>
    public float RescueLaneHalfWidth { get; init; } = 9f;

    /// <summary>Sideways speed of a lane change (m/s).</summary>
    public float LaneChangeSpeed { get; init; } = 2.5f;

    public int Prefill(int mapId, int tier)
    {
        int[]? table = mapId switch { 0 => PrefillMap0, 1 => PrefillMap1, _ => null };
        if (table is null || table.Length == 0) return 0;
        return table[Math.Clamp(tier, 0, table.Length - 1)];
    }

    /// <summary>The lane rules alone: the prefill of the lowest tier on every tier, no rescue lane.</summary>
    public static readonly TrafficTuning Plain = new()
    {
        PrefillMap0 = [150],
        PrefillMap1 = [100],
        RescueLaneDistance = 0f,
    };
}
