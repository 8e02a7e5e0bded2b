namespace Emberline.Game.Guidance;

/// <summary>The authored numbers of the route guidance, the road ribbon and the minimap.</summary>
public sealed record GuidanceTuning
{
    /// <summary>How far off the route the truck may be before a new route is planned (m).</summary>
    public float OffRouteDistance { get; init; } = 30f;

    /// <summary>Shortest time between two plans (s, game time).</summary>
    public float ReplanInterval { get; init; } = 1f;

    /// <summary>
    /// A job that starts with the truck going faster than this (m/s) is routed back along its street only when
    /// that saves more than the given metres: a way on round the block beats a U-turn across the traffic.
    /// </summary>
    public float TurnBackSpeed { get; init; } = 4f;
    public float TurnBackPenalty { get; init; } = 150f;

    /// <summary>Closer than this to the parking spot the truck has arrived and the ribbon goes (m).</summary>
    public float ArrivedDistance { get; init; } = 12f;

    /// <summary>How far ahead of the truck the ribbon lies (m).</summary>
    public float RibbonLength { get; init; } = 260f;

    /// <summary>Gap between chevrons along the road (m).</summary>
    public float ChevronSpacing { get; init; } = 7f;

    /// <summary>Chevron size across and along the road (m).</summary>
    public float ChevronWidth { get; init; } = 2.4f;
    public float ChevronLength { get; init; } = 1.3f;

    /// <summary>Height over the road surface, enough to stay out of its depth (m).</summary>
    public float RibbonLift { get; init; } = 0.12f;

    /// <summary>The truck moves this far before the ribbon is laid again (m).</summary>
    public float RibbonRebuildDistance { get; init; } = 1.5f;

    /// <summary>Typical speeds for the arrival estimate (m/s).</summary>
    public float AvenueSpeed { get; init; } = 17f;
    public float StreetSpeed { get; init; } = 12f;

    /// <summary>Metres of the world across the small minimap and across the big one.</summary>
    public float MinimapSpan { get; init; } = 420f;
    public float BigMapSpan { get; init; } = 1500f;
}
