/*
 * Lays out the flat ground of a map: streets, raised blocks, water and quay walls. EmitGround
 * gathers nearby water and blocks as holes and has Subtract split what remains of the chunk's
 * square into rectangles. EmitBlock and EmitWater then fill those holes with their own surfaces,
 * and QuayWall closes the step between street level and the water bed. On a map with terrain,
 * EmitGround hands over to TerrainGround, blocks emit nothing and water keeps only its surface.
 */
using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;

namespace Emberline.World.Maps.Meshing;

internal sealed partial class MapMesher
{
    public static readonly Color Asphalt = Color.FromHex("3E4146");
    private static readonly Color SidewalkColor = Color.FromHex("C3BFB6");
    private static readonly Color KerbColor = Color.FromHex("A29E96");
    private static readonly Color QuayColor = Color.FromHex("8E8A80");
    private static readonly Color BedColor = Color.FromHex("2C3A36");

    public static Color LotColor(District d) => d switch
    {
        District.Downtown or District.Commercial => Color.FromHex("B4AFA5"),
        District.Civic => Color.FromHex("C9C2B2"),
        District.Apartments => Color.FromHex("78A055"),
        District.Houses => Color.FromHex("80A85C"),
        District.Industry or District.Harbour => Color.FromHex("9A968E"),
        District.Park => Color.FromHex("5F9F49"),
        District.Moor => Color.FromHex("8C8552"),
        _ => Color.FromHex("808080"),
    };

    /// <summary>Rectangles covering <paramref name="min"/>..<paramref name="max"/> without the given holes.</summary>
    internal static List<(Vector2 Min, Vector2 Max)> Subtract(Vector2 min, Vector2 max, List<(Vector2 Min, Vector2 Max)> holes)
    {
        // The area is cut into strips at every hole edge in X, so within a strip a hole spans the
        // full width or is absent. A square 0..10 with a hole from (4, 4) to (6, 6) gives strips
        // 0..4, 4..6 and 6..10; the middle one splits at the hole, making four rectangles.
        var xs = new List<float> { min.X, max.X };
        foreach ((Vector2 a, Vector2 b) in holes)
        {
            if (a.X > min.X && a.X < max.X) xs.Add(a.X);
            if (b.X > min.X && b.X < max.X) xs.Add(b.X);
        }
        xs.Sort();
        var result = new List<(Vector2, Vector2)>();
        for (int k = 0; k + 1 < xs.Count; k++)
        {
            float x0 = xs[k], x1 = xs[k + 1];
            // Holes that share an edge add the same X twice, which leaves a strip of no width.
            if (x1 - x0 < 0.01f) continue;
            float xm = (x0 + x1) * 0.5f;
            var cuts = new List<(float, float)>();
            // The middle of the strip can stand for all of it because no hole edge lies inside.
            foreach ((Vector2 a, Vector2 b) in holes)
                if (xm > a.X && xm < b.X && b.Y > min.Y && a.Y < max.Y) cuts.Add((MathF.Max(a.Y, min.Y), MathF.Min(b.Y, max.Y)));
            cuts.Sort();
            float z = min.Y;
            foreach ((float c0, float c1) in cuts)
            {
                if (c0 > z + 0.01f) result.Add((new Vector2(x0, z), new Vector2(x1, c0)));
                // The maximum keeps overlapping cuts right: after 2..8, a nested cut 3..5 must not
                // pull z back to 5.
                z = MathF.Max(z, c1);
            }
            if (max.Y > z + 0.01f) result.Add((new Vector2(x0, z), new Vector2(x1, max.Y)));
        }
        return result;
    }

