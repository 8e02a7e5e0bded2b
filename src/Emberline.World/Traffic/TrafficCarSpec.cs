using Emberline.Engine.Rendering;

namespace Emberline.World.Traffic;

/// <summary>The authored figures of one kind of traffic car (metres, kilograms).</summary>
public sealed class TrafficCarSpec
{
    public required string Name { get; init; }
    public required TrafficCarShape Shape { get; init; }
    public required float Length { get; init; }
    public required float Width { get; init; }

    /// <summary>Height to the roof.</summary>
    public required float Height { get; init; }

    /// <summary>Front and rear axle positions along Z from the centre.</summary>
    public required float FrontAxle { get; init; }
    public required float RearAxle { get; init; }
    public float WheelRadius { get; init; } = 0.33f;
    public required float Mass { get; init; }

    /// <summary>Body colours: one template per colour.</summary>
    public required Color[] Colors { get; init; }
}
