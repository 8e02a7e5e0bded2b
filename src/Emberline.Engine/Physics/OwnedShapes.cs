/*
 * Gives Jitter2 shapes a reference to the collider they were made for, so that filters and
 * queries, which receive only a tree proxy, can cast it to the interface and reach the engine
 * object.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberline.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it was made for.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A primitive placed off the body's centre of mass.</summary>
internal sealed class OwnedTransformed(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IOwnedShape
{
    /// <summary>
    /// The wrapper is what gets added to the body, so it needs its own owner whatever the inner
    /// shape carries.
    /// </summary>
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    public Collider Owner { get; } = owner;
}