    /// <summary>The water areas overlapping a rectangle, each brought next to it across the wrap.</summary>
    private List<(Vector2 Min, Vector2 Max)> WaterNear(Vector2 min, Vector2 max)
    {
        var list = new List<(Vector2, Vector2)>();
        foreach (WaterVolumeData w in _map.Water)
        {
            // Tries the area in its own place and in the eight shifts by one map size. With
            // WrapSize 4496, water at X -2248..-2200 also appears at 2248..2296, where a chunk at
            // the far edge meets it. The areas are returned whole, not clipped to the rectangle.
            for (int sx = -1; sx <= 1; sx++)
                for (int sz = -1; sz <= 1; sz++)
                {
                    if (!_map.Wraps && (sx != 0 || sz != 0)) continue;
                    var s = new Vector2(sx, sz) * _map.WrapSize;
                    Vector2 a = new Vector2(w.Min.X, w.Min.Z) + s, b = new Vector2(w.Max.X, w.Max.Z) + s;
                    if (b.X > min.X && a.X < max.X && b.Y > min.Y && a.Y < max.Y) list.Add((a, b));
                }
        }
        return list;
    }

    /// <summary>The blocks overlapping a rectangle, each brought next to it across the wrap.</summary>
    private List<(Vector2 Min, Vector2 Max)> BlocksNear(Vector2 min, Vector2 max)
    {
        var list = new List<(Vector2, Vector2)>();
        foreach (BlockData b in _map.Blocks)
            for (int sx = -1; sx <= 1; sx++)
                for (int sz = -1; sz <= 1; sz++)
                {
                    if (!_map.Wraps && (sx != 0 || sz != 0)) continue;
                    var s = new Vector2(sx, sz) * _map.WrapSize;
                    Vector2 a = b.Min + s, c = b.Max + s;
                    // The comparisons are strict, so a block that only touches the rectangle's
                    // edge is not counted.
                    if (c.X > min.X && a.X < max.X && c.Y > min.Y && a.Y < max.Y) list.Add((a, c));
                }
        return list;
    }

    /// <summary>The road surface: the whole map is asphalt where there is no water; blocks stand on it.</summary>
    private void EmitGround(ChunkGeometry c)
    {
        if (_map.Terrain is not null)
        {
            TerrainGround(c);
            return;
        }
        float h = _map.ChunkSize * 0.5f;
        Vector2 min = new Vector2(c.Center.X, c.Center.Z) - new Vector2(h), max = min + new Vector2(2f * h);
        // Only the streets: under water there is the bed, and blocks have tops of their own.
        List<(Vector2 Min, Vector2 Max)> holes = WaterNear(min, max);
        holes.AddRange(BlocksNear(min, max));
        // Subtracting the centre makes the vertices relative to the chunk, whose object stands at
        // that centre.
        foreach ((Vector2 a, Vector2 b) in Subtract(min, max, holes))
            Flat(c.Far.For(4), a, b, 0f, -c.Center, Asphalt);
    }

    /// <summary>Raised blocks: a sidewalk ring and the lot inside it on top, the kerb round the sides.</summary>
    private void EmitBlock(ChunkGeometry chunk, Vector3 o, BlockData block)
    {
        if (_map.Terrain is not null) return;
        // The top takes at most five rectangles of 4 vertices, 20 in all, which leaves 20 for the
        // sides.
        MeshWriter b = chunk.Far.For(40);
        float y = block.Height;
        Vector2 min = block.Min, max = block.Max;
        // A block with a negative CellX gets one lot-coloured top and no sidewalk ring.
        bool filler = block.CellX < 0;
        if (filler)
        {
            Flat(b, min, max, y, o, LotColor(block.District));
        }
        else
        {
            float s = GridPlan.Sidewalk;
            // The block must be wider than two sidewalks, or the inner corners cross. The first
            // two strips take the full X width and the other two only fill between them, so no
            // corner is covered twice: on a block 0..50 with a sidewalk of 4, the side strips run
            // from Z 4 to 46.
            Vector2 iMin = min + new Vector2(s), iMax = max - new Vector2(s);
            Flat(b, new Vector2(min.X, min.Y), new Vector2(max.X, iMin.Y), y, o, SidewalkColor);
            Flat(b, new Vector2(min.X, iMax.Y), new Vector2(max.X, max.Y), y, o, SidewalkColor);
            Flat(b, new Vector2(min.X, iMin.Y), new Vector2(iMin.X, iMax.Y), y, o, SidewalkColor);
            Flat(b, new Vector2(iMax.X, iMin.Y), new Vector2(max.X, iMax.Y), y, o, SidewalkColor);
            Flat(b, iMin, iMax, y, o, LotColor(block.District));
        }
        Sides(b, min, max, 0f, y, o, KerbColor);
    }

