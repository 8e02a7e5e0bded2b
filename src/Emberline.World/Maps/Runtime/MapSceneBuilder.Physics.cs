using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.World.Maps.Data;

namespace Emberline.World.Maps.Runtime;

public static partial class MapSceneBuilder
{
    /// <summary>
    /// The static colliders, a few objects per chunk and kind, each holding many boxes. Ground,
    /// blocks, water and barriers are there from the start; buildings and the hill ground come in
    /// small groups that the map view switches on, those near the camera at once and the rest one
    /// per frame, since thousands of static bodies made at once would hold up the start.
    /// </summary>
    private static (GameObject[] Groups, Vector3[] Centres) BuildPhysics(List<ColliderBox> boxes, List<(string Name, Vector3 Center, Vector3[] Vertices, int[] Indices)> terrain, MapData map, GameObject root)
    {
        var holder = new GameObject("Colliders", root.Transform);
        var streamed = new GameObject("Nearby Colliders", root.Transform);
        var groups = new Dictionary<(int, int, ColliderSurface, int), GameObject>();
        var later = new Dictionary<GameObject, BoxesOnFirstShow>();
        var counts = new Dictionary<(int, int, ColliderSurface), int>();
        var nearby = new List<GameObject>();
        var centres = new List<Vector3>();
        int road = Layer("Road"), buildings = Layer("Buildings"), water = Layer("Water");
        var bodies = new SortedDictionary<int, List<ColliderBox>>();
        foreach (ColliderBox box in boxes)
        {
            Vector3 c = box.Center;
            if (box.Surface == ColliderSurface.Water)
            {
                if (!bodies.TryGetValue(box.Body, out List<ColliderBox>? parts)) bodies[box.Body] = parts = new List<ColliderBox>();
                parts.Add(box);
                continue;
            }
            if (box.IsTurned)
            {
                // A turned box needs an object of its own to carry the rotation; there are few.
                var turned = new GameObject(box.Surface + " (turned)", holder.Transform, c) { Layer = box.Surface == ColliderSurface.Road ? road : Layers.Default };
                turned.Transform.Rotation = box.Rotation;
                turned.AddComponent<BoxCollider>(b => b.Size = box.Size);
                continue;
            }
            int cx = (int)MathF.Floor((c.X - map.Min.X) / map.ChunkSize), cz = (int)MathF.Floor((c.Z - map.Min.Y) / map.ChunkSize);
            // Groups that join the physics near the camera hold few boxes, so one joins in a frame without a stall.
            int n = counts.TryGetValue((cx, cz, box.Surface), out int seen) ? seen : 0;
            counts[(cx, cz, box.Surface)] = n + 1;
            int part = box.Surface == ColliderSurface.Building ? n / NearbyGroupSize : 0;
            if (!groups.TryGetValue((cx, cz, box.Surface, part), out GameObject? go))
            {
                var at = new Vector3(map.Min.X + (cx + 0.5f) * map.ChunkSize, 0, map.Min.Y + (cz + 0.5f) * map.ChunkSize);
                bool near = box.Surface == ColliderSurface.Building;
                go = new GameObject($"{box.Surface} {cx},{cz}", near ? streamed.Transform : holder.Transform, at);
                go.Layer = box.Surface switch
                {
                    ColliderSurface.Road => road,
                    ColliderSurface.Building => buildings,
                    ColliderSurface.Water => water,
                    _ => Layers.Default,
                };
                if (box.Surface == ColliderSurface.Water) go.Tag = Tags.Water;
                if (near)
                {
                    go.SetActive(false);
                    nearby.Add(go);
                    centres.Add(at);
                    later[go] = go.AddComponent<BoxesOnFirstShow>();
                }
                groups[(cx, cz, box.Surface, part)] = go;
            }
            Vector3 local = c - go.Transform.Position;
            if (later.TryGetValue(go, out BoxesOnFirstShow? pending))
            {
                pending.Boxes.Add((local, box.Size));
                continue;
            }
            go.AddComponent<BoxCollider>(b =>
            {
                b.Center = local;
                b.Size = box.Size;
                b.IsTrigger = box.Surface == ColliderSurface.Water;
            });
        }
        foreach ((int id, List<ColliderBox> parts) in bodies) WaterBody(holder.Transform, id, parts, water);
        foreach ((string name, Vector3 centre, Vector3[] vertices, int[] indices) in terrain)
        {
            var go = new GameObject(name, streamed.Transform) { Layer = road };
            go.SetActive(false);
            go.AddComponent<MeshCollider>().SetTriangles(vertices, indices);
            nearby.Add(go);
            centres.Add(centre);
        }
        return (nearby.ToArray(), centres.ToArray());
    }

    private const int NearbyGroupSize = 48;

    /// <summary>One body of water: a single trigger volume tagged "Water" made of its boxes.</summary>
    private static void WaterBody(Transform holder, int id, List<ColliderBox> parts, int layer)
    {
        Vector3 min = parts[0].Min, max = parts[0].Max;
        foreach (ColliderBox p in parts)
        {
            min = Vector3.Min(min, p.Min);
            max = Vector3.Max(max, p.Max);
        }
        var go = new GameObject("Water " + id, holder, ((min + max) * 0.5f) with { Y = 0f }) { Layer = layer, Tag = Tags.Water };
        var local = new (Vector3 Center, Vector3 Size)[parts.Count];
        for (int i = 0; i < parts.Count; i++) local[i] = (parts[i].Center - go.Transform.Position, parts[i].Size);
        go.AddComponent<BoxSetCollider>(b =>
        {
            b.IsTrigger = true;
            b.SetBoxes(local);
        });
    }

    private static int Layer(string name) => Layers.NameToLayer(name) is var l && l >= 0 ? l : Layers.Define(name);

    /// <summary>The ground of a hilly map: its height grid as triangles, one piece per chunk.</summary>
    private static List<(string Name, Vector3 Center, Vector3[] Vertices, int[] Indices)> TerrainPieces(MapData map)
    {
        var pieces = new List<(string, Vector3, Vector3[], int[])>();
        if (map.Terrain is not { } t) return pieces;
        int per = Math.Max(1, (int)MathF.Round(map.ChunkSize / t.CellSize));
        for (int z0 = 0; z0 < t.CountZ; z0 += per)
            for (int x0 = 0; x0 < t.CountX; x0 += per)
            {
                int x1 = Math.Min(t.CountX, x0 + per), z1 = Math.Min(t.CountZ, z0 + per);
                int w = x1 - x0 + 1;
                var verts = new Vector3[w * (z1 - z0 + 1)];
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                        verts[(z - z0) * w + (x - x0)] = t.Point(x, z);
                var idx = new int[(x1 - x0) * (z1 - z0) * 6];
                int n = 0;
                for (int z = 0; z < z1 - z0; z++)
                    for (int x = 0; x < x1 - x0; x++)
                    {
                        int i00 = z * w + x, i10 = i00 + 1, i01 = i00 + w, i11 = i01 + 1;
                        // Same diagonal as the height lookup: (00, 11, 10) and (00, 01, 11), facing up.
                        idx[n++] = i00; idx[n++] = i11; idx[n++] = i10;
                        idx[n++] = i00; idx[n++] = i01; idx[n++] = i11;
                    }
                pieces.Add(($"Terrain {x0},{z0}", t.Point((x0 + x1) / 2, (z0 + z1) / 2), verts, idx));
            }
        return pieces;
    }
}
