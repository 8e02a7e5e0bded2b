using System.Numerics;

namespace Emberline.World.Maps.Data;

/// <summary>A crossing or bend of the street graph.</summary>
public sealed class StreetNode
{
    public int Id;
    public Vector3 Position;

    /// <summary>Half the size of the paved square at the crossing (half the widest street that meets here).</summary>
    public float HalfSizeX;
    public float HalfSizeZ;

    /// <summary>The edges that meet here.</summary>
    public List<int> Edges = new();
}