    /// <summary>Water: a surface per area, the bed below and quay walls where land meets it.</summary>
    private void EmitWater(ChunkGeometry chunk, Vector3 o, WaterVolumeData w)
    {
        var min = new Vector2(w.Min.X, w.Min.Z);
        var max = new Vector2(w.Max.X, w.Max.Z);
        Flat(chunk.Water.For(4), min, max, w.Surface, o, Color.FromHex("2F6F8F"));
        if (_map.Terrain is not null) return;
        Flat(chunk.Far.For(4), min, max, w.Min.Y, o, BedColor);
        // Quay walls on the sides that are not open to another water area.
        var others = WaterNear(min - new Vector2(1), max + new Vector2(1));
        // Each side runs from its first corner to its second along the given direction, chosen so
        // that the wall's front looks into the water. Swapping the corners or the sign would break
        // that match.
        QuayWall(chunk.Far, new Vector2(max.X, min.Y), new Vector2(min.X, min.Y), -Vector3.UnitX, others, w, o);
        QuayWall(chunk.Far, new Vector2(min.X, max.Y), new Vector2(max.X, max.Y), Vector3.UnitX, others, w, o);
        QuayWall(chunk.Far, new Vector2(min.X, min.Y), new Vector2(min.X, max.Y), Vector3.UnitZ, others, w, o);
        QuayWall(chunk.Far, new Vector2(max.X, max.Y), new Vector2(max.X, min.Y), -Vector3.UnitZ, others, w, o);
    }

    /// <summary>The wall along one side of a water area (facing into the water), minus the stretches where other water continues.</summary>
    private static void QuayWall(MeshSet set, Vector2 from, Vector2 to, Vector3 t, List<(Vector2 Min, Vector2 Max)> others, WaterVolumeData self, Vector3 o)
    {
        bool alongX = MathF.Abs(t.X) > 0.5f;
        float lo = alongX ? MathF.Min(from.X, to.X) : MathF.Min(from.Y, to.Y), hi = alongX ? MathF.Max(from.X, to.X) : MathF.Max(from.Y, to.Y);
        // A point just outside this side.
        Vector2 outward = alongX ? new Vector2(0, from.Y == self.Min.Z ? -0.5f : 0.5f) : new Vector2(from.X == self.Min.X ? -0.5f : 0.5f, 0);
        var open = new List<(float, float)>();
        foreach ((Vector2 a, Vector2 b) in others)
        {
            Vector2 probe = from + outward;
            bool touches = alongX ? probe.Y > a.Y && probe.Y < b.Y : probe.X > a.X && probe.X < b.X;
            if (!touches) continue;
            float s0 = alongX ? a.X : a.Y, s1 = alongX ? b.X : b.Y;
            // Keeps the part of this side that the other area covers. For a side 0..100 and a
            // neighbour at 60..140 the open stretch is 60..100, so the wall is built from 0 to 60.
            if (s1 > lo && s0 < hi) open.Add((MathF.Max(s0, lo), MathF.Min(s1, hi)));
        }
        open.Sort();
        float cur = lo;
        var walls = new List<(float, float)>();
        foreach ((float s0, float s1) in open)
        {
            if (s0 > cur + 0.01f) walls.Add((cur, s0));
            // Open stretches may overlap, so the sweep only moves forward.
            cur = MathF.Max(cur, s1);
        }
        if (hi > cur + 0.01f) walls.Add((cur, hi));
        bool forward = alongX ? to.X > from.X : to.Y > from.Y;
        foreach ((float s0, float s1) in walls)
        {
            // The wall is laid from its start along t, so a side running towards lower values
            // starts at the high end: the stretch 0..60 starts at 60.
            float start = forward ? s0 : s1;
            Vector3 p0 = alongX ? new Vector3(start, 0, from.Y) : new Vector3(from.X, 0, start);
            // The wall rises from the bed to height 0, the level of the streets.
            Wall(set.For(4), p0 + o, t, s1 - s0, self.Min.Y, 0f, QuayColor);
        }
    }
}
