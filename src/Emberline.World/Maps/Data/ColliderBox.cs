using System.Numerics;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Data;

/// <summary>
/// A static collider box of a map: axis-aligned between <see cref="Min"/> and <see cref="Max"/>,
/// then turned about its centre by <see cref="Rotation"/> (a sloping bridge deck; identity for the rest).
/// </summary>
public readonly record struct ColliderBox(Vector3 Min, Vector3 Max, ColliderSurface Surface)
{
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    /// <summary>For water: the body of water the box belongs to; the boxes of one body make one volume.</summary>
    public int Body { get; init; } = -1;

    public bool IsTurned => Rotation != Quaternion.Identity;

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public ColliderBox Shift(Vector3 by) => this with { Min = Min + by, Max = Max + by };
}
