/*
 * Brings colliders and rigid bodies into the Jitter2 world and takes them out again. A registered
 * collider belongs to a live body, has a static body of its own, or waits for a body that is not
 * live yet; AddCollider, AddBody and RemoveBody move it between these states. RebuildBody drops a
 * body's contacts and shapes and has BuildBodyShapes make them anew around the current centre of
 * mass. Each added shape is entered in _shapeOwners and must be taken out with its collider,
 * because contact events find their colliders there.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Emberline.Engine.Physics;

internal sealed partial class PhysicsSystem
{
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();

    private struct Placement
    {
        public Collider Collider;
        public Vector3 Center;      // in the body frame (unscaled, rotation only)
        public Quaternion Rotation; // primitive axes in the body frame
        public Vector3 Scale;
        public float Volume;
    }

    /// <summary>
    /// Scratch list that holds the body last given to ComputePlacements. SetMassInertia reads it,
    /// so both must be called for the same body, in that order.
    /// </summary>
    private readonly List<Placement> _placements = new();

    // ---- colliders --------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.IsRegistered) return;
        c.System = this;
        // The id is given once and kept when the collider is removed and added again; 0 means none
        // yet.
        if (c.Id == 0) c.Id = _nextColliderId++;
        _colliderCount++;
        if (c.IsTrigger) AddTrigger(c);

        // Mesh and box-set colliders stay static even below a body, so no body is looked up for
        // them.
        Rigidbody? rb = c is MeshCollider or BoxSetCollider ? null : c.GetComponentInParent<Rigidbody>();
        if (rb is not null && rb.Enabled && rb.GameObject.ActiveInHierarchy && !rb.IsDestroyed)
        {
            c.AttachedRigidbody = rb;
            // A body still waiting for its own enable moment claims its colliders then.
            if (rb.IsLive)
            {
                rb.Colliders.Add(c);
                RebuildBody(rb);
            }
            return;
        }
        if (c is MeshCollider mc && mc.GetComponentInParent<Rigidbody>() is { IsKinematic: false })
            Log.Warning($"Mesh collider '{c.Name}' is static geometry; the body above it does not move it.", c);
        AddStatic(c);
    }

    internal void RemoveCollider(Collider c)
    {
        // Returns for a collider that is not registered here, so a second call cannot lower the
        // count twice.
        if (!ReferenceEquals(c.System, this)) return;
        // Comes first, while the shapes and arbiters can still be read for pending enters.
        DropContactsOf(c);
        RemoveTrigger(c);
        Rigidbody? rb = c.AttachedRigidbody;
        // A collider waiting for a body that is not live has neither shapes nor a static body, so
        // both branches are passed over and only its fields are reset.
        if (rb is not null && rb.IsLive && rb.Colliders.Remove(c))
        {
            // Must happen here, because RebuildBody walks only the colliders still in the list.
            RemoveShapes(c, rb.Body!);
            RebuildBody(rb);
        }
        else if (c.StaticBody is not null)
        {
            RemoveStatic(c);
        }
        c.AttachedRigidbody = null;
        c.System = null;
        _colliderCount--;
    }

    private void RemoveShapes(Collider c, RigidBody body)
    {
        foreach (RigidBodyShape s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            if (s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    private void AddShape(Collider c, RigidBody body, RigidBodyShape shape)
    {
        // Preserve leaves the mass properties alone while shapes come and go; for a moving body
        // SetMassInertia sets them once all shapes are in place.
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shapes.Add(shape);
        _shapeOwners[shape.ShapeId] = c;
    }

    private void AddStatic(Collider c)
    {
        Transform t = c.Transform;
        RigidBody body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        JitterWarmup.PrepareBody(body);
        PlaceStatic(c, body);
        body.Friction = Collider.Positive(c.Friction, 0f);
        c.StaticBody = body;
        if (c is MeshCollider mesh)
        {
            mesh.CreateTriangles(this, body, t.LossyScale);
        }
        else if (c is BoxSetCollider set)
        {
            set.CreateBoxes(this, body, t.LossyScale);
        }
        else
        {
            RigidBodyShape? s = c.CreatePrimitive(t.LossyScale);
            if (s is not null) AddShape(c, body, s);
        }
        // Remembers the slot in _statics, so that RemoveStatic needs no search.
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
        c.SyncedVersion = t.Version;
        t.StaticColliders++;
        // Static geometry starts asleep: thousands of new boxes awake would each be brought up to
        // date in every step until Jitter2 let them sleep on their own, seconds later.
        body.SetActivationState(false);
    }

    /// <summary>Adds one of the several shapes of a static mesh or box-set collider.</summary>
    internal void AddTriangle(Collider c, RigidBody body, RigidBodyShape s) => AddShape(c, body, s);

    private static void PlaceStatic(Collider c, RigidBody body)
    {
        Transform t = c.Transform;
        Quaternion rot = t.Rotation * c.PrimitiveRotation;
        // Mesh vertices are relative to the object's origin, so the body stays there. A primitive
        // carries no offset of its own, so the body itself is put at the collider's centre.
        Vector3 pos = c is MeshCollider or BoxSetCollider ? t.Position : t.TransformPoint(c.Center);
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
    }

    private void RemoveStatic(Collider c)
    {
        // Only the map and the list are cleared, as the shapes leave the world with their body
        // below.
        foreach (RigidBodyShape s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        c.Shapes.Clear();
        _world.Remove(c.StaticBody!);
        c.StaticBody = null;
        int i = c.StaticIndex;
        int last = _statics.Count - 1;
        // Fills the gap with the last entry in constant time. With five entries and i = 1, entry 4
        // moves to slot 1, gets StaticIndex 1, and the last slot is removed.
        if (i >= 0 && i <= last && ReferenceEquals(_statics[i], c))
        {
            _statics[i] = _statics[last];
            _statics[i].StaticIndex = i;
            _statics.RemoveAt(last);
        }
        // Set after the swap, because removing the last entry writes its old index back to itself.
        c.StaticIndex = -1;
        if (c.Transform.StaticColliders > 0) c.Transform.StaticColliders--;
    }

    // ---- bodies ------------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.IsLive) return;
        RigidBody body = _world.CreateRigidBody();
        JitterWarmup.PrepareBody(body);
        body.Tag = rb;
        rb.Body = body;
        rb.System = this;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
        rb.DampingDirty = true;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);

        // Claim the colliders that belong to this body; some may be static or waiting.
        foreach (Collider c in rb.GetComponentsInChildren<Collider>())
        {
            // A collider whose parent lookup finds another body, such as one nested below this
            // one, is left to that body.
            if (c is MeshCollider or BoxSetCollider || !c.IsActiveAndEnabled || c.GetComponentInParent<Rigidbody>() != rb) continue;
            if (c.IsRegistered)
            {
                // The collider may already stand as a static or belong to another live body. It is
                // taken out of there first, so that its shapes are not in the world twice.
                DropContactsOf(c);
                if (c.StaticBody is not null) RemoveStatic(c);
                else if (c.AttachedRigidbody is { } other && other != rb && other.IsLive && other.Colliders.Remove(c))
                {
                    RemoveShapes(c, other.Body!);
                    RebuildBody(other);
                }
            }
            else
            {
                // Enabled but not yet told (its own enable moment comes later): register it now.
                c.System = this;
                if (c.Id == 0) c.Id = _nextColliderId++;
                _colliderCount++;
                if (c.IsTrigger) AddTrigger(c);
            }
            c.AttachedRigidbody = rb;
            if (!rb.Colliders.Contains(c)) rb.Colliders.Add(c);
        }
        // Needs the full list of colliders, since the centre of mass depends on all of them.
        BuildBodyShapes(rb);

        if (!rb.IsKinematic || rb.StoredVelocity != Vector3.Zero)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        rb.SyncedVersion = rb.Transform.Version;
        // Read back after the shapes are built, so this is the centre of mass in the world and not
        // the transform's origin.
        rb.GoodPos = body.Position.ToV();
        rb.GoodRot = body.Orientation.ToQ();
        rb.ResetInterpolation();
        foreach (ConfigurableJoint j in rb.Joints) j.BodyChanged();
        // Joints held by other objects can connect to this body too, so they are marked as well as
        // its own.
        NotifyJointsOfConnectedBody(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        RigidBody body = rb.Body!;
        // Contacts and joints are released while the body and its shapes still exist; only then
        // are the shape ids forgotten and the body removed.
        foreach (Collider c in rb.Colliders) DropContactsOf(c);
        DetachJointsOf(rb);
        foreach (Collider c in rb.Colliders)
        {
            foreach (RigidBodyShape s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
            c.Shapes.Clear();
        }
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
        _world.Remove(body);
        int i = rb.Index, last = _bodies.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_bodies[i], rb))
        {
            _bodies[i] = _bodies[last];
            _bodies[i].Index = i;
            _bodies.RemoveAt(last);
        }
        rb.Index = -1;
        rb.Body = null;
        rb.System = null;

        // Colliders that stay in the scene become static.
        Collider[] left = rb.Colliders.ToArray();
        rb.Colliders.Clear();
        foreach (Collider c in left)
        {
            c.AttachedRigidbody = null;
            // A collider that is still active becomes static and stays counted. One that was
            // switched off with the body is unregistered here, and its own later RemoveCollider
            // call then does nothing.
            if (ReferenceEquals(c.System, this) && c.IsActiveAndEnabled && c.GameObject.ActiveInHierarchy) AddStatic(c);
            else if (ReferenceEquals(c.System, this))
            {
                RemoveTrigger(c);
                c.System = null;
                _colliderCount--;
            }
        }
    }

    /// <summary>Remakes a body's shapes, centre of mass and mass properties from its colliders as they are now.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        if (!rb.IsLive) return;
        RigidBody body = rb.Body!;
        foreach (Collider c in rb.Colliders)
        {
            DropContactsOf(c);
            RemoveShapes(c, body);
        }
        BuildBodyShapes(rb);
        rb.SyncedVersion = rb.Transform.Version;
    }

    internal void UpdateMass(Rigidbody rb)
    {
        if (!rb.IsLive) return;
        // The returned centre is not stored: the shapes stay as they are, offset from LocalCom,
        // and SetMassInertia goes on using that value.
        ComputePlacements(rb);
        SetMassInertia(rb, rb.Body!);
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        RigidBody b = rb.Body!;
        MotionType want = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType == want) return;
        // Read before the type changes and put back afterwards, so that a body turned dynamic
        // carries on at the speed it had.
        JVector v = b.Velocity, w = b.AngularVelocity;
        b.MotionType = want;
        if (want == MotionType.Dynamic)
        {
            b.Velocity = v;
            b.AngularVelocity = w;
        }
        else
        {
            rb.ClearForces();
        }
        b.SetActivationState(true);
    }

    private void BuildBodyShapes(Rigidbody rb)
    {
        RigidBody body = rb.Body!;
        Transform t = rb.Transform;
        Vector3 com = ComputePlacements(rb);
        rb.LocalCom = com;
        Quaternion rot = t.Rotation;
        body.Orientation = rot.ToJ();
        // Jitter2 places a body by its centre of mass. An unrotated object at (10, 0, 0) with its
        // centre of mass at (0, 0.5, 0) gets a body at (10, 0.5, 0).
        body.Position = (t.Position + Vector3.Transform(com, rot)).ToJ();

        // A body has one friction value, so it takes the highest among its colliders.
        float friction = 0f;
        foreach (Placement p in _placements)
        {
            Collider c = p.Collider;
            RigidBodyShape? prim = c.CreatePrimitive(p.Scale);
            if (prim is null) continue;
            // Undoes the shift of the body: a part centred at y = 0.8 with the centre of mass at y
            // = 0.5 sits 0.3 above it.
            Vector3 d = p.Center - com;
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit allows a turn of about 0.16 degrees, and a part that close to the centre and
            // axes goes in without a wrapper.
            bool identity = MathF.Abs(p.Rotation.W) > 0.999999f;
            RigidBodyShape shape = d.LengthSquared() < 1e-10f && identity
                ? prim
                : new OwnedTransformed(c, prim, d.ToJ(), p.Rotation.ToMatrix());
            AddShape(c, body, shape);
            friction = MathF.Max(friction, c.Friction);
        }
        body.Friction = Collider.Positive(friction, 0f);
        SetMassInertia(rb, body);
        rb.ResetInterpolation();
    }

    /// <summary>Fills <see cref="_placements"/> and returns the centre of mass in the body frame.</summary>
    private Vector3 ComputePlacements(Rigidbody rb)
    {
        _placements.Clear();
        Transform t = rb.Transform;
        // For a unit quaternion the conjugate is the inverse.
        Quaternion inv = Quaternion.Conjugate(t.Rotation);
        Vector3 origin = t.Position;
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        foreach (Collider c in rb.Colliders)
        {
            Transform ct = c.Transform;
            Vector3 scale = ct.LossyScale;
            // The centre goes to world space and back through position and rotation only, because
            // a body has no scale; the scale is kept apart for sizing the primitive. The lower
            // limit on volume keeps the sums below from being zero once there is a solid part.
            var p = new Placement
            {
                Collider = c,
                Center = Vector3.Transform(ct.TransformPoint(c.Center) - origin, inv),
                Rotation = Quaternion.Normalize(inv * ct.Rotation * c.PrimitiveRotation),
                Scale = scale,
                Volume = MathF.Max(c.Volume(scale), 1e-9f),
            };
            _placements.Add(p);
            // Triggers keep their placement but add no weight.
            if (c.IsTrigger) continue;
            weighted += p.Center * p.Volume;
            volume += p.Volume;
        }
        // Checked only now because callers also need _placements filled.
        if (rb.CustomCenterOfMass is { } custom) return custom;
        // Mean of the centres weighted by volume. Volume 3 at x = 0 and volume 1 at x = 2 give x =
        // 2 / 4 = 0.5.
        return volume > 0f ? weighted / volume : Vector3.Zero;
    }

    private void SetMassInertia(Rigidbody rb, RigidBody body)
    {
        float mass = MathF.Max(rb.Mass, Rigidbody.MinMass);
        Vector3 com = rb.LocalCom;
        float volume = 0f;
        foreach (Placement p in _placements) if (!p.Collider.IsTrigger) volume += p.Volume;

        // Sum of each solid part's inertia about the centre of mass (parallel axes).
        Matrix4x4 sum = default;
        if (volume > 0f)
        {
            foreach (Placement p in _placements)
            {
                if (p.Collider.IsTrigger) continue;
                // Treats the body as one density, so each part gets mass by its share of volume. A
                // mass of 1200 over volumes 3 and 1 splits into 900 and 300.
                float m = mass * p.Volume / volume;
                Vector3 unit = p.Collider.UnitInertia(p.Scale) * m;
                Matrix4x4 r = Matrix4x4.CreateFromQuaternion(p.Rotation);
                Matrix4x4 local = new(unit.X, 0, 0, 0, 0, unit.Y, 0, 0, 0, 0, unit.Z, 0, 0, 0, 0, 0);
                // Matrix4x4 works on row vectors, so the transpose stands on the left to turn the
                // part's inertia into the body frame.
                Matrix4x4 rotated = Matrix4x4.Transpose(r) * local * r;
                Vector3 d = p.Center - com;
                float dd = d.LengthSquared();
                // Adds what the part's distance from the centre of mass contributes. A mass of 2
                // at d = (0, 3, 0) has dd = 9 and adds 18 to M11 and M33 but nothing to M22. The
                // tensor is symmetric, so six entries are enough.
                sum.M11 += rotated.M11 + m * (dd - d.X * d.X);
                sum.M22 += rotated.M22 + m * (dd - d.Y * d.Y);
                sum.M33 += rotated.M33 + m * (dd - d.Z * d.Z);
                sum.M12 += rotated.M12 - m * d.X * d.Y;
                sum.M13 += rotated.M13 - m * d.X * d.Z;
                sum.M23 += rotated.M23 - m * d.Y * d.Z;
            }
        }
        else
        {
            // With no solid part there is nothing to sum, so each axis gets the same value, that
            // of a solid sphere of radius 0.5. A mass of 10 gives 1.
            float i = 0.4f * mass * 0.25f;
            sum.M11 = sum.M22 = sum.M33 = i;
        }
        // Keep thin or tiny shapes from giving the solver a near-zero inertia.
        float floor = mass * 1e-3f;
        // Only the diagonal is raised: with a mass of 1000 each diagonal entry is at least 1, and
        // the others stay as summed.
        var inertia = new JSymmetricMatrix(
            MathF.Max(sum.M11, floor), sum.M12, sum.M13,
            MathF.Max(sum.M22, floor), sum.M23,
            MathF.Max(sum.M33, floor));
        body.SetMassInertia(inertia, mass);
    }
}
