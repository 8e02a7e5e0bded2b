namespace Emberline.Game.Flight;

/// <summary>A wing set's fold and flap figures, authored with the wing model.</summary>
public sealed record WingTuning
{
    /// <summary>Rates of the inner and outer panels' swing, per second.</summary>
    public required float FoldSpeed1 { get; init; }
    public required float FoldSpeed2 { get; init; }

    /// <summary>Swing (yaw) of the panels folded, right and left, and out, degrees.</summary>
    public required float WingAngleInsideRight { get; init; }
    public required float WingAngleInsideLeft { get; init; }
    public required float WingAngleOutside { get; init; }

    /// <summary>Tilt of the outer panels before and when fully out, degrees.</summary>
    public required float LeftWingZAngleInside { get; init; }
    public required float RightWingZAngleInside { get; init; }
    public required float LeftWingZAngleOutside { get; init; }
    public required float RightWingZAngleOutside { get; init; }

    /// <summary>Largest flap deflection, degrees, and the rate it follows the controls, per second.</summary>
    public required float FlapPitchMax { get; init; }
    public required float FlapSpeed { get; init; }

    /// <summary>Trail lifetime at zero engine, and added at full engine, seconds.</summary>
    public required float ParticleSystemBaseSpeed { get; init; }
    public required float ParticleSystemFullSize { get; init; }

    /// <summary>How far the panels and flaps slide in towards the middle when tucked, metres.</summary>
    public required float InsideOffset { get; init; }

    /// <summary>Base rate of the slide sequence, per second.</summary>
    public required float WingSlideSpeed { get; init; }
}
