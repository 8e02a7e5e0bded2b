using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Emberline.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its
/// object or above it; without one it is static. A trigger only reports overlaps and never pushes.
/// Clearing <see cref="Component.Enabled"/> takes it out of the world.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal PhysicsSystem? System;
    internal RigidBody? StaticBody;
    internal int SyncedVersion = -1;
    internal int Id;
    internal int TriggerIndex = -1;
    internal int StaticIndex = -1;

    /// <summary>Only reports overlaps (trigger enter and exit); no contacts, no physical response.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>Friction coefficient used where this collider touches others (the larger of the two sides wins).</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>World-space box around the collider as the physics world sees it.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            JBoundingBox box = Shapes[0].WorldBoundingBox;
            Vector3 min = box.Min.ToV(), max = box.Max.ToV();
            for (int i = 1; i < Shapes.Count; i++)
            {
                JBoundingBox b = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToV());
                max = Vector3.Max(max, b.Max.ToV());
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal bool IsRegistered => System is not null && ReferenceEquals(System, PhysicsSystem.Current);

    protected override void OnEnable() => PhysicsSystem.Get().AddCollider(this);

    protected override void OnDisable()
    {
        if (IsRegistered) System!.RemoveCollider(this);
        System = null;
    }

    /// <summary>Rebuilds the shapes after a change of size, centre, trigger flag or the object's scale.</summary>
    public void Rebuild()
    {
        if (!IsRegistered) return;
        PhysicsSystem sys = System!;
        sys.RemoveCollider(this);
        sys.AddCollider(this);
    }

    // ---- shape description, in the collider's local space ------------------------------------

    /// <summary>One convex primitive centred on its own origin; null when the collider is made of triangles.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale);

    /// <summary>Rotation of the primitive's axes relative to the object (a capsule along X or Z).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    /// <summary>Volume of the scaled shape, for weighting the centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Inertia per unit mass about the primitive's centre, in the primitive's axes.</summary>
    internal abstract Vector3 UnitInertia(Vector3 scale);

    internal Vector3 ScaledCenter(Vector3 scale) => _center * scale;

    internal static float Positive(float v, float min = 0.001f) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), min) : min;

    internal static JVector PositiveSize(Vector3 v) => new(Positive(v.X), Positive(v.Y), Positive(v.Z));
}
