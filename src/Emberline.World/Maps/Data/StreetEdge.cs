using System.Numerics;

namespace Emberline.World.Maps.Data;

/// <summary>A street between two nodes of the street graph.</summary>
public sealed class StreetEdge
{
    public int Id;
    public int A;
    public int B;

    /// <summary>Added to node B's position to get B as seen from A; not zero only on the edges that cross the wrap.</summary>
    public Vector3 WrapOffset;

    /// <summary>Kerb-to-kerb width.</summary>
    public float Width;

    public int LanesPerDirection;

    /// <summary>Width of the strip between the two directions.</summary>
    public float Median;

    public bool IsAvenue;
    public bool IsBridge;

    /// <summary>Carries traffic lanes.</summary>
    public bool HasTraffic;

    /// <summary>The street's name, where a fire job refers to it.</summary>
    public string? Name;

    public bool CrossesWrap => WrapOffset != Vector3.Zero;
}
