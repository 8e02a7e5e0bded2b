using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.World.Maps.Data;

/// <summary>One building: an axis-aligned box (turned by <see cref="Yaw"/>, 0 or 90) standing on <see cref="Base"/>.</summary>
public sealed class BuildingData
{
    /// <summary>Centre of the footprint at ground level.</summary>
    public Vector3 Base;

    /// <summary>Width (X), height (Y) and depth (Z) before the turn.</summary>
    public Vector3 Size;

    public float Yaw;
    public BuildingKind Kind;
    public int Floors;
    public Color Wall;
    public Color Roof;
    public Color Window;

    /// <summary>Named landmarks (the museum, the fire station); null for the rest.</summary>
    public string? Name;

    /// <summary>Height of a pitched roof above the walls; 0 for a flat roof.</summary>
    public float RoofHeight;

    /// <summary>The footprint in world X and Z after the turn.</summary>
    public Vector2 Footprint => MathF.Abs(Yaw % 180f) > 45f ? new Vector2(Size.Z, Size.X) : new Vector2(Size.X, Size.Z);

    public Vector3 Center => Base + new Vector3(0, Size.Y * 0.5f, 0);
}
