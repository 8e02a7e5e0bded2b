/*
 * Gives the physics engine a sphere's shape, volume and inertia, all from one scaled radius so
 * that mass properties match the collision shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Emberline.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            Rebuild();
        }
    }

    /// <summary>
    /// Absolute values let mirrored scales work: radius 0.5 at scale (1, -3, 2) passes 1.5 to
    /// Positive.
    /// </summary>
    internal float ScaledRadius(Vector3 scale)
        => Positive(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new OwnedSphere(this, ScaledRadius(scale));

    internal override float Volume(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vector3 UnitInertia(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        // Solid sphere of mass 1, the same about each axis: r = 0.5 gives 0.1.
        return new Vector3(0.4f * r * r);
    }
}
