/*
 * Build runs the mesher first, then makes an object for each chunk that has meshes and records its
 * transform, centre and switchable renderers. Those records go to a MapChunkView, which uses them
 * every frame. The spawn point, colliders and optional traffic lanes follow under the same root,
 * and the returned MapScene holds the results with totals of what was built.
 */
using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Traffic;

namespace Emberline.World.Maps;

/// <summary>
/// Builds a map into the scene: one object per chunk holding its merged meshes, the view helper
/// that draws the wrapped copies and the nearby detail, the colliders and water volumes, the
/// spawn point and the traffic lanes.
/// </summary>
public static partial class MapSceneBuilder
{
    /// <summary>
    /// Both materials are static and shared by the renderers of every map built, so changing one at
    /// run time changes them all.
    /// </summary>
    private static readonly Material s_opaque = new() { Name = "Map", Color = Color.White };
    private static readonly Material s_water = new() { Name = "Map Water", Color = Color.White, Opacity = 0.88f };

    public static MapScene Build(MapData map, MapSceneOptions? options = null, Transform? parent = null)
    {
        options ??= MapSceneOptions.Default;
        var root = new GameObject("Map " + map.Id + " " + map.Name, parent);
        var mesher = new MapMesher(map, options);
        IReadOnlyList<ChunkGeometry> chunks = mesher.Build();

        var chunkRoots = new List<Transform>();
        var centres = new List<Vector3>();
        var near = new List<MeshRenderer[]>();
        var distant = new List<MeshRenderer[]>();
        int meshes = 0, vertices = 0;
        var scenery = new GameObject("Scenery", root.Transform);
        foreach (ChunkGeometry c in chunks)
        {
            List<Mesh> far = c.FarMeshes, detail = c.NearMeshes, water = c.WaterMeshes, simple = c.DistantMeshes;
            // An empty chunk is left out of every list, so the indices stay aligned and ChunkCount
            // does not include it.
            if (far.Count + detail.Count + water.Count + simple.Count == 0) continue;
            var chunk = new GameObject($"Chunk {c.X},{c.Z}", scenery.Transform, c.Center);
            // Renderers are static only on a map that does not wrap, because on a wrapping map the
            // view moves the chunk transforms.
            foreach (Mesh m in far) AddRenderer(chunk, m, s_opaque, !map.Wraps);
            foreach (Mesh m in water) AddRenderer(chunk, m, s_water, !map.Wraps);
            var nearList = new List<MeshRenderer>();
            foreach (Mesh m in detail) nearList.Add(AddRenderer(chunk, m, s_opaque, !map.Wraps));
            var distantList = new List<MeshRenderer>();
            foreach (Mesh m in simple) distantList.Add(AddRenderer(chunk, m, s_opaque, !map.Wraps));
            foreach (Mesh m in simple) vertices += m.VertexCount;
            meshes += far.Count + detail.Count + water.Count + simple.Count;
            foreach (Mesh m in far) vertices += m.VertexCount;
            foreach (Mesh m in detail) vertices += m.VertexCount;
            foreach (Mesh m in water) vertices += m.VertexCount;
            chunkRoots.Add(chunk.Transform);
            centres.Add(c.Center);
            near.Add(nearList.ToArray());
            distant.Add(distantList.ToArray());
        }
        root.AddComponent<MapChunkView>(v =>
        {
            // A size above zero makes UpdateView move the chunks; at zero they stay at their
            // centres.
            v.WrapSize = map.WrapSize;
            v.ChunkSize = map.ChunkSize;
            v.DetailDistance = options.DetailDistance;
            v.Chunks = chunkRoots.ToArray();
            v.Centres = centres.ToArray();
            v.Detail = near.ToArray();
            v.Distant = distant.ToArray();
        });

        var spawn = new GameObject("Spawn Point", root.Transform);
        spawn.Transform.SetPositionAndRotation(map.Spawn.Position, map.Spawn.Rotation);

        // The colliders hang from the root and not from the chunks, so they stay in place when the
        // view moves a chunk across the wrap.
        BuildPhysics(map, root);

        // Stays null in the result when traffic is switched off.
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

    /// <summary>
    /// Gives the mesh a child object of its own and returns the renderer so the caller can collect
    /// it.
    /// </summary>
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

    /// <summary>Colliders and water volumes; filled in once the physics layer is available.</summary>
    static partial void BuildPhysics(MapData map, GameObject root);
}
