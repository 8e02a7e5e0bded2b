using System.Numerics;

namespace Emberline.World.Maps.Data;

/// <summary>A box of water from its bed to its surface.</summary>
public sealed class WaterVolumeData
{
    public Vector3 Min;
    public Vector3 Max;
    public string Name = "Water";

    public float Surface => Max.Y;

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool ContainsXZ(float x, float z) => x >= Min.X && x <= Max.X && z >= Min.Z && z <= Max.Z;
}
