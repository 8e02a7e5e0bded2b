/*
 * Turns the collision boxes of a map into colliders grouped by chunk cell and surface, and gives
 * hilly maps triangle colliders for their ground. Build calls BuildPhysics once the map's root
 * object exists, and everything made here hangs under a single holder below that root.
 * TerrainColliders reuses the road layer that BuildPhysics looked up.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.World.Maps;

public static partial class MapSceneBuilder
{
    /// <summary>The static colliders, a few objects per chunk and kind, each holding many boxes.</summary>
    static partial void BuildPhysics(MapData map, GameObject root)
    {
        var holder = new GameObject("Colliders", root.Transform);
        // The surface is part of the key because layer and tag belong to the whole object, so
        // boxes of different surfaces cannot share one.
        var groups = new Dictionary<(int, int, ColliderSurface), GameObject>();
        int road = Layer("Road"), buildings = Layer("Buildings"), water = Layer("Water");
        foreach (ColliderBox box in MapColliders.Collect(map))
        {
            Vector3 c = box.Center;
            // Min is a 2D point, so its Y is the world Z. Floor keeps cells even below the
            // minimum: with Min.X -100 and ChunkSize 50, X -120 gives -0.4 and cell -1, where a
            // plain cast would give 0.
            int cx = (int)MathF.Floor((c.X - map.Min.X) / map.ChunkSize), cz = (int)MathF.Floor((c.Z - map.Min.Y) / map.ChunkSize);
            if (!groups.TryGetValue((cx, cz, box.Surface), out GameObject? go))
            {
                var at = new Vector3(map.Min.X + (cx + 0.5f) * map.ChunkSize, 0, map.Min.Y + (cz + 0.5f) * map.ChunkSize);
                go = new GameObject($"{box.Surface} {cx},{cz}", holder.Transform, at);
                go.Layer = box.Surface switch
                {
                    ColliderSurface.Road => road,
                    ColliderSurface.Building => buildings,
                    ColliderSurface.Water => water,
                    _ => Layers.Default,
                };
                if (box.Surface == ColliderSurface.Water) go.Tag = Tags.Water;
                groups[(cx, cz, box.Surface)] = go;
            }
            Vector3 local = c - go.Transform.Position;
            go.AddComponent<BoxCollider>(b =>
            {
                b.Center = local;
                b.Size = box.Size;
                // Water is a trigger, so bodies pass into it instead of resting on top.
                b.IsTrigger = box.Surface == ColliderSurface.Water;
            });
        }
        if (map.Terrain is not null) TerrainColliders(map, holder, road);
    }

    /// <summary>
    /// A negative lookup result counts as an undefined name, which is then defined.
    /// </summary>
    private static int Layer(string name) => Layers.NameToLayer(name) is var l && l >= 0 ? l : Layers.Define(name);

    /// <summary>The ground of a hilly map: its height grid as triangle colliders, one per chunk.</summary>
    private static void TerrainColliders(MapData map, GameObject holder, int layer)
    {
        MapTerrain t = map.Terrain!;
        // Whole cells per chunk, at least 1 so the loops below advance. ChunkSize 100 with
        // CellSize 12 gives 8.33, so 8.
        int per = Math.Max(1, (int)MathF.Round(map.ChunkSize / t.CellSize));
        for (int z0 = 0; z0 < t.CountZ; z0 += per)
            for (int x0 = 0; x0 < t.CountX; x0 += per)
            {
                // The last patch is cut short at the grid's end. Points run up to and including x1
                // and z1, so neighbouring patches repeat their border points and leave no gap.
                int x1 = Math.Min(t.CountX, x0 + per), z1 = Math.Min(t.CountZ, z0 + per);
                int w = x1 - x0 + 1;
                var verts = new Vector3[w * (z1 - z0 + 1)];
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                        verts[(z - z0) * w + (x - x0)] = t.Point(x, z);
                var idx = new List<int>((x1 - x0) * (z1 - z0) * 6);
                for (int z = 0; z < z1 - z0; z++)
                    for (int x = 0; x < x1 - x0; x++)
                    {
                        // Corner indices in the row-by-row vertex array. With 8 cells per row w is
                        // 9, so cell (2, 1) has corners 11, 12, 20 and 21.
                        int i00 = z * w + x, i10 = i00 + 1, i01 = i00 + w, i11 = i01 + 1;
                        // Same diagonal as the height lookup: (00, 11, 10) and (00, 01, 11).
                        idx.AddRange([i00, i11, i10, i00, i01, i11]);
                    }
                var go = new GameObject($"Terrain {x0},{z0}", holder.Transform) { Layer = layer };
                go.AddComponent<MeshCollider>().SetTriangles(verts, idx.ToArray());
            }
    }
}
