/*
 * Builds the ground of a map that has a height grid, and lays streets and crossings over it.
 * TerrainGround and CoarseGround turn grid cells into triangles, coloured by GroundColor from
 * height, slope and the block on top. DrapedStreet and DrapedSquare cut paving into pieces and
 * take each corner's height from the terrain. Each surface is written twice: in detail to the
 * chunk's Close set and with fewer vertices to its Horizon set. Heights and blocks are looked up
 * in map coordinates, and the chunk offset is added only afterwards.
 */
using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;

namespace Emberline.World.Maps.Meshing;

internal sealed partial class MapMesher
{
    private static readonly Color Sand = Color.FromHex("D8C99A");
    private static readonly Color Grass = Color.FromHex("6F9A4A");
    private static readonly Color HighGrass = Color.FromHex("7E8F55");
    private static readonly Color Rock = Color.FromHex("8A857A");
    /// <summary>
    /// Height of paving above the ground, which keeps the terrain from showing through it.
    /// PaintHeight adds it too, so markings move along when it changes.
    /// </summary>
    internal const float RoadLift = 0.14f;

    /// <summary>The height grid's triangles whose cells lie in this chunk, each coloured by what covers it.</summary>
    private void TerrainGround(ChunkGeometry chunk)
    {
        CoarseGround(chunk);
        MapTerrain t = _map.Terrain!;
        float half = _map.ChunkSize * 0.5f;
        // Rounded outward so the cells cover the chunk, with the end exclusive: with cells of 10
        // m, a chunk from 200 to 400 m past the origin takes cells 20 to 39. Origin is
        // two-dimensional, its Y being the map's Z.
        int x0 = (int)MathF.Floor((chunk.Center.X - half - t.Origin.X) / t.CellSize), x1 = (int)MathF.Ceiling((chunk.Center.X + half - t.Origin.X) / t.CellSize);
        int z0 = (int)MathF.Floor((chunk.Center.Z - half - t.Origin.Y) / t.CellSize), z1 = (int)MathF.Ceiling((chunk.Center.Z + half - t.Origin.Y) / t.CellSize);
        Vector3 o = -chunk.Center;
        // Clamped to the grid; the last cell still reads the points at x + 1 and z + 1, so there
        // is one more point than cells each way.
        for (int z = Math.Max(0, z0); z < Math.Min(t.CountZ, z1); z++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.CountX, x1); x++)
            {
                Vector3 p00 = t.Point(x, z) + o, p10 = t.Point(x + 1, z) + o, p01 = t.Point(x, z + 1) + o, p11 = t.Point(x + 1, z + 1) + o;
                MeshWriter w = chunk.Close.For(6);
                // Taking o off again gives map positions, which GroundColor needs to find the
                // block.
                Color lower = GroundColor(p00 - o, p11 - o, p10 - o), upper = GroundColor(p00 - o, p01 - o, p11 - o);
                // One quad (the same diagonal) where both halves of the cell look alike.
                if (lower == upper) w.Quad(p00, p01, p11, p10, lower);
                else
                {
                    w.Tri(p00, p11, p10, lower);
                    w.Tri(p00, p01, p11, upper);
                }
            }
    }

    /// <summary>Grid cells joined four by four, for the ground seen far away.</summary>
    private const int CoarseStep = 2;

    private void CoarseGround(ChunkGeometry chunk)
    {
        MapTerrain t = _map.Terrain!;
        float half = _map.ChunkSize * 0.5f, cell = t.CellSize * CoarseStep;
        // The same range as in TerrainGround, but counted in joined cells; gx and gz turn it back
        // into grid points.
        int x0 = (int)MathF.Floor((chunk.Center.X - half - t.Origin.X) / cell), x1 = (int)MathF.Ceiling((chunk.Center.X + half - t.Origin.X) / cell);
        int z0 = (int)MathF.Floor((chunk.Center.Z - half - t.Origin.Y) / cell), z1 = (int)MathF.Ceiling((chunk.Center.Z + half - t.Origin.Y) / cell);
        Vector3 o = -chunk.Center;
        for (int z = Math.Max(0, z0); z < Math.Min(t.CountZ / CoarseStep, z1); z++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.CountX / CoarseStep, x1); x++)
            {
                int gx = x * CoarseStep, gz = z * CoarseStep;
                Vector3 p00 = t.Point(gx, gz), p10 = t.Point(gx + CoarseStep, gz), p01 = t.Point(gx, gz + CoarseStep), p11 = t.Point(gx + CoarseStep, gz + CoarseStep);
                // One quad stands for the joined cells and takes the colour of a single triangle
                // of it.
                chunk.Horizon.For(4).Quad(p00 + o, p01 + o, p11 + o, p10 + o, GroundColor(p00, p11, p10));
            }
    }

    /// <summary>
    /// Picks the colour of one ground triangle, given in map coordinates, from its middle and its
    /// slope. The first test that holds wins, so order matters: a steep shore is sand rather than
    /// rock, and a steep face inside a block is rock rather than lot.
    /// </summary>
    private Color GroundColor(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 m = (a + b + c) / 3f;
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (m.Y < MapGenerator.WaterSurface - 0.5f) return BedColor;
        if (m.Y < 2.6f) return Sand;
        // The normal's Y is the cosine of the slope, so ground steeper than about 37 degrees is
        // rock: 45 degrees gives 0.71. The absolute value makes the corner order irrelevant.
        if (MathF.Abs(n.Y) < 0.8f) return Rock;
        // Only blocks listed for the middle's 50 m cell are tested, and the bounds decide, since a
        // listed block may cover just part of that cell.
        foreach (BlockData block in _blocksByCell.TryGetValue(CellKey(m), out List<BlockData>? list) ? list : s_noBlocks)
            if (m.X > block.Min.X && m.X < block.Max.X && m.Z > block.Min.Y && m.Z < block.Max.Y)
                return block.District is District.Houses or District.Park or District.Apartments or District.Moor ? LotColor(block.District) : LotColor(block.District) * 0.95f;
        return m.Y > 55f ? HighGrass : Grass;
    }

    /// <summary>
    /// Stands in for a cell without blocks, so a miss allocates nothing. It is shared and must stay
    /// empty.
    /// </summary>
    private static readonly List<BlockData> s_noBlocks = new();
    private Dictionary<(int, int), List<BlockData>>? _blockIndex;

    /// <summary>
    /// Blocks by 50 m map cell, built on first use from the map's blocks. A block is listed in each
    /// cell it touches: one from 40 to 110 in X goes into columns 0, 1 and 2.
    /// </summary>
    private Dictionary<(int, int), List<BlockData>> _blocksByCell
    {
        get
        {
            if (_blockIndex is not null) return _blockIndex;
            // Filled as a local and stored in the field only when complete, because Build works on
            // chunks in parallel and another thread must not find a half-filled index.
            var index = new Dictionary<(int, int), List<BlockData>>();
            foreach (BlockData b in _map.Blocks)
                for (int x = (int)MathF.Floor(b.Min.X / 50f); x <= (int)MathF.Floor(b.Max.X / 50f); x++)
                    for (int z = (int)MathF.Floor(b.Min.Y / 50f); z <= (int)MathF.Floor(b.Max.Y / 50f); z++)
                    {
                        if (!index.TryGetValue((x, z), out List<BlockData>? l)) index[(x, z)] = l = new List<BlockData>();
                        l.Add(b);
                    }
            return _blockIndex = index;
        }
    }

    /// <summary>
    /// Must use the same cell size and rounding as the index. Floor matters left of zero: -10
    /// belongs to cell -1, while a plain cast would give 0.
    /// </summary>
    private static (int, int) CellKey(Vector3 p) => ((int)MathF.Floor(p.X / 50f), (int)MathF.Floor(p.Z / 50f));

    /// <summary>A street laid over the ground: carriageway and sidewalks follow the heights, sampled every few metres.</summary>
    private void DrapedStreet(ChunkGeometry chunk, Vector3 o, Vector3 a, Vector3 dir, Vector3 right, float s0, float s1, float half)
    {
        MapTerrain t = _map.Terrain!;
        // Pieces of at most 20 m: a stretch of 84 m is cut into 5 of 16.8 m. The minimum of 1
        // keeps a short street whole.
        int steps = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / 20f));
        float side = GridPlan.Sidewalk;
        // Four edge lines bound three bands: sidewalk, carriageway, sidewalk. Neighbouring bands
        // use the same line, so they meet without a gap.
        float[] across = [-half - side, -half, half, half + side];
        Color[] colors = [SidewalkColor, Asphalt, SidewalkColor];
        for (int k = 0; k < steps; k++)
        {
            // The end of one piece is computed just like the start of the next, so the pieces join
            // exactly.
            float sa = s0 + (s1 - s0) * k / steps, sb = s0 + (s1 - s0) * (k + 1) / steps;
            Vector3 fa = a + dir * sa, fb = a + dir * sb;
            // Seen from afar, a street is only its carriageway, one quad per piece.
            chunk.Horizon.For(4).Quad(Coarse(t, fa - right * half, o), Coarse(t, fb - right * half, o), Coarse(t, fb + right * half, o), Coarse(t, fa + right * half, o), Asphalt);
            MeshWriter w = chunk.Close.For(12);
            for (int c = 0; c < 3; c++)
            {
                Vector3 p0 = Drape(t, a + dir * sa + right * across[c], o), p1 = Drape(t, a + dir * sb + right * across[c], o);
                Vector3 p2 = Drape(t, a + dir * sb + right * across[c + 1], o), p3 = Drape(t, a + dir * sa + right * across[c + 1], o);
                w.Quad(p0, p1, p2, p3, colors[c]);
            }
        }
    }

    /// <summary>The paved square of a crossing, following the ground.</summary>
    private void DrapedSquare(ChunkGeometry chunk, Vector3 o, StreetNode n)
    {
        MapTerrain t = _map.Terrain!;
        Vector3 c = n.Position;
        float hx = n.HalfSizeX, hz = n.HalfSizeZ;
        chunk.Horizon.For(4).Quad(Coarse(t, c + new Vector3(-hx, 0, -hz), o), Coarse(t, c + new Vector3(-hx, 0, hz), o), Coarse(t, c + new Vector3(hx, 0, hz), o), Coarse(t, c + new Vector3(hx, 0, -hz), o), Asphalt);
        MeshWriter w = chunk.Close.For(16);
        // Four quarters, so the middle of the crossing also follows the ground: with hx = 8 they
        // span -8 to 0 and 0 to 8.
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                float xa = -hx + hx * i, xb = xa + hx, za = -hz + hz * j, zb = za + hz;
                w.Quad(Drape(t, c + new Vector3(xa, 0, za), o), Drape(t, c + new Vector3(xa, 0, zb), o), Drape(t, c + new Vector3(xb, 0, zb), o), Drape(t, c + new Vector3(xb, 0, za), o), Asphalt);
            }
    }

    /// <summary>
    /// The height is looked up at the map position before o moves the point into the chunk's frame.
    /// </summary>
    private static Vector3 Drape(MapTerrain t, Vector3 world, Vector3 o) => new Vector3(world.X, t.HeightAt(world.X, world.Z) + RoadLift, world.Z) + o;

    /// <summary>A point on the coarse ground seen far away, lifted a little more since the cells are larger.</summary>
    private static Vector3 Coarse(MapTerrain t, Vector3 world, Vector3 o) => new Vector3(world.X, t.HeightAt(world.X, world.Z, CoarseStep) + 3f * RoadLift, world.Z) + o;

    /// <summary>Painted height of a marking on a draped street.</summary>
    private float PaintHeight(Vector3 chunkLocal, Vector3 o, float flat)
        => _map.Terrain is null ? flat : _map.Terrain.HeightAt(chunkLocal.X - o.X, chunkLocal.Z - o.Z) + RoadLift + PaintLift;

    private void EmitEdges(ChunkGeometry chunk)
    {
    }
}
