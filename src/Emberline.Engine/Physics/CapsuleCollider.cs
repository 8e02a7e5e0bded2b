/*
 * Describes a capsule to the physics system; a setter rebuilds it only when the stored value
 * changes. Scaled turns radius, height and direction into a radius and a cap-free length along the
 * primitive's Y, which shape, volume and inertia share, while PrimitiveRotation turns that Y onto
 * the chosen axis.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Emberline.Engine.Physics;

/// <summary>A capsule; <see cref="Height"/> includes both caps and runs along <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Rebuild(); } }
    }

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; Rebuild(); } }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            int d = Math.Clamp(value, 0, 2);
            if (_direction != d) { _direction = d; Rebuild(); }
        }
    }

    // Jitter's capsule runs along local Y.
    internal override Quaternion PrimitiveRotation => _direction switch
    {
        0 => Quat.AngleAxis(-90f, Vec3.Forward),
        2 => Quat.AngleAxis(90f, Vec3.Right),
        _ => Quaternion.Identity,
    };

    private (float radius, float length) Scaled(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // The cross-section stays round, so the larger sideways scale wins: scale (2, 1, 3) with
        // direction 1 gives 3.
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = Positive(_radius * across);
        // Raises a height below the diameter to it: radius 0.5 and height 0.6 at unit scale give h
        // = 1 and length 0, a sphere.
        float h = MathF.Max(_height * along, 2f * r);
        return (r, MathF.Max(0f, h - 2f * r));
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        (float r, float len) = Scaled(scale);
        return new OwnedCapsule(this, r, len);
    }

    internal override float Volume(Vector3 scale)
    {
        (float r, float len) = Scaled(scale);
        // The cylinder plus two caps that form one sphere, with πr² factored out.
        return MathF.PI * r * r * (len + 4f / 3f * r);
    }

    internal override Vector3 UnitInertia(Vector3 scale)
    {
        // As a solid cylinder of the full height: close enough for gameplay bodies.
        (float r, float len) = Scaled(scale);
        float h = len + 2f * r;
        float side = (3f * r * r + h * h) / 12f;
        // Y holds the axial term whatever the direction, as these are the primitive's axes.
        return new Vector3(side, 0.5f * r * r, side);
    }
}
