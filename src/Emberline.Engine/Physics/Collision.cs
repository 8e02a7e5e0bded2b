using System.Numerics;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Physics;

/// <summary>
/// A contact between two colliders, told to one side. <see cref="Collider"/> is the other side.
/// Instances are pooled: read them inside the call.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;
    public int Layer => Collider.GameObject.Layer;

    /// <summary>Velocity of the other side relative to this one at the first contact point, before the contact was resolved.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse (N·s) the solver applied to this side in the step the contact began; divide by the step for a force.</summary>
    public Vector3 Impulse { get; private set; }

    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    internal void Set(Collider self, Collider other, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        ContactCount = 0;
    }

    internal void AddContact(in ContactPoint p)
    {
        if (ContactCount < MaxContacts) _contacts[ContactCount++] = p;
    }

    internal void Clear()
    {
        Collider = null!;
        ThisCollider = null!;
        ContactCount = 0;
    }
}
