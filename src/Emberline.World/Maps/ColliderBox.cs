using System.Numerics;

namespace Emberline.World.Maps;

/// <summary>An axis-aligned static collider box of a map.</summary>
public readonly record struct ColliderBox(Vector3 Min, Vector3 Max, ColliderSurface Surface)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public ColliderBox Shift(Vector3 by) => this with { Min = Min + by, Max = Max + by };
}
