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
    /// colliders) runs on worker threads; the scene objects are made on the calling thread.
    /// With <paramref name="deferred"/>, only map 0 is made now: every other map gets its root
    /// (inactive), spawn point and traffic lanes at once, while its scenery and colliders are
    /// prepared on a worker after map 0's and made the first time its root is shown, exactly as
    /// they would have been made now.
    /// </summary>
    public static List<MapScene> BuildAll(MapSceneOptions? options = null, Transform? parent = null, bool deferred = false)
    {
        options ??= MapSceneOptions.Default;
        var scenes = new List<MapScene>(MapCatalog.Count);
        if (!deferred)
        {
            var work = new Task<Prepared>[MapCatalog.Count];
            for (int id = 0; id < work.Length; id++)
            {
                int map = id;
                work[id] = Task.Run(() => Prepare(MapCatalog.Get(map), options));
            }
            foreach (Task<Prepared> w in work) scenes.Add(Create(w.GetAwaiter().GetResult(), options, parent));
            return scenes;
        }

        Task<Prepared>[] started = TakeStarted(options) ?? Start(options);
        Prepared first = started[0].GetAwaiter().GetResult();
        for (int id = 1; id < started.Length; id++)
            scenes.Add(CreateDeferred(MapCatalog.Get(id), started[id], options, parent));
        scenes.Insert(0, Create(first, options, parent));
        return scenes;
    }

    private static Task<Prepared>[]? s_started;
    private static MapSceneOptions? s_startedOptions;
    private static readonly object s_startLock = new();

    /// <summary>
    /// Starts preparing the maps on worker threads (map 0 first, the others after it, so it has
    /// every core to itself), for a deferred <see cref="BuildAll"/> with the same options to pick
    /// up: called as early as the game can, so the work overlaps the start of the process.
    /// </summary>
    public static void StartPreparing(MapSceneOptions? options = null)
    {
        options ??= MapSceneOptions.Default;
        lock (s_startLock)
        {
            if (s_started is not null) return;
            s_started = Start(options);
            s_startedOptions = options;
        }
    }

    private static Task<Prepared>[]? TakeStarted(MapSceneOptions options)
    {
        lock (s_startLock)
        {
            Task<Prepared>[]? work = ReferenceEquals(s_startedOptions, options) ? s_started : null;
            s_started = null;
            s_startedOptions = null;
            return work;
        }
    }

    private static Task<Prepared>[] Start(MapSceneOptions options)
    {
        var work = new Task<Prepared>[MapCatalog.Count];
        for (int id = 0; id < work.Length; id++)
        {
            int map = id;
            Task<MapData> data = Task.Run(() => MapCatalog.Get(map));
            work[id] = id == 0
                ? data.ContinueWith(d => Prepare(d.GetAwaiter().GetResult(), options), TaskScheduler.Default)
                : Task.WhenAll(data, work[0]).ContinueWith(_ => Prepare(data.GetAwaiter().GetResult(), options), TaskScheduler.Default);
        }
        // The traffic lanes after the maps: the menu waits for the maps, not for every street's
        // lanes, which are wanted only as the lane objects are made over the first frames.
        Task.WhenAll(work).ContinueWith(static done =>
        {
            foreach (Prepared p in done.GetAwaiter().GetResult()) _ = p.Map.Traffic;
        }, TaskScheduler.Default);
        return work;
    }

    /// <summary>What a map needs before its objects can be made; touches no scene state.</summary>
    internal sealed class Prepared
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
        var root = new GameObject("Map " + map.Id + " " + map.Name, parent);
        (int chunks, int meshes, int vertices) = CreateScenery(prepared, root, out SceneryParts parts);
        Transform spawn = CreateSpawn(map, root);
        CreatePhysicsAndView(prepared, options, root, parts);
        MapTrafficData? traffic = CreateTraffic(map, options, root);
        return new MapScene
        {
            Data = map,
            Root = root,
            SpawnPoint = spawn,
            Traffic = traffic,
            ChunkCount = chunks,
            MeshCount = meshes,
            VertexCount = vertices,
        };
    }

    /// <summary>A map whose scenery and colliders are made when its root is first shown; the root starts hidden.</summary>
    private static MapScene CreateDeferred(MapData map, Task<Prepared> prepared, MapSceneOptions options, Transform? parent)
    {
        var root = new GameObject("Map " + map.Id + " " + map.Name, parent);
        root.SetActive(false);
        Transform spawn = CreateSpawn(map, root);
        MapTrafficData? traffic = CreateTraffic(map, options, root);
        root.AddComponent<DeferredMapContent>(c => c.Make = () => MakeDeferredContent(prepared.GetAwaiter().GetResult(), options, root));
        return new MapScene { Data = map, Root = root, SpawnPoint = spawn, Traffic = traffic };
    }

    private static void MakeDeferredContent(Prepared prepared, MapSceneOptions options, GameObject root)
    {
        CreateScenery(prepared, root, out SceneryParts parts);
        CreatePhysicsAndView(prepared, options, root, parts);
        // The same order of objects as a map made at once: scenery, spawn point, colliders, nearby colliders, lanes.
        Transform t = root.Transform;
        string[] order = ["Scenery", "Spawn Point", "Colliders", "Nearby Colliders"];
        for (int i = 0; i < order.Length; i++)
            for (int k = 0; k < t.ChildCount; k++)
                if (t.GetChild(k).GameObject.Name == order[i])
                {
                    t.GetChild(k).SetSiblingIndex(i);
                    break;
                }
    }

    private sealed class SceneryParts
    {
        public readonly List<Transform> ChunkRoots = new();
        public readonly List<Vector3> Centres = new();
        public readonly List<MeshRenderer[]> Near = new(), Distant = new(), Skyline = new();
    }

    private static (int Chunks, int Meshes, int Vertices) CreateScenery(Prepared prepared, GameObject root, out SceneryParts parts)
    {
        MapData map = prepared.Map;
        parts = new SceneryParts();
        int meshes = 0, vertices = 0;
        var scenery = new GameObject("Scenery", root.Transform);
        foreach (ChunkGeometry c in prepared.Chunks)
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
            parts.Near.Add(View(c.NearView));
            parts.Distant.Add(View(c.MidView));
            parts.Skyline.Add(View(c.FarView));
            // Until a camera says otherwise, each chunk shows its near version only.
            foreach (MeshRenderer r in parts.Distant[^1]) r.Enabled = false;
            foreach (MeshRenderer r in parts.Skyline[^1]) r.Enabled = false;
            meshes += c.WaterMeshes.Count;
            parts.ChunkRoots.Add(chunk.Transform);
            parts.Centres.Add(c.Center);
        }
        return (parts.ChunkRoots.Count, meshes, vertices);
    }

    private static Transform CreateSpawn(MapData map, GameObject root)
    {
        var spawn = new GameObject("Spawn Point", root.Transform);
        spawn.Transform.SetPositionAndRotation(map.Spawn.Position, map.Spawn.Rotation);
        return spawn.Transform;
    }

    private static void CreatePhysicsAndView(Prepared prepared, MapSceneOptions options, GameObject root, SceneryParts parts)
    {
        MapData map = prepared.Map;
        (GameObject[] nearbyColliders, Vector3[] colliderCentres) = BuildPhysics(prepared.Boxes, prepared.Terrain, map, root);
        root.AddComponent<MapChunkView>(v =>
        {
            v.Wrap = map.Wrap;
            v.ChunkSize = map.ChunkSize;
            v.DetailDistance = options.DetailDistance;
            v.Chunks = parts.ChunkRoots.ToArray();
            v.Centres = parts.Centres.ToArray();
            v.Detail = parts.Near.ToArray();
            v.Distant = parts.Distant.ToArray();
            v.Skyline = parts.Skyline.ToArray();
            v.StandInDistance = options.StandInDistance;
            v.NearbyColliders = nearbyColliders;
            v.ColliderCentres = colliderCentres;
            v.ColliderCosts = ColliderCosts(nearbyColliders);
        });
    }

    private static MapTrafficData? CreateTraffic(MapData map, MapSceneOptions options, GameObject root)
    {
        if (!options.BuildTraffic) return null;
        var lanes = new GameObject("Traffic Lanes", root.Transform);
        if (options.TrafficLanesPerFrame <= 0) return TrafficNetworkBuilder.Build(map.Traffic, lanes.Transform);
        // The loader must run while the map itself is still hidden.
        var loader = new GameObject("Traffic Lanes Loader " + map.Id);
        return TrafficNetworkBuilder.BuildOverFrames(() => map.Traffic, lanes.Transform, loader, options.TrafficLanesPerFrame);
    }

    /// <summary>What switching each group on costs, in boxes; a triangle of hill ground costs about a sixteenth of a box.</summary>
    private static int[] ColliderCosts(GameObject[] groups)
    {
        var costs = new int[groups.Length];
        for (int i = 0; i < groups.Length; i++)
        {
            int boxes = groups[i].GetComponents<Engine.Physics.BoxCollider>().Length + (groups[i].GetComponent<BoxesOnFirstShow>()?.Boxes.Count ?? 0);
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
