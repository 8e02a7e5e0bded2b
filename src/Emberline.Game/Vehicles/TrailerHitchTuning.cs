using System.Numerics;

namespace Emberline.Game.Vehicles;

/// <summary>How one roster truck tows its trailer: the hitch, how hard it holds, and what a snapped trailer costs.</summary>
public sealed record TrailerHitchTuning
{
    /// <summary>Hitch point on the truck, truck-local metres; its y and z also place a re-attached trailer.</summary>
    public required Vector3 Anchor { get; init; }

    /// <summary>Kept with the joint; the solver has no per-joint mass scaling.</summary>
    public required float ConnectedMassScale { get; init; }

    /// <summary>Force (N) that snaps the hitch once its unbreakable window has passed.</summary>
    public required float BreakForce { get; init; }

    /// <summary>Special action (loader) progress per second.</summary>
    public required float SpecialRate { get; init; }

    /// <summary>The truck's drive force is divided by this while its trailer is off.</summary>
    public required float BrokenForceDivisor { get; init; }

    /// <summary>The truck's top speed is multiplied by this while its trailer is off.</summary>
    public required float BrokenSpeedFactor { get; init; }

    /// <summary>The loader's first part: x angle closed and open (degrees), with fixed y and z.</summary>
    public required Vector3 FirstPartClosed { get; init; }
    public required float FirstPartOpenX { get; init; }

    /// <summary>An optional second moving part, the same way; null for none.</summary>
    public Vector3? SecondPartClosed { get; init; }
    public float SecondPartOpenX { get; init; }

    /// <summary>Special action rate of a truck without its own tuning.</summary>
    public const float DefaultSpecialRate = 1f;
}
