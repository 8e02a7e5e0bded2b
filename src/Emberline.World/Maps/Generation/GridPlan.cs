using System.Numerics;
using Emberline.Game.Maps;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Generation;

/// <summary>
/// The street grid a map is laid out on: lines along X and Z, which of them are avenues, what
/// each cell between them is used for, where water lies and which street pieces are left out.
/// On a wrapping map the last cell of each row joins the first across the edge.
/// </summary>
internal sealed class GridPlan
{
    public float[] X = [];
    public float[] Z = [];
    public bool[] AvenueX = [];
    public bool[] AvenueZ = [];
    public float WrapSize;
    public bool Wraps => WrapSize > 0f;

    public District[,] Cells = new District[0, 0];

    /// <summary>Height of the land before water was cut into it, for crossings that bridges reach over water; null on flat maps.</summary>
    public Func<float, float, float>? LandHeight;
    public readonly List<(Vector2 Min, Vector2 Max)> WaterRects = new();

    /// <summary>Street pieces left out: (axis, i, j); axis 0 runs along Z at X[i] from Z[j] to Z[j+1], axis 1 along X at Z[j].</summary>
    public readonly HashSet<(int Axis, int I, int J)> Removed = new();
    public readonly HashSet<(int Axis, int I, int J)> Bridges = new();

    public int CellsX => Wraps ? X.Length : X.Length - 1;
    public int CellsZ => Wraps ? Z.Length : Z.Length - 1;

    public const float AvenueWidth = 18f;
    public const float StreetWidth = 10f;
    public const float Sidewalk = 4f;

    public float WidthX(int i) => AvenueX[Mod(i, X.Length)] ? AvenueWidth : StreetWidth;
    public float WidthZ(int j) => AvenueZ[Mod(j, Z.Length)] ? AvenueWidth : StreetWidth;

    /// <summary>Line position, continued past the last line across the wrap.</summary>
    public float LineX(int i) => X[Mod(i, X.Length)] + (Wraps ? MathF.Floor(i / (float)X.Length) * WrapSize : 0f);
    public float LineZ(int j) => Z[Mod(j, Z.Length)] + (Wraps ? MathF.Floor(j / (float)Z.Length) * WrapSize : 0f);

    public static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>Kerb outline of cell (i, j).</summary>
    public (Vector2 Min, Vector2 Max) CellRect(int i, int j) => (
        new Vector2(LineX(i) + WidthX(i) * 0.5f, LineZ(j) + WidthZ(j) * 0.5f),
        new Vector2(LineX(i + 1) - WidthX(i + 1) * 0.5f, LineZ(j + 1) - WidthZ(j + 1) * 0.5f));

    public District Cell(int i, int j) => Cells[Wraps ? Mod(i, CellsX) : i, Wraps ? Mod(j, CellsZ) : j];

    public bool InGrid(int i, int j) => Wraps || (i >= 0 && j >= 0 && i < CellsX && j < CellsZ);

    /// <summary>Shortest difference on the wrapping map.</summary>
    public float Delta(float d) => new MapWrap(WrapSize).Nearest(d);

    public bool OverWater(Vector2 min, Vector2 max)
    {
        foreach ((Vector2 a, Vector2 b) in WaterRects)
        {
            float ox = MathF.Min(max.X, b.X) - MathF.Max(min.X, a.X);
            float oz = MathF.Min(max.Y, b.Y) - MathF.Max(min.Y, a.Y);
            if (ox > 0.5f && oz > 0.5f) return true;
        }
        return false;
    }

    /// <summary>Jittered line positions that fill <paramref name="length"/> from <paramref name="start"/>.</summary>
    public static float[] MakeLines(Random rng, int count, float start, float length, float jitter, bool wraps)
    {
        var gaps = new float[wraps ? count : count - 1];
        float sum = 0f;
        for (int k = 0; k < gaps.Length; k++)
        {
            gaps[k] = 1f + jitter * (float)(rng.NextDouble() * 2.0 - 1.0);
            sum += gaps[k];
        }
        var lines = new float[count];
        // On a wrapping map the edge falls in the middle of the last gap, so no crossing sits on it.
        float scale = length / sum;
        float pos = start + (wraps ? gaps[^1] * scale * 0.5f : 0f);
        for (int k = 0; k < count; k++)
        {
            lines[k] = pos;
            if (k < gaps.Length) pos += gaps[k] * scale;
        }
        return lines;
    }
}
