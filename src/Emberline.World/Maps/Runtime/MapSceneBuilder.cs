using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Traffic;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;
using Emberline.World.Maps.Meshing;
using Emberline.World.Maps.Traffic;

namespace Emberline.World.Maps.Runtime;

/// <summary>
/// Builds a map into the scene: one object per chunk holding its merged meshes, the view helper
/// that draws the wrapped copies and the nearby detail, the colliders and water volumes, the
/// spawn point and the traffic lanes.
/// </summary>
public static partial class MapSceneBuilder
{
    private static readonly Material s_opaque = new() { Name = "Map", Color = Color.White };
    private static readonly Material s_water = new() { Name = "Map Water", Color = Color.White, Opacity = 0.88f };

    public static MapScene Build(MapData map, MapSceneOptions? options = null, Transform? parent = null)
    {
        options ??= MapSceneOptions.Default;
        return Create(Prepare(map, options), options, parent);
    }

    /// <summary>
    /// Builds every map of the catalogue. The pure work (generating, merging meshes, listing
    /// colliders) runs for all maps at once on worker threads; the scene objects are made on the
    /// calling thread, each map as soon as its part is ready.
    /// </summary>
    public static List<MapScene> BuildAll(MapSceneOptions? options = null, Transform? parent = null)
    {
        options ??= MapSceneOptions.Default;
        var work = new Task<Prepared>[MapCatalog.Count];
        for (int id = 0; id < work.Length; id++)
        {
            int map = id;
            work[id] = Task.Run(() => Prepare(MapCatalog.Get(map), options));
        }
        var scenes = new List<MapScene>(work.Length);
        foreach (Task<Prepared> w in work) scenes.Add(Create(w.GetAwaiter().GetResult(), options, parent));
        return scenes;
    }

    /// <summary>What a map needs before its objects can be made; touches no scene state.</summary>
    private sealed class Prepared
    {
        public required MapData Map;
        public required IReadOnlyList<ChunkGeometry> Chunks;
        public required List<ColliderBox> Boxes;
        public required List<(string Name, Vector3 Center, Vector3[] Vertices, int[] Indices)> Terrain;
    }

    private static Prepared Prepare(MapData map, MapSceneOptions options) => new()
    {
        Map = map,
        Chunks = new MapMesher(map, options).Build(),
        Boxes = MapColliders.Collect(map),
        Terrain = TerrainPieces(map),
    };

    private static MapScene Create(Prepared prepared, MapSceneOptions options, Transform? parent)
    {
        MapData map = prepared.Map;
        IReadOnlyList<ChunkGeometry> chunks = prepared.Chunks;
        var root = new GameObject("Map " + map.Id + " " + map.Name, parent);

        var chunkRoots = new List<Transform>();
        var centres = new List<Vector3>();
        var near = new List<MeshRenderer[]>();
        var distant = new List<MeshRenderer[]>();
        var skyline = new List<MeshRenderer[]>();
        int meshes = 0, vertices = 0;
        var scenery = new GameObject("Scenery", root.Transform);
        foreach (ChunkGeometry c in chunks)
        {
            if (c.NearView.Count + c.MidView.Count + c.FarView.Count + c.WaterMeshes.Count == 0) continue;
            var chunk = new GameObject($"Chunk {c.X},{c.Z}", scenery.Transform, c.Center);
            foreach (Mesh m in c.WaterMeshes) AddRenderer(chunk, m, s_water, !map.Wraps);
            MeshRenderer[] View(List<Mesh> list)
            {
                var r = new MeshRenderer[list.Count];
                for (int k = 0; k < list.Count; k++)
                {
                    r[k] = AddRenderer(chunk, list[k], s_opaque, !map.Wraps);
                    vertices += list[k].VertexCount;
                }
                meshes += list.Count;
                return r;
            }
            near.Add(View(c.NearView));
            distant.Add(View(c.MidView));
            skyline.Add(View(c.FarView));
            // Until a camera says otherwise, each chunk shows its near version only.
            foreach (MeshRenderer r in distant[^1]) r.Enabled = false;
            foreach (MeshRenderer r in skyline[^1]) r.Enabled = false;
            meshes += c.WaterMeshes.Count;
            chunkRoots.Add(chunk.Transform);
            centres.Add(c.Center);
        }

        var spawn = new GameObject("Spawn Point", root.Transform);
        spawn.Transform.SetPositionAndRotation(map.Spawn.Position, map.Spawn.Rotation);

        (GameObject[] nearbyColliders, Vector3[] colliderCentres) = BuildPhysics(prepared.Boxes, prepared.Terrain, map, root);

        root.AddComponent<MapChunkView>(v =>
        {
            v.Wrap = map.Wrap;
            v.ChunkSize = map.ChunkSize;
            v.DetailDistance = options.DetailDistance;
            v.Chunks = chunkRoots.ToArray();
            v.Centres = centres.ToArray();
            v.Detail = near.ToArray();
            v.Distant = distant.ToArray();
            v.Skyline = skyline.ToArray();
            v.StandInDistance = options.StandInDistance;
            v.NearbyColliders = nearbyColliders;
            v.ColliderCentres = colliderCentres;
            v.ColliderCosts = ColliderCosts(nearbyColliders);
        });

        MapTrafficData? traffic = null;
        if (options.BuildTraffic)
        {
            var lanes = new GameObject("Traffic Lanes", root.Transform);
            traffic = TrafficNetworkBuilder.Build(map.Traffic, lanes.Transform);
        }

        return new MapScene
        {
            Data = map,
            Root = root,
            SpawnPoint = spawn.Transform,
            Traffic = traffic,
            ChunkCount = chunkRoots.Count,
            MeshCount = meshes,
            VertexCount = vertices,
        };
    }

    /// <summary>What switching each group on costs, in boxes; a triangle of hill ground costs about a sixteenth of a box.</summary>
    private static int[] ColliderCosts(GameObject[] groups)
    {
        var costs = new int[groups.Length];
        for (int i = 0; i < groups.Length; i++)
        {
            int boxes = groups[i].GetComponents<Engine.Physics.BoxCollider>().Length;
            int triangles = 0;
            foreach (Engine.Physics.MeshCollider m in groups[i].GetComponents<Engine.Physics.MeshCollider>()) triangles += m.TriangleCount;
            costs[i] = Math.Max(1, boxes + triangles / 16);
        }
        return costs;
    }

    private static MeshRenderer AddRenderer(GameObject chunk, Mesh mesh, Material material, bool isStatic)
    {
        var go = new GameObject(mesh.Name, chunk.Transform);
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.IsStatic = isStatic;
        });
    }

}
