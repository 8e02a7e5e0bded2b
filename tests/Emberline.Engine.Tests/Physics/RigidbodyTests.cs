/*
 * Drives physics bodies through simulated time in a headless host and checks their pose and
 * velocity against hand-worked numbers. Each test opens a HeadlessHost first, builds its bodies
 * with PhysicsScene or on a bare GameObject, changes them through Rigidbody, and then lets the
 * host advance by frames or seconds. Results are read from two sides: Transform holds the drawn
 * pose and Rigidbody.Position the body's own, and several tests turn on whether the two agree.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;

namespace Emberline.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void FallingBoxLandsOnGroundAndComesToRest()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        Rigidbody box = PhysicsScene.DynamicBox("Box", new Vector3(0f, 5f, 0f), Vector3.One, mass: 20f);

        host.RunFor(0.5f);
        Assert.True(box.Transform.Position.Y < 4.5f, "gravity pulls the box down");
        host.RunFor(3f);

        // A unit box rests with its centre half its height above the ground, so 0.5 is the aim and
        // the range leaves slack for the contact.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
        Assert.True(box.Velocity.Length() < 0.05f);
        // Exact equality on purpose: once the body is still, the drawn pose and the body's own
        // must be the same.
        Assert.Equal(box.Transform.Position, box.Position);
    }

    [Fact]
    public void KinematicMovePushesDynamicBoxAndEndsAtTarget()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        Rigidbody pusher = PhysicsScene.DynamicBox("Pusher", new Vector3(-3f, 1f, 0f), new Vector3(1f, 2f, 4f), mass: 1000f);
        pusher.IsKinematic = true;
        Rigidbody box = PhysicsScene.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 10f);
        host.RunFor(0.5f);

        Vector3 target = pusher.Position;
        for (int i = 0; i < 150; i++)
        {
            // The target adds to itself and not to pusher.Position, so a lost move would stay as a
            // gap and show in the final distance. With a 0.02 s step this is 0.08 units a step, 12
            // in all, taking the pusher from x = -3 to 9.
            target += new Vector3(4f * Clock.FixedDeltaTime, 0f, 0f);
            pusher.MovePosition(target);
            EngineLoopStep(host);
        }

        Assert.True(box.Transform.Position.X > 2.5f, $"box pushed along, x = {box.Transform.Position.X}");
        // Gives the last requested move steps to be carried out before the pose is compared; the
        // frame time is still the fixed step here.
        host.RunFrames(2);
        Assert.True(Vector3.Distance(pusher.Position, target) < 0.05f, $"the kinematic body follows its moves exactly: {pusher.Position} vs {target}");
        Assert.True(Math.Abs(box.Transform.Position.Z) < 1.5f, $"box {box.Transform.Position} {box.Transform.EulerAngles}");
    }

    // One physics step per frame: frame time equal to the fixed step.
    private static void EngineLoopStep(HeadlessHost host)
    {
        // The setting stays on the host after the call, so later frames of the same test also last
        // one fixed step.
        host.FrameTime = Clock.FixedDeltaTime;
        host.RunFrame();
    }

    [Fact]
    public void ForceModesChangeVelocityAsTheirUnitsSay()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rb = new GameObject("Free").AddComponent<Rigidbody>();
        rb.Mass = 4f;
        // Gravity and drag would both add to the velocities below, which are compared to three
        // decimals.
        rb.UseGravity = false;
        rb.Drag = 0f;
        host.RunFrame();

        rb.AddForce(new Vector3(8f, 0f, 0f), ForceMode.Impulse);      // 8 N·s / 4 kg
        // No frame has run since the call: an impulse changes the velocity at once, as does
        // VelocityChange below.
        Assert.Equal(2f, rb.Velocity.X, 3);
        rb.AddForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        Assert.Equal(1f, rb.Velocity.Z, 3);
        rb.AddForce(new Vector3(0f, 40f, 0f));                         // 40 N for one 0.02 s step
        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.Acceleration);  // 5 m/s² for one step
        // Force and Acceleration only collect until the next step, so Y is still zero. The step
        // then adds 40 / 4 * 0.02 = 0.2 and 5 * 0.02 = 0.1, giving 0.3.
        Assert.Equal(0f, rb.Velocity.Y, 3);
        host.RunFrame();
        Assert.Equal(40f / 4f * 0.02f + 5f * 0.02f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void ExplosionForceFallsOffWithDistance()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        // The bodies stand 20 apart in Z and each blast is set off at its own body's Z, so a 10 m
        // radius reaches one body only. The expected speeds have no division by mass, so they rely
        // on the default mass being 1.
        Rigidbody near = PhysicsScene.DynamicBox("Near", new Vector3(2f, 0f, 0f), Vector3.One);
        Rigidbody mid = PhysicsScene.DynamicBox("Mid", new Vector3(5f, 0f, 20f), Vector3.One);
        Rigidbody far = PhysicsScene.DynamicBox("Far", new Vector3(8f, 0f, 40f), Vector3.One);
        Rigidbody outside = PhysicsScene.DynamicBox("Outside", new Vector3(12f, 0f, 60f), Vector3.One);
        foreach (Rigidbody rb in new[] { near, mid, far, outside }) rb.UseGravity = false;
        host.RunFrame();

        foreach ((Rigidbody rb, float z) in new[] { (near, 0f), (mid, 20f), (far, 40f), (outside, 60f) })
            rb.AddExplosionForce(100f, new Vector3(0f, 0f, z), 10f, 0f, ForceMode.Impulse);

        // Distances to the nearest face: 1.5, 4.5 and 7.5 of a 10 m radius.
        Assert.Equal(100f * (1f - 1.5f / 10f), near.Velocity.Length(), 1);
        // The three speeds come to 85, 55 and 25: a linear fall from 100 at the centre to nothing
        // at the radius.
        Assert.Equal(100f * (1f - 4.5f / 10f), mid.Velocity.Length(), 1);
        Assert.Equal(100f * (1f - 7.5f / 10f), far.Velocity.Length(), 1);
        // The nearest face is 11.5 away, beyond the radius, so the velocity must be exactly zero
        // and not merely small.
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.True(near.Velocity.X > 0f, "pushed away from the blast");

        // Cleared so that any upward speed comes from the second blast alone; the first had a
        // modifier of 0.
        near.Velocity = Vector3.Zero;
        near.AddExplosionForce(100f, new Vector3(0f, 0f, 0f), 10f, 3f, ForceMode.Impulse);
        Assert.True(near.Velocity.Y > 0f, "the upward modifier lifts");
    }

    [Fact]
    public void TeleportingTheObjectMovesTheBodyAndKeepsItThere()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        Rigidbody box = PhysicsScene.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        host.RunFor(0.5f);
        // Written to the Transform, not the body, so the next steps must take the new pose over
        // instead of restoring the old one. The height is the resting height, so no fall enters
        // the distance check.
        box.Transform.Position = new Vector3(30f, 0.5f, 5f);
        host.RunFor(0.5f);
        Assert.True(Vector3.Distance(box.Position, new Vector3(30f, 0.5f, 5f)) < 0.05f);
    }

    [Fact]
    public void FrozenAxesAndKinematicFlagHoldTheBody()
    {
        using var host = new HeadlessHost();
        Rigidbody frozen = PhysicsScene.DynamicBox("Frozen", new Vector3(0f, 5f, 0f), Vector3.One);
        frozen.Constraints = RigidbodyConstraints.FreezePositionY;
        // The upward speed of 5 and gravity both act on the frozen axis, and neither may move it;
        // X stays free and must still travel.
        frozen.Velocity = new Vector3(1f, 5f, 0f);
        Rigidbody kin = PhysicsScene.DynamicBox("Kinematic", new Vector3(10f, 5f, 0f), Vector3.One);
        kin.IsKinematic = true;
        host.RunFor(1f);
        Assert.Equal(5f, frozen.Transform.Position.Y, 2);
        Assert.True(frozen.Transform.Position.X > 0.5f);
        Assert.Equal(new Vector3(10f, 5f, 0f), kin.Transform.Position);
    }

    [Fact]
    public void NonFiniteStateIsPutBackToTheLastGoodPoseOnce()
    {
        using var host = new HeadlessHost();
        Rigidbody box = PhysicsScene.DynamicBox("Box", new Vector3(0f, 5f, 0f), Vector3.One);
        box.UseGravity = false;
        host.RunFor(0.2f);
        // Set on the engine body directly, past the Rigidbody.Velocity setter, so the bad value is
        // really present when the next step runs.
        box.Body!.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0f, 0f);
        host.RunFor(0.2f);

        // Several steps follow the bad value, so a count of one also shows that the restored state
        // was finite; otherwise it would be caught again.
        Assert.Equal(1, PhysicsWorld.NonFiniteEvents);
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(0f, 5f, 0f)) < 0.01f);
        Assert.True(float.IsFinite(box.Velocity.X));
    }

    [Fact]
    public void MassBelowTheFloorIsRefused()
    {
        using var host = new HeadlessHost();
        Rigidbody box = PhysicsScene.DynamicBox("Box", Vector3.Zero, Vector3.One);
        box.Mass = 0f;
        Assert.Equal(Rigidbody.MinMass, box.Mass);
        // NaN fails every ordered comparison, so a plain "less than the minimum" test would let it
        // through.
        box.Mass = float.NaN;
        Assert.Equal(Rigidbody.MinMass, box.Mass);
        box.Mass = -5f;
        Assert.True(box.Mass >= Rigidbody.MinMass);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InterpolatedBodyIsDrawnBetweenStepsAndStillSteersByItsTruePose(bool interpolate)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        Rigidbody rb = PhysicsScene.DynamicBox("Mover", Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.Interpolate = interpolate;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        // Starts at zero and keeps only the largest lead of the body over its drawn pose.
        float maxGap = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame();
            maxGap = MathF.Max(maxGap, rb.Position.X - rb.Transform.Position.X);
        }
        if (interpolate)
        {
            // A drawn pose between two steps trails by at most one step of travel, 10 *
            // FixedDeltaTime. The lower bound proves that some trailing took place.
            Assert.InRange(maxGap, 0.01f, 10f * Clock.FixedDeltaTime + 0.001f);
        }
        else
        {
            Assert.Equal(0f, maxGap, 4);
        }
        // The drawn pose is not taken for a teleport: the body keeps its own.
        Assert.Equal(10f, rb.Velocity.X, 2);
        // 120 frames of 1/60 s are 2 s, so 10 units a second should give 20, less or more a step
        // or so.
        Assert.InRange(rb.Position.X, 19.5f, 20.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyNestedUnderAMovingInterpolatedBodyKeepsItsOwnPose(bool childInterpolated)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        Rigidbody carrier = PhysicsScene.DynamicBox("Carrier", Vector3.Zero, Vector3.One);
        carrier.UseGravity = false;
        carrier.Drag = 0f;
        carrier.Interpolate = true;
        Rigidbody rider = PhysicsScene.DynamicBox("Rider", new Vector3(0f, 6f, 0f), Vector3.One);
        rider.UseGravity = false;
        rider.Interpolate = childInterpolated;
        // Made a child as a load is by what it rests on; it moves only as its own body does.
        rider.Transform.SetParent(carrier.Transform, true);
        host.RunFrames(2);
        carrier.Velocity = new Vector3(10f, 0f, 0f);
        host.RunFor(1f);
        Assert.True(carrier.Transform.Position.X > 9f);
        // Both poses are checked: the carrier moves the parent transform by some 10 units, and
        // neither the rider's drawn pose nor its body may be dragged along.
        Assert.True(MathF.Abs(rider.Transform.Position.X) < 0.05f && MathF.Abs(rider.Position.X) < 0.05f, $"rider at {rider.Transform.Position}, body at {rider.Position}");
    }
}
