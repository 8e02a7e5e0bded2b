using System.Numerics;

namespace Emberline.World.Maps.Data;

/// <summary>
/// A height grid. Each cell is split into two triangles along the diagonal from its (0,0) to its
/// (1,1) corner, and <see cref="HeightAt"/> interpolates on those triangles, so the drawn ground,
/// its collider and everything placed on it agree exactly.
/// </summary>
public sealed class MapTerrain
{
    public readonly Vector2 Origin;
    public readonly float CellSize;
    public readonly int CountX;
    public readonly int CountZ;

    /// <summary>Heights at the grid points, row by row (index = z * (CountX + 1) + x).</summary>
    public readonly float[] Heights;

    public MapTerrain(Vector2 origin, float cellSize, int countX, int countZ)
    {
        Origin = origin;
        CellSize = cellSize;
        CountX = countX;
        CountZ = countZ;
        Heights = new float[(countX + 1) * (countZ + 1)];
    }

    public float this[int x, int z]
    {
        get => Heights[z * (CountX + 1) + x];
        set => Heights[z * (CountX + 1) + x] = value;
    }

    public Vector3 Point(int x, int z) => new(Origin.X + x * CellSize, this[x, z], Origin.Y + z * CellSize);

    public float HeightAt(float x, float z) => HeightAt(x, z, 1);

    /// <summary>The height on a coarser grid that uses every <paramref name="step"/>-th point (for the distant ground).</summary>
    public float HeightAt(float x, float z, int step)
    {
        float cell = CellSize * step;
        int cx = CountX / step, cz = CountZ / step;
        float fx = (x - Origin.X) / cell, fz = (z - Origin.Y) / cell;
        int ix = Math.Clamp((int)MathF.Floor(fx), 0, cx - 1);
        int iz = Math.Clamp((int)MathF.Floor(fz), 0, cz - 1);
        float u = Math.Clamp(fx - ix, 0f, 1f), v = Math.Clamp(fz - iz, 0f, 1f);
        ix *= step;
        iz *= step;
        float h00 = this[ix, iz], h10 = this[ix + step, iz], h01 = this[ix, iz + step], h11 = this[ix + step, iz + step];
        // Triangles (00, 11, 10) below the diagonal and (00, 01, 11) above it.
        return u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }
}
