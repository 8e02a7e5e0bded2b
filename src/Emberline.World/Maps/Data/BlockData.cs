using System.Numerics;

namespace Emberline.World.Maps.Data;

/// <summary>One city block: the raised area between streets, with its sidewalk ring.</summary>
public sealed class BlockData
{
    /// <summary>Kerb outline, world X and Z.</summary>
    public Vector2 Min;
    public Vector2 Max;

    /// <summary>Ground height of the block top (the kerb height above the road).</summary>
    public float Height;

    public District District;

    /// <summary>Cell indices in the street grid.</summary>
    public int CellX;
    public int CellZ;

    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
}
