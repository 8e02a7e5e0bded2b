using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Emberline.Engine.Physics;

/// <summary>
/// Several axis-aligned boxes that act as one static collider: one volume for contacts and, as a
/// trigger, one enter when something first meets any of its boxes and one exit when it has left
/// them all (a lake made of boxes, crossed from one box into the next, is never left). Always static.
/// </summary>
public sealed class BoxSetCollider : Collider
{
    private (Vector3 Center, Vector3 Size)[] _boxes = [];

    /// <summary>The boxes, centres in the object's local space, sizes as full extents.</summary>
    public IReadOnlyList<(Vector3 Center, Vector3 Size)> Boxes => _boxes;

    public void SetBoxes(ReadOnlySpan<(Vector3 Center, Vector3 Size)> boxes)
    {
        _boxes = boxes.ToArray();
        Rebuild();
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => null;
    internal override float Volume(Vector3 scale) => 0f;
    internal override Vector3 UnitInertia(Vector3 scale) => Vector3.One;

    internal void CreateBoxes(PhysicsSystem system, RigidBody body, Vector3 scale)
    {
        foreach ((Vector3 center, Vector3 size) in _boxes)
        {
            var box = new OwnedBox(this, PositiveSize(size * scale));
            system.AddTriangle(this, body, new OwnedTransformed(this, box, (center * scale).ToJ(), JMatrix.Identity));
        }
    }
}
