using System.Numerics;
using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Generation;

public static partial class MapGenerator
{
    public const float WaterSurface = -1.2f;
    public const float WaterBed = -7f;
    public const float Kerb = 0.15f;

    /// <summary>Map 0: a city that fills the wrapping square, downtown at the origin, a river with two bays to the north.</summary>
    private static MapData GenerateCity(int seed)
    {
        // The map's own fixed seed, not the game's: the same streets whatever seed a run is given.
#pragma warning disable RS0030
        var rng = new Random(seed);
#pragma warning restore RS0030
        float size = CitySize, h = size * 0.5f;
        var map = new MapData
        {
            Id = 0,
            Name = "Emberline",
            Seed = seed,
            WrapSize = size,
            Min = new Vector2(-h),
            Max = new Vector2(h),
            ChunkSize = size / 16f,
            WaterHeight = WaterSurface,
        };

        const int lines = 36;
        var plan = new GridPlan
        {
            WrapSize = size,
            X = GridPlan.MakeLines(rng, lines, -h, size, 0.24f, true),
            Z = GridPlan.MakeLines(rng, lines, -h, size, 0.24f, true),
            AvenueX = new bool[lines],
            AvenueZ = new bool[lines],
            Cells = new District[lines, lines],
        };
        for (int k = 0; k < lines; k++)
        {
            plan.AvenueX[k] = k % 3 == 1;
            plan.AvenueZ[k] = k % 3 == 1;
        }

        // Districts by distance from downtown on the torus, roughened by noise.
        for (int j = 0; j < lines; j++)
            for (int i = 0; i < lines; i++)
            {
                Vector2 c = CellCenter(plan, i, j);
                float d = new Vector2(plan.Delta(c.X), plan.Delta(c.Y)).Length() + 170f * Noise(c.X, c.Y, size, 1);
                District district = d < 520f ? District.Downtown : d < 1000f ? District.Commercial : d < 1650f ? District.Apartments : District.Houses;
                if (new Vector2(plan.Delta(c.X - 1450f), plan.Delta(c.Y + 1350f)).Length() < 540f) district = District.Industry;
                if (district != District.Downtown && rng.NextDouble() < 0.05) district = District.Park;
                plan.Cells[i, j] = district;
            }

        // The river: one row of cells between two quay streets, the length of the map.
        int river = NearestLine(plan.Z, 600f, 3, 0);
        for (int i = 0; i < lines; i++)
        {
            plan.Cells[i, river] = District.Water;
            (Vector2 min, Vector2 max) = plan.CellRect(i, river);
            plan.WaterRects.Add((new Vector2(plan.LineX(i), min.Y), new Vector2(plan.LineX(i + 1), max.Y)));
        }
        // Downtown Bay opens south off the river, Brighton Bay north of it further east.
        int downtownBay = NearestLine(plan.X, 150f, 3, 2);
        int brightonBay = NearestLine(plan.X, 1500f, 3, 2);
        AddBay(plan, downtownBay, river - 2, river, south: true);
        AddBay(plan, brightonBay, river + 1, river, south: false);
        foreach ((int ci, int cj) in Neighbours(plan, District.Water))
            if (plan.Cells[ci, cj] is District.Commercial or District.Apartments or District.Industry or District.Houses && rng.NextDouble() < 0.6)
                plan.Cells[ci, cj] = District.Harbour;

        // Big open spaces: the moor in the north-west and the city park west of downtown, each between avenues.
        int moorX = NearestLine(plan.X, -1550f, 3, 1), moorZ = NearestLine(plan.Z, 1500f, 3, 1);
        OpenSpace(plan, moorX, moorZ, 3, 3, District.Moor);
        int parkX = NearestLine(plan.X, -800f, 3, 1), parkZ = NearestLine(plan.Z, -150f, 3, 1);
        OpenSpace(plan, parkX, parkZ, 3, 2, District.Park);
        // Industry merges some of its side streets into larger yards.
        for (int j = 0; j < lines; j++)
            for (int i = 0; i < lines; i++)
            {
                if (plan.Cells[i, j] != District.Industry) continue;
                if (!plan.AvenueX[GridPlan.Mod(i + 1, lines)] && plan.Cell(i + 1, j) == District.Industry && rng.NextDouble() < 0.35) plan.Removed.Add((0, GridPlan.Mod(i + 1, lines), j));
            }

        RemoveOverWater(plan, (axis, i, j) => (axis == 0 ? plan.AvenueX[i] : plan.AvenueZ[j]) || (axis == 0 && j == river && i % 6 == 3));

        // Landmarks take whole cells before the districts fill the rest.
        int stationAvenue = NearestLine(plan.X, 0f, 3, 1);
        int stationRow = NearestCell(plan.Z, 0f);
        var reserved = new HashSet<(int, int)> { (stationAvenue, stationRow) };
        plan.Cells[stationAvenue, stationRow] = District.Civic;
        (int museumX, int museumZ) = (NearestCell(plan.X, 420f), NearestCell(plan.Z, -760f));
        plan.Cells[museumX, museumZ] = District.Civic;
        reserved.Add((museumX, museumZ));

        int[,] node = BuildStreetGraph(map, plan);
        BuildBlocks(map, plan, node, Kerb);
        foreach (BlockData block in map.Blocks)
        {
            if (block.CellX < 0 || reserved.Contains((block.CellX, block.CellZ))) continue;
            Vector2 c = block.Center;
            float centre = Math.Clamp(1f - new Vector2(plan.Delta(c.X), plan.Delta(c.Y)).Length() / 600f, 0f, 1f);
            FillBlock(map, plan, block, rng, centre);
        }
        foreach (WaterVolumeData w in WaterVolumes(plan, "Emberline River")) map.Water.Add(w);

        BuildFireStation(map, plan, stationAvenue, stationRow, rng, withGarage: true);
        BuildMuseum(map, plan, museumX, museumZ, rng);
        DressStreets(map, plan, rng);
        CityFires(map, plan, rng, river, downtownBay, brightonBay, (moorX, moorZ));
        map.MakeTrafficLater(() => BuildTraffic(map, plan));
        return map;
    }

