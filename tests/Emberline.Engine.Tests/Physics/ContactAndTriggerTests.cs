/*
 * Checks when contact and trigger messages begin and end, and what they carry, by moving bodies
 * through small scenes in a headless host. PhysicsScene builds the objects, and an EventRecorder
 * on one or both sides keeps the messages in arrival order. Most trigger tests switch gravity off
 * and move a 1 m box at 5 m/s, so its position is simply speed times elapsed time. Run lengths are
 * chosen to stop between two expected crossings, so speeds, sizes and durations must be changed
 * together.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Physics;

public class ContactAndTriggerTests
{
    [Fact]
    public void ContactBeginTellsBothSidesTheImpactSpeedAndTheOtherTag()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        GameObject ground = PhysicsScene.Ground(tag: "Road");
        EventRecorder groundEars = ground.AddComponent<EventRecorder>();
        Rigidbody ball = PhysicsScene.Ball("Ball", new Vector3(0f, 5.5f, 0f), 0.5f, mass: 2f);
        ball.GameObject.Tag = "phys";
        EventRecorder ballEars = ball.GameObject.AddComponent<EventRecorder>();

        host.RunFor(1.5f);

        // Falling 5 m: about sqrt(2 g h) = 9.9 m/s at impact.
        var enter = Assert.Single(ballEars.Enters);
        Assert.Equal("Road", enter.otherTag);
        Assert.InRange(enter.relativeSpeed, 9.3f, 10.5f);
        // Stopping 2 kg at 9 m/s takes 18 N s; half of that is the lower bound.
        Assert.True(enter.impulse > 2f * 9f * 0.5f, $"impulse {enter.impulse}");
        Assert.True(enter.contacts >= 1);
        Assert.True(enter.normal.Y > 0.9f, "the normal points from the ground to the ball");

        var groundEnter = Assert.Single(groundEars.Enters);
        Assert.Equal("phys", groundEnter.otherTag);
        // Each listener gets the normal pointing towards itself, so the ground sees the opposite
        // direction from the ball.
        Assert.True(groundEnter.normal.Y < -0.9f);
        Assert.Equal(1, groundEars.Count("enter:Ball"));
    }

    [Fact]
    public void ContactEndsWhenTheBodyLeavesOrItsColliderGoesAway()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        Rigidbody box = PhysicsScene.DynamicBox("Box", new Vector3(0f, 0.6f, 0f), Vector3.One);
        EventRecorder ears = box.GameObject.AddComponent<EventRecorder>();
        host.RunFor(0.5f);
        Assert.Equal(new[] { "enter:Ground" }, ears.Events);

        // At 8 m/s upwards the box is still about 2.8 m up after 0.5 s, so the contact has ended.
        // It lands after about 1.6 s, which puts the second entry inside the 2 s run that follows.
        box.Velocity = new Vector3(0f, 8f, 0f);
        host.RunFor(0.5f);
        Assert.Equal(new[] { "enter:Ground", "exit:Ground" }, ears.Events);

        host.RunFor(2f);
        Assert.Equal(2, ears.Count("enter:Ground"));
        // The box is resting here, so the exit must come from losing its collider rather than from
        // moving away.
        box.GetComponent<BoxCollider>()!.Enabled = false;
        host.RunFrames(3);
        Assert.Equal(2, ears.Count("exit:Ground"));
    }

    [Fact]
    public void TriggerReportsEnterAndExitOnceEachWithoutPushing()
    {
        using var host = new HeadlessHost();
        BoxCollider water = PhysicsScene.Trigger("Water", new Vector3(10f, 1f, 0f), new Vector3(4f, 4f, 4f), tag: "Water");
        EventRecorder waterEars = water.GameObject.AddComponent<EventRecorder>();
        Rigidbody box = PhysicsScene.DynamicBox("Truck", new Vector3(0f, 1f, 0f), Vector3.One);
        box.UseGravity = false;
        EventRecorder truckEars = box.GameObject.AddComponent<EventRecorder>();
        box.Velocity = new Vector3(5f, 0f, 0f);

        // The volume spans x = 8 to 12. The box's front face reaches it when the centre is at 7.5,
        // after 1.5 s, so 1.6 s is just past entry.
        host.RunFor(1.6f);
        Assert.Equal(new[] { "tenter:Water" }, truckEars.Events);
        Assert.Equal(new[] { "tenter:Truck" }, waterEars.Events);
        // An unchanged speed shows that the trigger reports the overlap without resisting the box.
        Assert.Equal(5f, box.Velocity.X, 2);

        // The box's rear face clears x = 12 at 2.5 s, and this run ends at 3.6 s.
        host.RunFor(2f);
        Assert.Equal(new[] { "tenter:Water", "texit:Water" }, truckEars.Events);
        Assert.Equal(new[] { "tenter:Truck", "texit:Truck" }, waterEars.Events);
    }

    [Fact]
    public void TwoOverlappingVolumesAreEnteredAndLeftSeparately()
    {
        using var host = new HeadlessHost();
        // A spans x = 7 to 13 and B spans 11 to 17. With the box's half size of 0.5, it enters at
        // 6.5 and 10.5 and leaves at 13.5 and 17.5.
        PhysicsScene.Trigger("A", new Vector3(10f, 1f, 0f), new Vector3(6f, 4f, 4f));
        PhysicsScene.Trigger("B", new Vector3(14f, 1f, 0f), new Vector3(6f, 4f, 4f));
        Rigidbody box = PhysicsScene.DynamicBox("Truck", new Vector3(0f, 1f, 0f), Vector3.One);
        box.UseGravity = false;
        EventRecorder ears = box.GameObject.AddComponent<EventRecorder>();
        box.Velocity = new Vector3(5f, 0f, 0f);

        host.RunFor(2.6f);   // x = 13: inside both
        Assert.Equal(new[] { "tenter:A", "tenter:B" }, ears.Events);
        host.RunFor(0.6f);   // x = 16: left A only
        Assert.Equal(new[] { "tenter:A", "tenter:B", "texit:A" }, ears.Events);
        host.RunFor(1f);
        Assert.Equal(new[] { "tenter:A", "tenter:B", "texit:A", "texit:B" }, ears.Events);
    }

    [Fact]
    public void ABoxSetIsOneVolumeEnteredOnceAndLeftOnlyPastItsLastBox()
    {
        using var host = new HeadlessHost();
        // An L of two touching boxes: along X from 8 to 20, then north from x 16 to 20.
        var lake = new GameObject("Lake", null, new Vector3(10f, 1f, 0f)) { Tag = "Water" };
        BoxSetCollider set = lake.AddComponent<BoxSetCollider>(c => c.IsTrigger = true);
        // Centres are relative to the object at (10, 1, 0). The first box covers z = -2 to 2 and
        // the second z = 2 to 10, so they share a face and the truck crosses without a gap.
        set.SetBoxes([(new Vector3(4f, 0f, 0f), new Vector3(12f, 4f, 4f)), (new Vector3(8f, 0f, 6f), new Vector3(4f, 4f, 8f))]);
        Rigidbody box = PhysicsScene.DynamicBox("Truck", new Vector3(0f, 1f, 0f), Vector3.One);
        box.UseGravity = false;
        EventRecorder ears = box.GameObject.AddComponent<EventRecorder>();
        box.Velocity = new Vector3(5f, 0f, 0f);
        host.RunFor(3.6f);   // x = 18: inside the first box, then both, at the corner
        box.Velocity = new Vector3(0f, 0f, 5f);
        host.RunFor(1.6f);   // z = 8: only in the second box
        // By now the truck has left the first box, yet there is no exit and no second entry,
        // because the set counts as one volume.
        Assert.Equal(new[] { "tenter:Lake" }, ears.Events);
        // The truck spans z = 7.5 to 8.5, so this ray at z = 6 can hit only the second box.
        // Collide is needed because the set is a trigger.
        Assert.True(PhysicsWorld.Raycast(new Vector3(18f, 10f, 6f), -Vector3.UnitY, 20f, Layers.AllMask, QueryTriggerInteraction.Collide), "its boxes sit where they are set");
        host.RunFor(1f);     // z = 13: past the end of the second box
        Assert.Equal(new[] { "tenter:Lake", "texit:Lake" }, ears.Events);
    }

    [Fact]
    public void RestingBodyStaysInsideAndHidingItEndsTheOverlap()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        PhysicsScene.Trigger("Water", new Vector3(0f, 0.5f, 0f), new Vector3(6f, 2f, 6f));
        Rigidbody box = PhysicsScene.DynamicBox("Truck", new Vector3(0f, 0.6f, 0f), Vector3.One);
        EventRecorder ears = box.GameObject.AddComponent<EventRecorder>();
        host.RunFor(4f);
        // Sleep is checked first so that the next two counts prove something: a body that stops
        // moving must not be reported as leaving.
        Assert.True(box.IsSleeping, "the body sleeps in the volume");
        Assert.Equal(1, ears.Count("tenter:Water"));
        Assert.Equal(0, ears.Count("texit:Water"));

        box.GameObject.SetActive(false);
        host.RunFrame();
        // Moving the body while it is hidden keeps it from entering the water again when it is
        // reactivated. Exactly one exit must have arrived by then.
        box.Transform.Position = new Vector3(50f, 0.6f, 0f);
        box.GameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(1, ears.Count("texit:Water"));
    }

    [Fact]
    public void IgnoredLayerPairPassesThrough()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground(layer: "Road");
        Rigidbody box = PhysicsScene.DynamicBox("Box", new Vector3(0f, 2f, 0f), Vector3.One);
        box.GameObject.Layer = Layers.NameToLayer("AIVehicles");
        PhysicsWorld.IgnoreLayerCollision("AIVehicles", "Road");
        // The pair is queried in the reverse order from the one it was set in, so the rule must be
        // symmetric.
        Assert.True(PhysicsWorld.GetIgnoreLayerCollision(Layers.NameToLayer("Road"), Layers.NameToLayer("AIVehicles")));
        host.RunFor(1.5f);
        // The slab's underside is at y = -1, so a box below -2 has passed right through it.
        Assert.True(box.Transform.Position.Y < -2f);
    }
}
