using System.Numerics;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Meshing;

namespace Emberline.World.Maps.Runtime;

/// <summary>
/// The static colliders of a map as boxes: the ground with holes for water, raised blocks,
/// buildings, bridge decks and railings, river beds, water volumes and the walls of a bounded
/// map. On the wrapping map, whatever lies near an edge is repeated just past the opposite edge,
/// so a truck nosing over the edge before it wraps still finds ground and walls.
/// </summary>
public static class MapColliders
{
    /// <summary>How far past an edge of the wrapping map the colliders are repeated.</summary>
    public const float WrapBand = 40f;

    public const float GroundDepth = 2f;

    public static List<ColliderBox> Collect(MapData map)
    {
        var boxes = new List<ColliderBox>();
        if (map.Terrain is null) Ground(map, boxes);
        foreach (BlockData b in map.Blocks)
        {
            if (map.Terrain is not null) break;
            boxes.Add(new ColliderBox(new Vector3(b.Min.X, -GroundDepth * 0.5f, b.Min.Y), new Vector3(b.Max.X, b.Height, b.Max.Y), ColliderSurface.Road));
        }
        foreach (BuildingData b in map.Buildings)
        {
            Vector2 h = b.Footprint * 0.5f;
            float top = b.Base.Y + b.Size.Y + b.RoofHeight * 0.5f;
            boxes.Add(new ColliderBox(new Vector3(b.Base.X - h.X, b.Base.Y - 0.6f, b.Base.Z - h.Y), new Vector3(b.Base.X + h.X, top, b.Base.Z + h.Y), ColliderSurface.Building));
        }
        foreach (StreetEdge e in map.Edges)
            if (e.IsBridge) Bridge(map, e, boxes);
        foreach (WaterVolumeData w in map.Water)
            if (map.Terrain is null) boxes.Add(new ColliderBox(w.Min - new Vector3(0, 1f, 0), w.Max with { Y = w.Min.Y }, ColliderSurface.Barrier));
        if (!map.Wraps) Walls(map, boxes);
        if (map.Wraps) RepeatAcrossEdges(map, boxes);
        boxes.AddRange(WaterBodies(map));
        return boxes;
    }

    /// <summary>
    /// The water as bodies of water that neither touch nor overlap one another: boxes that share a
    /// whole face are merged, and boxes that touch (also across the wrapping map's edges) are one
    /// body, a single volume of several boxes with their copies past the edges. A truck crossing
    /// from one box of a river into the next never leaves the water.
    /// </summary>
    public static List<ColliderBox> WaterBodies(MapData map)
    {
        var boxes = new List<(Vector3 Min, Vector3 Max)>();
        foreach (WaterVolumeData w in map.Water) boxes.Add((w.Min, w.Max));
        MergeFaces(boxes);

        float s = map.WrapSize;
        var body = new int[boxes.Count];
        for (int i = 0; i < body.Length; i++) body[i] = i;
        int Root(int i) => body[i] == i ? i : body[i] = Root(body[i]);
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                if (Touch(boxes[i], boxes[j], map.Wraps ? s : 0f)) body[Root(j)] = Root(i);

        var ids = new Dictionary<int, int>();
        var result = new List<ColliderBox>();
        float band = s * 0.5f + WrapBand;
        for (int i = 0; i < boxes.Count; i++)
        {
            int id = ids.TryGetValue(Root(i), out int known) ? known : ids[Root(i)] = ids.Count;
            (Vector3 min, Vector3 max) = boxes[i];
            result.Add(new ColliderBox(min, max, ColliderSurface.Water) { Body = id });
            if (!map.Wraps) continue;
            for (int sx = -1; sx <= 1; sx++)
                for (int sz = -1; sz <= 1; sz++)
                {
                    if (sx == 0 && sz == 0) continue;
                    var shift = new Vector3(sx * s, 0, sz * s);
                    // Only the part that reaches past an edge, so the copy neither overlaps the box nor spreads further.
                    Vector3 lo = Vector3.Max(min + shift, new Vector3(-band, min.Y, -band));
                    Vector3 hi = Vector3.Min(max + shift, new Vector3(band, max.Y, band));
                    if (lo.X < hi.X && lo.Z < hi.Z) result.Add(new ColliderBox(lo, hi, ColliderSurface.Water) { Body = id });
                }
        }
        return result;
    }

