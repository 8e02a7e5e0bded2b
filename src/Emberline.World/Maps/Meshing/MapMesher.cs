using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Runtime;

namespace Emberline.World.Maps.Meshing;

/// <summary>
/// Builds the merged meshes of a map, chunk by chunk. Each piece of scenery goes to the chunk
/// its centre lies in (on the wrapping map after bringing it into the map square), drawn
/// relative to that chunk's centre.
/// </summary>
internal sealed partial class MapMesher
{
    private readonly MapData _map;
    private readonly MapSceneOptions _options;
    private readonly int _count;
    private readonly ChunkGeometry[] _chunks;

    public MapMesher(MapData map, MapSceneOptions options)
    {
        _map = map;
        _options = options;
        _count = Math.Max(1, (int)MathF.Ceiling((map.Max.X - map.Min.X) / map.ChunkSize));
        _chunks = new ChunkGeometry[_count * _count];
        for (int z = 0; z < _count; z++)
            for (int x = 0; x < _count; x++)
                _chunks[z * _count + x] = new ChunkGeometry
                {
                    X = x,
                    Z = z,
                    Center = new Vector3(map.Min.X + (x + 0.5f) * map.ChunkSize, 0, map.Min.Y + (z + 0.5f) * map.ChunkSize),
                };
    }

    public int ChunksPerSide => _count;

    /// <summary>Sorts every piece of scenery into its chunk, then builds the chunks' meshes side by side (each chunk in the same order every time).</summary>
    public IReadOnlyList<ChunkGeometry> Build()
    {
        var jobs = new List<Action<ChunkGeometry>>[_chunks.Length];
        for (int i = 0; i < jobs.Length; i++) jobs[i] = new List<Action<ChunkGeometry>>();
        void Add(Vector3 at, Action<ChunkGeometry, Vector3> emit)
        {
            (ChunkGeometry c, Vector3 o) = Home(at);
            jobs[c.Z * _count + c.X].Add(chunk => emit(chunk, o));
        }
        foreach (BlockData b in _map.Blocks) Add(new Vector3(b.Center.X, 0, b.Center.Y), (c, o) => EmitBlock(c, o, b));
        foreach (StreetEdge e in _map.Edges) Add((_map.Nodes[e.A].Position + _map.EdgeEnd(e)) * 0.5f, (c, o) => EmitStreet(c, o, e));
        if (_map.Terrain is not null)
            foreach (StreetNode n in _map.Nodes) Add(n.Position, (c, o) => DrapedSquare(c, o, n));
        foreach (BuildingData b in _map.Buildings) Add(b.Base, (c, o) => EmitBuilding(c, o, b));
        foreach (WaterVolumeData w in _map.Water) Add(((w.Min + w.Max) * 0.5f) with { Y = 0 }, (c, o) => EmitWater(c, o, w));
        foreach (TreeData t in _map.Trees) Add(t.Position, (c, o) => EmitTree(c, o, t));
        for (int i = 0; i < _map.Props.Count; i++)
        {
            PropData p = _map.Props[i];
            int variant = i;
            Add(p.Position, (c, o) => EmitProp(c, o, p, variant));
        }
        Parallel.For(0, _chunks.Length, i =>
        {
            ChunkGeometry c = _chunks[i];
            EmitGround(c);
            foreach (Action<ChunkGeometry> job in jobs[i]) job(c);
            EmitEdges(c);
            c.Finish();
        });
        return _chunks;
    }

    /// <summary>The chunk of a point, and the offset that brings the point (and whatever it belongs to) into that chunk's frame.</summary>
    private (ChunkGeometry Chunk, Vector3 Offset) Home(Vector3 p)
    {
        Vector3 wrapped = _map.Wrap.Fold(p);
        int x = Math.Clamp((int)MathF.Floor((wrapped.X - _map.Min.X) / _map.ChunkSize), 0, _count - 1);
        int z = Math.Clamp((int)MathF.Floor((wrapped.Z - _map.Min.Y) / _map.ChunkSize), 0, _count - 1);
        ChunkGeometry c = _chunks[z * _count + x];
        Vector3 shift = wrapped - p;
        shift.Y = 0;
        return (c, shift - c.Center);
    }

    // ---- primitive helpers (all take positions already in the chunk's frame) --------------

    /// <summary>A horizontal rectangle facing up.</summary>
    private static void Flat(MeshWriter b, Vector2 min, Vector2 max, float y, Vector3 o, Color c)
        => b.Quad(new Vector3(min.X, y, min.Y) + o, new Vector3(min.X, y, max.Y) + o, new Vector3(max.X, y, max.Y) + o, new Vector3(max.X, y, min.Y) + o, c);

    /// <summary>A vertical wall from <paramref name="p0"/> along the unit <paramref name="t"/> for <paramref name="width"/>; it faces cross(up, t).</summary>
    private static void Wall(MeshWriter b, Vector3 p0, Vector3 t, float width, float y0, float y1, Color c)
    {
        Vector3 a = p0 with { Y = y0 }, bb = p0 with { Y = y1 };
        Vector3 d = a + t * width, cc = bb + t * width;
        // Normal is cross(up, t): for t = +Z the wall faces +X.
        b.Quad(a, bb, cc, d, c);
    }

    /// <summary>The four side faces of an axis-aligned box, facing outward.</summary>
    private static void Sides(MeshWriter b, Vector2 min, Vector2 max, float y0, float y1, Vector3 o, Color c)
    {
        Wall(b, new Vector3(max.X, 0, min.Y) + o, Vector3.UnitZ, max.Y - min.Y, y0 + o.Y, y1 + o.Y, c);
        Wall(b, new Vector3(min.X, 0, max.Y) + o, -Vector3.UnitZ, max.Y - min.Y, y0 + o.Y, y1 + o.Y, c);
        Wall(b, new Vector3(max.X, 0, max.Y) + o, -Vector3.UnitX, max.X - min.X, y0 + o.Y, y1 + o.Y, c);
        Wall(b, new Vector3(min.X, 0, min.Y) + o, Vector3.UnitX, max.X - min.X, y0 + o.Y, y1 + o.Y, c);
    }
}
