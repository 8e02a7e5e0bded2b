/*
 * Checks ray, line, sphere-sweep and overlap queries against a row of three 2 m cubes along +Z.
 * Build places a trigger, a building and a wall, and each cube's near face lies 1 m before its
 * centre, which gives the expected distances of 4, 9 and 19. Queries run straight after building,
 * without advancing a frame, so new colliders must be visible at once. The last test uses its own
 * single box to check that moving and disabling are picked up too.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Physics;

public class QueryTests
{
    // Along +Z from the origin at y = 1: a trigger at z 5, a building at z 10, a road wall at z 20.
    private static void Build()
    {
        PhysicsScene.Trigger("Volume", new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 2f));
        PhysicsScene.StaticBox("Building", new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, 2f), "Buildings");
        PhysicsScene.StaticBox("Wall", new Vector3(0f, 1f, 20f), new Vector3(2f, 2f, 2f), "Road");
    }

    /// <summary>
    /// The trigger wins only when its layer is in the mask and triggers are asked for. The 8 m row
    /// misses because the building's face is 9 m away, and the Fire row because no cube is on that
    /// layer.
    /// </summary>
    [Theory]
    [InlineData("Buildings,Road", false, 100f, "Building", 9f)]
    [InlineData("Road", false, 100f, "Wall", 19f)]
    [InlineData("Buildings,Road,Default", true, 100f, "Volume", 4f)]
    [InlineData("Buildings,Road,Default", false, 100f, "Building", 9f)]
    [InlineData("Buildings", false, 8f, null, 0f)]
    [InlineData("Fire", false, 100f, null, 0f)]
    public void RaycastHonoursMaskTriggersAndDistance(string layers, bool withTriggers, float maxDistance, string? expected, float distance)
    {
        using var host = new HeadlessHost();
        Build();
        int mask = Layers.GetMask(layers.Split(','));
        bool hit = PhysicsWorld.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out RaycastHit info, maxDistance, mask,
            withTriggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore);

        Assert.Equal(expected is not null, hit);
        // The hit details are checked only for rows that expect a hit.
        if (expected is null) return;
        Assert.Equal(expected, info.GameObject!.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(0f, 1f, distance), info.Point);
        Assert.True(Vector3.Dot(info.Normal, Vector3.UnitZ) < -0.99f, "the normal faces the ray");
    }

    [Fact]
    public void RayStartingInsideAColliderSeesTheOnesBeyond()
    {
        using var host = new HeadlessHost();
        Build();
        // The ray starts at the building's centre, so the building itself is skipped and the wall
        // is the first hit.
        Assert.True(PhysicsWorld.Raycast(new Vector3(0f, 1f, 10f), Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("Wall", hit.GameObject!.Name);
    }

    [Fact]
    public void RaycastAllLinecastAndSphereQueries()
    {
        using var host = new HeadlessHost();
        Build();
        Vector3 o = new(0f, 1f, 0f);

        RaycastHit[] all = PhysicsWorld.RaycastAll(o, Vector3.UnitZ, 100f, Layers.AllMask, QueryTriggerInteraction.Collide);
        // The names are compared unsorted, so the hits must come back nearest first.
        Assert.Equal(new[] { "Volume", "Building", "Wall" }, all.Select(h => h.GameObject!.Name));

        // The segment crosses the trigger first, so reporting the building shows that triggers are
        // ignored by default.
        Assert.True(PhysicsWorld.Linecast(o, new Vector3(0f, 1f, 15f), out RaycastHit line));
        Assert.Equal("Building", line.GameObject!.Name);
        // This segment ends 0.5 m short of the building's face.
        Assert.False(PhysicsWorld.Linecast(o, new Vector3(0f, 1f, 8.5f)));

        // A 1.5 m sphere passing 2 m beside the building still touches it 0.5 m before the ray would.
        Assert.True(PhysicsWorld.SphereCast(new Vector3(2f, 1f, 0f), 1.5f, Vector3.UnitZ, out RaycastHit sweep, 100f));
        Assert.Equal("Building", sweep.GameObject!.Name);
        // The sphere's centre passes 1 m from the building's side, so contact comes sqrt(1.5² -
        // 1²) = 1.12 m before the face, at about 7.88.
        Assert.InRange(sweep.Distance, 7.6f, 9f);

        // The sphere reaches back to z = 10.5, inside the building, which ends at 11.
        Assert.True(PhysicsWorld.CheckSphere(new Vector3(0f, 1f, 11.5f), 1f));
        Assert.False(PhysicsWorld.CheckSphere(new Vector3(0f, 1f, 5f), 0.5f), "triggers are not seen by default");
        Assert.True(PhysicsWorld.CheckSphere(new Vector3(0f, 1f, 5f), 0.5f, Layers.AllMask, QueryTriggerInteraction.Collide));
        Collider[] near = PhysicsWorld.OverlapSphere(new Vector3(0f, 1f, 15f), 5.5f);
        // The sphere covers z = 9.5 to 20.5 and so touches both cubes. Sorting the names keeps the
        // test independent of the order in which overlaps are returned.
        Assert.Equal(new[] { "Building", "Wall" }, near.Select(c => c.GameObject.Name).OrderBy(n => n));
    }

    [Fact]
    public void MovedAndDisabledCollidersAreSeenAsTheyAreNow()
    {
        using var host = new HeadlessHost();
        GameObject b = PhysicsScene.StaticBox("Building", new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, 2f));
        host.RunFrame();
        b.Transform.Position = new Vector3(0f, 1f, 30f);
        // One frame runs after the move before the query, which then finds the near face at 30 - 1
        // = 29.
        host.RunFrame();
        Assert.True(PhysicsWorld.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal(29f, hit.Distance, 3);
        b.GetComponent<BoxCollider>()!.Enabled = false;
        // No frame runs in between, so disabling a collider must take effect on the very next
        // query.
        Assert.False(PhysicsWorld.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ));
    }
}
