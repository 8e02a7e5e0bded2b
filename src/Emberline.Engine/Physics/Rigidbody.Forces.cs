using System.Numerics;
using Emberline.Engine.Mathematics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Emberline.Engine.Physics;

public sealed partial class Rigidbody
{
    // Forces and accelerations gathered for the next step (world space).
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingAngularAcceleration;

    internal bool CanBePushed => Body is not null && !_isKinematic;

    /// <summary>Pushes the body's centre of mass with a world-space force.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Vec3.IsFinite(force) || !CanBePushed) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass, Vector3.Zero); break;
            case ForceMode.VelocityChange: ChangeVelocity(force, Vector3.Zero); break;
        }
    }

    /// <summary>As <see cref="AddForce"/> with the force in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Pushes at a world point: the force also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Vec3.IsFinite(force) || !Vec3.IsFinite(position) || !CanBePushed) return;
        Vector3 torque = Vector3.Cross(position - WorldCenterOfMass, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    /// <summary>Turns the body with a world-space torque.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Vec3.IsFinite(torque) || !CanBePushed) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: ChangeVelocity(Vector3.Zero, InverseInertiaWorld(torque)); break;
            case ForceMode.VelocityChange: ChangeVelocity(Vector3.Zero, torque); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// A blast from <paramref name="center"/>: the push points from the blast (lowered by
    /// <paramref name="upwardsModifier"/> for the direction, which lifts bodies) to the body and falls off
    /// linearly to zero at <paramref name="radius"/> from the blast, measured to the body's nearest point.
    /// A radius of 0 or less reaches any distance at full strength.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !Vec3.IsFinite(center) || !CanBePushed) return;
        Vector3 nearest = NearestPoint(center);
        float distance = Vector3.Distance(nearest, center);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance >= radius) return;
            falloff = 1f - distance / radius;
        }
        Vector3 com = WorldCenterOfMass;
        Vector3 from = center - Vec3.Up * upwardsModifier;
        Vector3 dir = com - from;
        dir = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : Vec3.Up;
        AddForceAtPosition(dir * (explosionForce * falloff), nearest, mode);
    }

    /// <summary>The point of the body's collider boxes nearest to <paramref name="point"/> (its centre of mass without colliders).</summary>
    internal Vector3 NearestPoint(Vector3 point)
    {
        if (Colliders.Count == 0) return WorldCenterOfMass;
        Vector3 best = WorldCenterOfMass;
        float bestSq = float.MaxValue;
        foreach (Collider c in Colliders)
        {
            foreach (Jitter2.Collision.Shapes.RigidBodyShape s in c.Shapes)
            {
                JBoundingBox b = s.WorldBoundingBox;
                Vector3 p = Vector3.Clamp(point, b.Min.ToV(), b.Max.ToV());
                float d = Vector3.DistanceSquared(p, point);
                if (d < bestSq)
                {
                    bestSq = d;
                    best = p;
                }
            }
        }
        return best;
    }

    internal Vector3 InverseInertiaWorld(Vector3 torque)
    {
        if (Body is null) return Vector3.Zero;
        JVector t = torque.ToJ();
        JSymmetricMatrix inv = Body.Data.InverseInertiaWorld;
        return JVector.Transform(t, inv).ToV();
    }

    private void ChangeVelocity(Vector3 dv, Vector3 dw)
    {
        RigidBody b = Body!;
        if (dv != Vector3.Zero) b.Velocity = Vec3.ClampMagnitude(b.Velocity.ToV() + dv, PhysicsWorld.MaxLinearSpeed).ToJ();
        if (dw != Vector3.Zero) b.AngularVelocity = Vec3.ClampMagnitude(b.AngularVelocity.ToV() + dw, PhysicsWorld.MaxAngularSpeed).ToJ();
        if (!b.IsActive) b.SetActivationState(true);
    }

    internal void ClearForces()
    {
        PendingForce = PendingTorque = PendingAcceleration = PendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>Turns the gathered forces into velocity for a step of <paramref name="dt"/> seconds.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (Body is null) return;
        if (PendingForce == Vector3.Zero && PendingTorque == Vector3.Zero
            && PendingAcceleration == Vector3.Zero && PendingAngularAcceleration == Vector3.Zero) return;
        if (!_isKinematic && Body.MotionType == MotionType.Dynamic)
        {
            Vector3 dv = (PendingForce / _mass + PendingAcceleration) * dt;
            Vector3 dw = InverseInertiaWorld(PendingTorque) * dt + PendingAngularAcceleration * dt;
            ChangeVelocity(dv, dw);
        }
        ClearForces();
    }
}