    private static Vector2 CellCenter(GridPlan plan, int i, int j)
    {
        (Vector2 min, Vector2 max) = plan.CellRect(i, j);
        return (min + max) * 0.5f;
    }

    /// <summary>The line nearest to <paramref name="target"/> among those with index ≡ <paramref name="rest"/> (mod <paramref name="every"/>).</summary>
    private static int NearestLine(float[] lines, float target, int every, int rest)
    {
        int best = rest;
        for (int k = rest; k < lines.Length; k += every)
            if (MathF.Abs(lines[k] - target) < MathF.Abs(lines[best] - target)) best = k;
        return best;
    }

    /// <summary>The cell (between line k and k + 1) whose middle is nearest to <paramref name="target"/>.</summary>
    private static int NearestCell(float[] lines, float target)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int k = 0; k + 1 < lines.Length; k++)
        {
            float d = MathF.Abs((lines[k] + lines[k + 1]) * 0.5f - target);
            if (d < bestD)
            {
                bestD = d;
                best = k;
            }
        }
        return best;
    }

    /// <summary>Two by two cells of water joined to the river across its quay street.</summary>
    private static void AddBay(GridPlan plan, int i, int j, int river, bool south)
    {
        for (int a = 0; a < 2; a++)
            for (int c = 0; c < 2; c++)
                plan.Cells[i + a, j + c] = District.Water;
        (Vector2 lo, _) = plan.CellRect(i, j);
        (_, Vector2 hi) = plan.CellRect(i + 1, j + 1);
        (Vector2 rMin, Vector2 rMax) = plan.CellRect(i, river);
        if (south) plan.WaterRects.Add((lo, new Vector2(hi.X, rMin.Y)));
        else plan.WaterRects.Add((new Vector2(lo.X, rMax.Y), hi));
    }

    private static void OpenSpace(GridPlan plan, int i0, int j0, int w, int d, District district)
    {
        for (int a = 0; a < w; a++)
            for (int c = 0; c < d; c++)
            {
                plan.Cells[i0 + a, j0 + c] = district;
                if (a > 0) plan.Removed.Add((0, i0 + a, j0 + c));
                if (c > 0) plan.Removed.Add((1, i0 + a, j0 + c));
            }
    }

    private static IEnumerable<(int, int)> Neighbours(GridPlan plan, District of)
    {
        var seen = new HashSet<(int, int)>();
        for (int j = 0; j < plan.CellsZ; j++)
            for (int i = 0; i < plan.CellsX; i++)
            {
                if (plan.Cells[i, j] != of) continue;
                foreach ((int di, int dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int ni = i + di, nj = j + dj;
                    if (!plan.InGrid(ni, nj)) continue;
                    ni = plan.Wraps ? GridPlan.Mod(ni, plan.CellsX) : ni;
                    nj = plan.Wraps ? GridPlan.Mod(nj, plan.CellsZ) : nj;
                    if (plan.Cells[ni, nj] != of && seen.Add((ni, nj))) yield return (ni, nj);
                }
            }
    }

    /// <summary>Water volumes from the bed to the surface, one per water area.</summary>
    private static IEnumerable<WaterVolumeData> WaterVolumes(GridPlan plan, string name)
    {
        foreach ((Vector2 min, Vector2 max) in plan.WaterRects)
            yield return new WaterVolumeData
            {
                Min = new Vector3(min.X, WaterBed, min.Y),
                Max = new Vector3(max.X, WaterSurface, max.Y),
                Name = name,
            };
    }
}