    /// <summary>Joins boxes that share a whole face (a row of river cells becomes one box).</summary>
    private static void MergeFaces(List<(Vector3 Min, Vector3 Max)> boxes)
    {
        const float e = 0.001f;
        static bool Same(float a, float b) => MathF.Abs(a - b) < e;
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < boxes.Count && !merged; i++)
                for (int j = i + 1; j < boxes.Count && !merged; j++)
                {
                    (Vector3 a0, Vector3 a1) = boxes[i];
                    (Vector3 b0, Vector3 b1) = boxes[j];
                    if (!Same(a0.Y, b0.Y) || !Same(a1.Y, b1.Y)) continue;
                    bool alongX = Same(a0.Z, b0.Z) && Same(a1.Z, b1.Z) && (Same(a1.X, b0.X) || Same(b1.X, a0.X));
                    bool alongZ = Same(a0.X, b0.X) && Same(a1.X, b1.X) && (Same(a1.Z, b0.Z) || Same(b1.Z, a0.Z));
                    if (!alongX && !alongZ) continue;
                    boxes[i] = (Vector3.Min(a0, b0), Vector3.Max(a1, b1));
                    boxes.RemoveAt(j);
                    merged = true;
                }
        }
    }

    /// <summary>Whether two boxes touch or overlap, directly or (on a wrapping map of size <paramref name="wrap"/>) across an edge.</summary>
    internal static bool Touch((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b, float wrap)
    {
        const float e = 0.001f;
        int n = wrap > 0f ? 1 : 0;
        for (int sx = -n; sx <= n; sx++)
            for (int sz = -n; sz <= n; sz++)
            {
                var d = new Vector3(sx * wrap, 0, sz * wrap);
                Vector3 lo = b.Min + d, hi = b.Max + d;
                if (a.Min.X <= hi.X + e && lo.X <= a.Max.X + e && a.Min.Y <= hi.Y + e && lo.Y <= a.Max.Y + e && a.Min.Z <= hi.Z + e && lo.Z <= a.Max.Z + e)
                    return true;
            }
        return false;
    }

    /// <summary>Ground slabs under the whole map except the water, cut along the chunk grid.</summary>
    private static void Ground(MapData map, List<ColliderBox> boxes)
    {
        int n = (int)MathF.Ceiling((map.Max.X - map.Min.X) / map.ChunkSize);
        var holes = new List<(Vector2 Min, Vector2 Max)>();
        foreach (WaterVolumeData w in map.Water) holes.Add((new Vector2(w.Min.X, w.Min.Z), new Vector2(w.Max.X, w.Max.Z)));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                Vector2 min = map.Min + new Vector2(x, z) * map.ChunkSize, max = min + new Vector2(map.ChunkSize);
                foreach ((Vector2 a, Vector2 b) in MapMesher.Subtract(min, max, NearHoles(map, holes, min, max)))
                    boxes.Add(new ColliderBox(new Vector3(a.X, -GroundDepth, a.Y), new Vector3(b.X, 0f, b.Y), ColliderSurface.Road));
            }
    }

    private static List<(Vector2 Min, Vector2 Max)> NearHoles(MapData map, List<(Vector2 Min, Vector2 Max)> holes, Vector2 min, Vector2 max)
    {
        var list = new List<(Vector2, Vector2)>();
        foreach ((Vector2 a, Vector2 b) in holes)
            for (int sx = -1; sx <= 1; sx++)
                for (int sz = -1; sz <= 1; sz++)
                {
                    if (!map.Wraps && (sx != 0 || sz != 0)) continue;
                    var s = new Vector2(sx, sz) * map.WrapSize;
                    if (b.X + s.X > min.X && a.X + s.X < max.X && b.Y + s.Y > min.Y && a.Y + s.Y < max.Y) list.Add((a + s, b + s));
                }
        return list;
    }

    /// <summary>The deck from crossing to crossing, sloping between their heights, and its railings.</summary>
    private static void Bridge(MapData map, StreetEdge e, List<ColliderBox> boxes)
    {
        StreetNode na = map.Nodes[e.A], nb = map.Nodes[e.B];
        Vector3 a = na.Position, b = map.EdgeEnd(e);
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
        float half = e.Width * 0.5f + 1.6f, length = Vector3.Distance(a, b);
        Quaternion slope = Deck(a, b);
        Vector3 mid = (a + b) * 0.5f;
        Vector3 up = Vector3.Transform(Vector3.UnitY, slope), side = Vector3.Transform(Vector3.UnitX, slope);
        ColliderBox Piece(Vector3 centre, Vector3 size, ColliderSurface surface) =>
            new(centre - size * 0.5f, centre + size * 0.5f, surface) { Rotation = slope };
        boxes.Add(Piece(mid - up * 0.45f, new Vector3(2f * half, 0.9f, length), ColliderSurface.Road));
        float rail = length - (alongX ? na.HalfSizeX + nb.HalfSizeX : na.HalfSizeZ + nb.HalfSizeZ);
        Vector3 railMid = mid + Vector3.Transform(Vector3.UnitZ, slope) * ((alongX ? na.HalfSizeX - nb.HalfSizeX : na.HalfSizeZ - nb.HalfSizeZ) * 0.5f);
        for (int s = -1; s <= 1; s += 2)
            boxes.Add(Piece(railMid + side * s * (half + 0.15f) + up * 0.55f, new Vector3(0.3f, 1.1f, rail), ColliderSurface.Barrier));
    }

    /// <summary>The rotation whose forward axis runs from <paramref name="a"/> to <paramref name="b"/> (up stays as near vertical as it can).</summary>
    internal static Quaternion Deck(Vector3 a, Vector3 b) => Engine.Mathematics.Quat.LookRotation(b - a, Vector3.UnitY);

    /// <summary>Tall invisible walls round a bounded map (high enough for a flying truck).</summary>
    private static void Walls(MapData map, List<ColliderBox> boxes)
    {
        const float t = 10f, top = 1500f, bottom = -60f;
        Vector2 min = map.Min, max = map.Max;
        boxes.Add(new ColliderBox(new Vector3(min.X - t, bottom, min.Y - t), new Vector3(max.X + t, top, min.Y), ColliderSurface.Barrier));
        boxes.Add(new ColliderBox(new Vector3(min.X - t, bottom, max.Y), new Vector3(max.X + t, top, max.Y + t), ColliderSurface.Barrier));
        boxes.Add(new ColliderBox(new Vector3(min.X - t, bottom, min.Y), new Vector3(min.X, top, max.Y), ColliderSurface.Barrier));
        boxes.Add(new ColliderBox(new Vector3(max.X, bottom, min.Y), new Vector3(max.X + t, top, max.Y), ColliderSurface.Barrier));
        // A lid, so flying cannot leave either.
        boxes.Add(new ColliderBox(new Vector3(min.X - t, top, min.Y - t), new Vector3(max.X + t, top + t, max.Y + t), ColliderSurface.Barrier));
    }

    /// <summary>Copies of what reaches within <see cref="WrapBand"/> of an edge, placed past the opposite edge.</summary>
    private static void RepeatAcrossEdges(MapData map, List<ColliderBox> boxes)
    {
        float s = map.WrapSize, h = s * 0.5f;
        int count = boxes.Count;
        for (int i = 0; i < count; i++)
        {
            ColliderBox b = boxes[i];
            Vector3 c = b.Center;
            // Bring the box into the map square first (blocks across the edge are stored past it).
            Vector3 home = map.Wrap.ShiftToNearest(c, Vector3.Zero);
            Vector3 min = b.Min + home, max = b.Max + home;
            for (int sx = -1; sx <= 1; sx++)
                for (int sz = -1; sz <= 1; sz++)
                {
                    var shift = new Vector3(sx * s, 0, sz * s);
                    if (shift + home == Vector3.Zero) continue;
                    Vector3 lo = min + shift, hi = max + shift;
                    bool near = hi.X > -h - WrapBand && lo.X < h + WrapBand && hi.Z > -h - WrapBand && lo.Z < h + WrapBand;
                    if (near) boxes.Add(new ColliderBox(lo, hi, b.Surface) { Rotation = b.Rotation });
                }
        }
    }
}
