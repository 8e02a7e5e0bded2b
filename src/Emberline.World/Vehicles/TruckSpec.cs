using Emberline.Engine.Rendering;

namespace Emberline.World.Vehicles;

/// <summary>The authored figures of one roster truck.</summary>
public sealed class TruckSpec
{
    public required string Name { get; init; }
    public required TruckStyle Style { get; init; }

    /// <summary>Body length, width and height in metres (height to the cab roof).</summary>
    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }

    /// <summary>Axle positions along Z from the centre, front first.</summary>
    public required float[] Axles { get; init; }
    public float WheelRadius { get; init; } = 0.55f;
    public float WheelWidth { get; init; } = 0.4f;

    /// <summary>Length of the cab from the front bumper.</summary>
    public float CabLength { get; init; } = 2.6f;

    public required Color BodyColor { get; init; }
    public required Color TrimColor { get; init; }
    public Color StripeColor { get; init; } = new(0.95f, 0.85f, 0.2f);

    /// <summary>The maximum forward speed figure (read as miles per hour).</summary>
    public required float MaxSpeed { get; init; }
    public required float MaxDriveForce { get; init; }
    public required float Mass { get; init; }

    public bool HasStinger { get; init; } = true;
    public bool HasWail { get; init; } = true;
    public bool HasYelp { get; init; } = true;

    public float MilesNeeded { get; init; }
    public int JobsNeeded { get; init; }
    public float WaterCapacity { get; init; } = 1f;

    /// <summary>Chase-camera distance in the selection menu's list.</summary>
    public float ChaseDistance { get; init; } = 15f;

    /// <summary>Has a place at the back where a trailer can hitch.</summary>
    public bool CanTow { get; init; }
}

public enum TruckStyle
{
    Pumper,
    Ladder,
    Rescue,
    CrashTender,
}
