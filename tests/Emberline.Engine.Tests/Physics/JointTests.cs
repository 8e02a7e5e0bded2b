/*
 * Tests a configurable joint in two roles: a tow hitch that must swing to its angular limit
 * without coming apart, and a hanging link that must break only when overloaded. Hitch builds the
 * truck and trailer pair, and Shover pushes the trailer on every physics step while tracking its
 * largest yaw. BreakRecorder sits on the object that owns the joint and collects the reported
 * break forces. In both setups the owning body is kinematic, so only the connected body responds
 * to the load.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Physics;

public class JointTests
{
    private sealed class BreakRecorder : Component, IJointBreakListener
    {
        public readonly List<float> Forces = new();
        public void OnJointBreak(float breakForce) => Forces.Add(breakForce);
    }

    /// <summary>A fixed "truck" body and a free "trailer" behind it, joined like a tow hitch.</summary>
    private static (Rigidbody truck, Rigidbody trailer, ConfigurableJoint joint) Hitch()
    {
        Rigidbody truck = PhysicsScene.DynamicBox("Truck", new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 4f), mass: 2000f);
        truck.IsKinematic = true;
        Rigidbody trailer = PhysicsScene.DynamicBox("Trailer", new Vector3(0f, 1f, -4.5f), new Vector3(2f, 1f, 4f), mass: 500f);
        trailer.UseGravity = false;
        ConfigurableJoint j = truck.GameObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = trailer;
        // The truck ends at z = -2 and the trailer starts at -2.5, so the anchor lies midway in
        // the gap. ConnectedAnchor isn't set here, but the swing test reads it and relies on the
        // joint to supply it.
        j.Anchor = new Vector3(0f, 0f, -2.25f);
        // Making the vertical the joint's X axis turns the angular X limits below into yaw limits
        // of 80 degrees either way.
        j.Axis = Vec3.Up;
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
        j.AngularXMotion = JointMotion.Limited;
        j.LowAngularXLimit = -80f;
        j.HighAngularXLimit = 80f;
        j.AngularYMotion = JointMotion.Limited;
        j.AngularYLimit = 15f;
        j.AngularZMotion = JointMotion.Locked;
        j.EnableProjection = true;
        return (truck, trailer, j);
    }

    /// <summary>Shoves the rear of its body sideways every physics step.</summary>
    private sealed class Shover : Component
    {
        /// <summary>
        /// Must be assigned before the first physics step, because FixedUpdate uses it without a
        /// null check.
        /// </summary>
        public Rigidbody? Body;
        /// <summary>
        /// Keeps the peak rather than the final angle, since the trailer may swing back from the
        /// limit before the run ends.
        /// </summary>
        public float MaxYaw;

        protected override void FixedUpdate()
        {
            // The force keeps its world direction while the point turns with the body. At the
            // start it acts 2 + 2.25 = 4.25 m behind the hitch.
            Body!.AddForceAtPosition(new Vector3(4000f, 0f, 0f), Body.Transform.TransformPoint(new Vector3(0f, 0f, -2f)));
            MaxYaw = MathF.Max(MaxYaw, MathF.Abs(Yaw(Body)));

        }
    }

    /// <summary>
    /// DeltaAngle gives a signed difference from zero, so a heading of 350 degrees reads as -10 and
    /// its absolute value stays comparable with the limit.
    /// </summary>
    private static float Yaw(Rigidbody rb) => MathX.DeltaAngle(0f, rb.Transform.EulerAngles.Y);

    [Fact]
    public void HitchSwingsUpToItsLimitAndKeepsTheAnchorTogether()
    {
        using var host = new HeadlessHost();
        (Rigidbody truck, Rigidbody trailer, ConfigurableJoint joint) = Hitch();
        host.RunFor(0.2f);

        // Swing the trailer sideways hard for two seconds: it turns about the hitch, not past 80°.
        Shover shove = trailer.GameObject.AddComponent<Shover>();
        shove.Body = trailer;
        host.RunFor(2f);
        float maxYaw = shove.MaxYaw;

        // The lower bound proves that the hitch really swings, and the upper one allows 4 degrees
        // of overshoot past 80.
        Assert.InRange(maxYaw, 60f, 84f);
        Vector3 hitchOnTruck = truck.Transform.TransformPoint(joint.Anchor);
        Vector3 hitchOnTrailer = trailer.Transform.TransformPoint(joint.ConnectedAnchor);
        Assert.True(Vector3.Distance(hitchOnTruck, hitchOnTrailer) < 0.1f, "the anchors stay together");
        Assert.True(MathF.Abs(MathX.DeltaAngle(0f, trailer.Transform.EulerAngles.Z)) < 3f, "no roll");
        Assert.False(joint.IsDestroyed);
    }

    /// <summary>
    /// The load pulls with 100 * 9.81 = 981 N, so a limit of 500 must give way and one of 4000 must
    /// hold.
    /// </summary>
    [Theory]
    [InlineData(500f, true)]
    [InlineData(4000f, false)]
    public void HangingLoadBreaksTheJointOnlyAboveItsBreakForce(float breakForce, bool breaks)
    {
        using var host = new HeadlessHost();
        Rigidbody hook = PhysicsScene.DynamicBox("Hook", new Vector3(0f, 10f, 0f), Vector3.One, mass: 10f);
        hook.IsKinematic = true;
        BreakRecorder ears = hook.GameObject.AddComponent<BreakRecorder>();
        Rigidbody load = PhysicsScene.DynamicBox("Load", new Vector3(0f, 8f, 0f), Vector3.One, mass: 100f); // weighs 981 N
        ConfigurableJoint j = hook.GameObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = load;
        // Puts the anchor at y = 9, midway between the two body centres, with a 0.5 m gap to each
        // box.
        j.Anchor = new Vector3(0f, -1f, 0f);
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
        j.BreakForce = breakForce;

        host.RunFor(2f);

        if (breaks)
        {
            float f = Assert.Single(ears.Forces);
            Assert.True(f > breakForce);
            Assert.True(j.IsDestroyed);
            // A broken joint must also disappear from component lookup, not merely be marked as
            // destroyed.
            Assert.Null(hook.GetComponent<ConfigurableJoint>());
            Assert.True(load.Transform.Position.Y < 0f, "the load falls free");
        }
        else
        {
            Assert.Empty(ears.Forces);
            Assert.InRange(load.Transform.Position.Y, 7.9f, 8.1f);
            // A joint that holds carries the load's weight, so the force should settle near 981 N.
            Assert.InRange(j.CurrentForce, 800f, 1200f);
        }
    }
}
