/*
 * Builds maps into live scenes under a headless host and checks what gets drawn and what collides.
 * MapSceneBuilder makes the roots, and MapChunkView then decides by the position of the viewer
 * where chunks are drawn, in which level of detail, and which building colliders are on. The
 * drawing test calls UpdateView itself with chosen positions, while the collision tests add a
 * camera through Eye and let frames do the work. Each test starts its own host before it builds
 * anything.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;
using Emberline.World.Maps.Runtime;
namespace Emberline.World.Tests.Maps;

public sealed class MapSceneTests
{
    /// <summary>
    /// The scene is never handed this camera; it has to find it by itself, so the MainCamera tag
    /// matters. The object is returned so that a test can move the eye later.
    /// </summary>
    private static GameObject Eye(Vector3 at)
    {
        var cam = new GameObject("Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = at;
        cam.AddComponent<Camera>();
        return cam;
    }

    [Fact]
    public void BothMapsBecomeRootsWithSpawnPointsMergedMeshesAndWaterVolumes()
    {
        using var host = new HeadlessHost();
        List<MapScene> scenes = MapSceneBuilder.BuildAll();
        Assert.Equal(2, scenes.Count);
        foreach (MapScene s in scenes)
        {
            Assert.Null(s.Root.Transform.Parent);
            Assert.Same(s.Root.Transform, s.SpawnPoint.Parent);
            Assert.Equal(s.Data.Spawn.Position, s.SpawnPoint.Position);
            Assert.NotNull(s.Traffic);
            // Each body of water is one trigger of several boxes; every stretch of drawn water lies in one of them.
            BoxSetCollider[] water = s.Root.GetComponentsInChildren<BoxSetCollider>(includeInactive: true).Where(c => c.CompareTag(Tags.Water)).ToArray();
            Assert.NotEmpty(water);
            Assert.All(water, w => Assert.True(w.IsTrigger));
            foreach (WaterVolumeData w in s.Data.Water)
                Assert.Contains(water, c => c.Boxes.Any(b =>
                {
                    // Only the centre goes through the transform and the size is used as it is,
                    // which holds as long as water objects are neither turned nor scaled.
                    Vector3 lo = c.Transform.TransformPoint(b.Center) - b.Size * 0.5f, hi = lo + b.Size;
                    // Min(lo, x) == lo is true only if lo is no greater than x on every axis, so
                    // the two halves together test that the box encloses the volume. The 0.01
                    // shrinks the volume by 1 cm per side to absorb rounding.
                    return Vector3.Min(lo, w.Min + new Vector3(0.01f)) == lo && Vector3.Max(hi, w.Max - new Vector3(0.01f)) == hi;
                }));
        }
        MeshRenderer[] renderers = RenderRegistry.MeshRenderers.ToArray();
        // Reads the global registry, so it covers the renderers of both maps; the lower bound
        // rules out empty meshes.
        Assert.All(renderers, r => Assert.InRange(r.Mesh!.VertexCount, 1, Mesh.MaxVertices));
        // A few merged meshes per chunk, not one per building.
        Assert.InRange(scenes[0].MeshCount, 256, 256 * 5);
    }

    [Fact]
    public void AcrossTheWrapTheCityIsDrawnOnAndAWrappedTruckSeesNoJump()
    {
        using var host = new HeadlessHost();
        MapScene city = MapSceneBuilder.Build(MapCatalog.Get(0), new MapSceneOptions { BuildTraffic = false });
        MapChunkView view = city.Root.GetComponent<MapChunkView>()!;
        float s = city.Data.WrapSize, h = s * 0.5f;

        // 20 m inside the east edge, at X = 2228.
        var eye = new Vector3(h - 20f, 2f, 30f);
        view.UpdateView(eye);
        // The chunks just inside the west edge are drawn just past the east edge, where the truck looks.
        int west = Array.FindIndex(view.Centres, c => c.X < -h + view.ChunkSize && MathF.Abs(c.Z - 30f) < view.ChunkSize * 0.5f);
        // If no chunk matched, FindIndex gave -1 and the indexing throws, so a failed search can't
        // pass unnoticed.
        Assert.Equal(view.Centres[west].X + s, view.Chunks[west].Position.X, 2);

        // Chunk positions relative to the eye, which is what the player sees. They must be taken
        // before the next UpdateView moves the chunks.
        var before = view.Chunks.Select(c => c.Position - eye).ToArray();
        // The same spot one map width to the west, at X = 2228 - 4496 = -2268.
        Vector3 wrapped = eye - new Vector3(s, 0, 0);
        view.UpdateView(wrapped);
        for (int i = 0; i < view.Chunks.Length; i++)
        {
            Vector3 rel = view.Chunks[i].Position - wrapped;
            // Half a map width away, at 2248 m, a chunk is equally near on both sides and may be
            // placed on either, so the far ones are not compared.
            if (new Vector2(rel.X, rel.Z).Length() > 1900f) continue;
            Assert.True(Vector3.Distance(before[i], rel) < 0.01f, $"chunk {i} moved by {before[i] - rel}");
        }

        // Detail is drawn near the eye only, stand-ins further out, and beyond them only the skyline.
        int[] seen = new int[3];
        for (int i = 0; i < view.Chunks.Length; i++)
        {
            Vector3 rel = view.Chunks[i].Position - wrapped;
            float d = new Vector2(rel.X, rel.Z).Length();
            bool detail = view.Detail[i].Any(r => r.Enabled), standIn = view.Distant[i].Any(r => r.Enabled), skyline = view.Skyline[i].Any(r => r.Enabled);
            // Exactly one level is on for each chunk: two would draw it twice, none would leave a
            // hole.
            Assert.Equal(1, (detail ? 1 : 0) + (standIn ? 1 : 0) + (skyline ? 1 : 0));
            if (d < 300f && view.Detail[i].Length > 0) { Assert.True(detail); seen[0]++; }
            // Distances from 300 to 700 m and from 1000 to 1700 m are left open, so the switching
            // distances may move within them. The length check skips chunks that have no mesh of
            // that level.
            if (d > 700f && d < 1000f && view.Distant[i].Length > 0) { Assert.True(standIn && !detail); seen[1]++; }
            if (d > 1700f) { Assert.True(skyline); seen[2]++; }
        }
        // Each of the three bands must have been met at least once, or its check proved nothing.
        Assert.All(seen, n => Assert.True(n > 0));
    }

    [Fact]
    public void BuildingsNearTheCameraCollideAtOnceAndTheRestJoinFrameByFrame()
    {
        using var host = new HeadlessHost();
        MapScene city = MapSceneBuilder.Build(MapCatalog.Get(0), new MapSceneOptions { BuildTraffic = false });
        int buildings = Layers.GetMask("Buildings"), road = Layers.GetMask("Road");
        BuildingData near = city.Data.Buildings.Where(b => b.Size.Y > 12f).OrderBy(b => Vector3.Distance(b.Base, city.Data.Spawn.Position)).First();
        // Sorting by negative distance puts the furthest building first. The 1800 m limit keeps it
        // well away from the map edge at 2248 m, where the wrap would bring it close again.
        BuildingData far = city.Data.Buildings.Where(b => b.Size.Y > 12f).OrderBy(b => -Vector3.Distance(b.Base, city.Data.Spawn.Position)).First(b => MathF.Abs(b.Base.X) < 1800f && MathF.Abs(b.Base.Z) < 1800f);
        GameObject cam = Eye(city.Data.Spawn.Position + Vector3.UnitY * 2f);
        host.RunFrames(2);

        // Casts straight down from 20 m above the roof, so a solid building is hit after about 20
        // m. The mask decides which layers count.
        bool Hit(BuildingData b, int mask) => PhysicsWorld.Raycast(b.Base + new Vector3(0, b.Size.Y + 20f, 0), -Vector3.UnitY, out _, 200f, mask);
        Assert.True(Hit(near, buildings));
        Assert.False(Hit(far, buildings));
        // The ground is everywhere at all times.
        Assert.True(PhysicsWorld.Raycast(far.Base + new Vector3(far.Footprint.X, 30f, 0), -Vector3.UnitY, out RaycastHit ground, 100f, road));
        // Anything from road level up to the top of the kerb is accepted as ground.
        Assert.InRange(ground.Point.Y, -0.01f, MapGenerator.Kerb + 0.01f);

        // A camera that jumps (a new level, the menu) finds its surroundings solid at once.
        cam.Transform.Position = far.Base + Vector3.UnitY * 2f;
        // A single frame on purpose: after a jump the surroundings may not wait for the gradual
        // joining.
        host.RunFrames(1);
        Assert.True(Hit(far, buildings));
        // Moving away doesn't switch off colliders that are already on.
        Assert.True(Hit(near, buildings));

        // The rest join within a few frames, nearest first, until every building collides.
        MapChunkView view = city.Root.GetComponent<MapChunkView>()!;
        // One frame per group is enough only if at least one group joins in each frame.
        host.RunFrames(view.NearbyColliders.Length);
        Assert.All(view.NearbyColliders, g => Assert.True(g.ActiveSelf));
    }

    [Fact]
    public void TheCoastalTownIsWalledInAndItsGroundIsWhereItIsDrawn()
    {
        using var host = new HeadlessHost();
        MapScene town = MapSceneBuilder.Build(MapCatalog.Get(1), new MapSceneOptions { BuildTraffic = false });
        Vector3 spawn = town.Data.Spawn.Position;
        Eye(spawn + Vector3.UnitY * 2f);
        host.RunFrames(2);
        foreach (Vector3 dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY })
        {
            // Starts at a height of 400 m, so the rays have to meet the outer walls and the
            // ceiling and not a house on the way.
            Vector3 from = spawn with { Y = 400f };
            Assert.True(PhysicsWorld.Raycast(from, dir, out RaycastHit hit, 5000f), $"nothing stops a flight {dir}");
            // The same Max bounds both signs, so the town is taken to be centred on the origin.
            // The 11 m leave room for walls that stand just outside the bounds.
            Assert.True(MathF.Abs(hit.Point.X) <= town.Data.Max.X + 11f && MathF.Abs(hit.Point.Z) <= town.Data.Max.Y + 11f && hit.Point.Y <= 1511f);
        }
        // The hill ground collides exactly at the height the roads and buildings are placed on.
        foreach (StreetNode n in town.Data.Nodes.Where(n => Vector3.Distance(n.Position, spawn) < 500f && !town.Data.Water.Any(w => w.ContainsXZ(n.Position.X, n.Position.Z))).Take(20))
        {
            // The ray falls 1.3 m and 0.7 m beside the node, so the ground has to fit between the
            // nodes' own positions too; GroundHeight is asked for the same shifted point.
            Assert.True(PhysicsWorld.Raycast(n.Position + new Vector3(1.3f, 40f, 0.7f), -Vector3.UnitY, out RaycastHit hit, 100f, Layers.GetMask("Road")));
            Assert.InRange(hit.Point.Y - town.Data.GroundHeight(n.Position.X + 1.3f, n.Position.Z + 0.7f), -0.05f, 0.05f);
        }
    }
}
