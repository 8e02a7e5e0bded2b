/*
 * Describes a box to the physics system: a changed size calls Rebuild, and shape, volume and
 * inertia all use the same scaled size, made positive on each axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Emberline.Engine.Physics;

/// <summary>An oriented box; <see cref="Size"/> is its full extent in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new OwnedBox(this, PositiveSize(_size * scale));

    internal override float Volume(Vector3 scale)
    {
        Vector3 s = PositiveSize(_size * scale).ToV();
        return s.X * s.Y * s.Z;
    }

    internal override Vector3 UnitInertia(Vector3 scale)
    {
        Vector3 s = PositiveSize(_size * scale).ToV();
        Vector3 q = s * s;
        // Solid box, per unit mass: size (1, 2, 3) has squares (1, 4, 9) and gives (13, 10, 5) /
        // 12.
        return new Vector3(q.Y + q.Z, q.X + q.Z, q.X + q.Y) / 12f;
    }
}
