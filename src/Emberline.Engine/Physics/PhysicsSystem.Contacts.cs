/*
 * Turns Jitter2's begin and end callbacks into one enter and one exit per pair of colliders, told
 * to listeners later. OnBeginCollide and OnEndCollide count the arbiters of each pair in _pairs
 * and queue what happened; DispatchContacts then reads the contact points, swaps the queues and
 * calls the listeners. InitEvents must run before a body is added, because AddBody subscribes the
 * delegates made there. BeginStepEvents empties the sets of arbiters already seen, without which a
 * reused arbiter object would be ignored.
 */
using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Emberline.Engine.Physics;

internal sealed partial class PhysicsSystem
{
    // Jitter2 reports begin and end per pair of shapes; listeners hear per pair of colliders.
    private sealed class PairInfo
    {
        public Collider A = null!;
        public Collider B = null!;
        /// <summary>
        /// Shape pairs now touching between the two colliders. The exit is queued when this falls
        /// to zero.
        /// </summary>
        public int Arbiters;
    }

    private struct PendingBegin
    {
        public Arbiter? Arbiter;   // null once the arbiter ended or its shapes went away
        public Collider A, B;      // A belongs to the arbiter's first body
        public Vector3 RelativeVelocity; // B relative to A, before solving
        public Vector3 Impulse;    // on B
        /// <summary>
        /// Slice of _points written by Snapshot; both stay 0 until then.
        /// </summary>
        public int FirstPoint, PointCount;
    }

    private Action<Arbiter> _onBegin = null!;
    private Action<Arbiter> _onEnd = null!;
    /// <summary>
    /// Each body subscribes the same handler, so a contact between two registered bodies can be
    /// reported once by each. These sets let only the first report through.
    /// </summary>
    private readonly HashSet<Arbiter> _seenBegin = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Arbiter> _seenEnd = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Remembers the collider pair of each counted arbiter, so that its end can be matched without
    /// looking up shape owners that may be gone by then.
    /// </summary>
    private readonly Dictionary<ArbiterKey, long> _arbiterPairs = new();
    private readonly Dictionary<long, PairInfo> _pairs = new();
    private readonly Stack<PairInfo> _pairPool = new();
    /// <summary>
    /// Each queue has a twin that is swapped in for dispatch, so contacts dropped by a listener go
    /// to the other list and not the one being walked.
    /// </summary>
    private List<PendingBegin> _begins = new();
    private List<PendingBegin> _beginsDispatch = new();
    private List<(Collider a, Collider b)> _ends = new();
    private List<(Collider a, Collider b)> _endsDispatch = new();
    private readonly List<ContactPoint> _points = new(); // normals from A to B
    private readonly List<long> _scratchPairs = new();
    private readonly List<ArbiterKey> _scratchKeys = new();
    private readonly List<IContactListener> _contactListeners = new();
    private readonly Stack<Collision> _collisionPool = new();

    private void InitEvents()
    {
        // Sized for busy streets up front, so that a new contact mid-play finds room and a pooled record.
        const int pairs = 1024, perStep = 64;
        _arbiterPairs.EnsureCapacity(pairs);
        _pairs.EnsureCapacity(pairs);
        _seenBegin.EnsureCapacity(pairs);
        _seenEnd.EnsureCapacity(pairs);
        for (int i = 0; i < perStep * 4; i++) _pairPool.Push(new PairInfo());
        for (int i = 0; i < 4; i++) _collisionPool.Push(new Collision());
        _begins.Capacity = _beginsDispatch.Capacity = perStep;
        _ends.Capacity = _endsDispatch.Capacity = perStep;
        _points.Capacity = perStep * 4;
        _scratchPairs.Capacity = perStep;
        _scratchKeys.Capacity = perStep;
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
    }

    /// <summary>
    /// Gives the same key for either order: the smaller id fills the high 32 bits and the larger
    /// the low 32. Ids 7 and 3, in either order, give 3 * 2^32 + 7 = 12884901895.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void BeginStepEvents()
    {
        _seenBegin.Clear();
        _seenEnd.Clear();
    }

    /// <summary>
    /// Forgets the current pairs without queuing exits, so listeners are not told of contacts
    /// dropped this way.
    /// </summary>
    private void ClearEvents()
    {
        _arbiterPairs.Clear();
        _pairs.Clear();
        _begins.Clear();
        _ends.Clear();
        _points.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (!_seenBegin.Add(arbiter)) return;
        ref ContactData cd = ref arbiter.Handle.Data;
        ArbiterKey key = cd.Key;
        // Without both owners nothing is stored in _arbiterPairs, so the later end of this arbiter
        // is ignored as well.
        if (!_shapeOwners.TryGetValue(key.Key1, out Collider? a) || !_shapeOwners.TryGetValue(key.Key2, out Collider? b)) return;
        long pk = PairKey(a, b);
        _arbiterPairs[key] = pk;
        // Another shape pair of the same colliders is already touching, so only the count rises
        // and no second enter is queued.
        if (_pairs.TryGetValue(pk, out PairInfo? info))
        {
            info.Arbiters++;
            return;
        }
        info = _pairPool.Count > 0 ? _pairPool.Pop() : new PairInfo();
        info.A = a;
        info.B = b;
        info.Arbiters = 1;
        _pairs[pk] = info;

        RigidBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        // The midpoint of the bodies is only a fallback for when the first contact slot is not in
        // use.
        JVector p = (b1.Position + b2.Position) * 0.5f;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) p = b1.Position + cd.Contact0.RelativePosition1;
        Vector3 va = PointVelocity(b1, p), vb = PointVelocity(b2, p);
        _begins.Add(new PendingBegin { Arbiter = arbiter, A = a, B = b, RelativeVelocity = vb - va });
    }

    /// <summary>
    /// Velocity of the body at a world point, v + w x r. With v = (0, 0, 10), w = (0, 2, 0) and r =
    /// (1, 0, 0) the cross product is (0, 0, -2), which gives (0, 0, 8).
    /// </summary>
    private static Vector3 PointVelocity(RigidBody body, in JVector point)
    {
        if (body.MotionType == MotionType.Static) return Vector3.Zero;
        JVector r = point - body.Position;
        return (body.Velocity + JVector.Cross(body.AngularVelocity, r)).ToV();
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (!_seenEnd.Add(arbiter)) return;
        ArbiterKey key = arbiter.Handle.Data.Key;
        // The key is gone if DropContactsOf already ended this contact, and then the pair must not
        // be released a second time.
        if (!_arbiterPairs.Remove(key, out long pk)) return;
        for (int i = 0; i < _begins.Count; i++)
        {
            // A contact that begins and ends before dispatch is read now, while its arbiter still
            // holds the data. The entry is a struct, so the changed copy is written back.
            if (!ReferenceEquals(_begins[i].Arbiter, arbiter)) continue;
            PendingBegin pb = _begins[i];
            Snapshot(ref pb);
            _begins[i] = pb;
        }
        ReleaseArbiter(pk);
    }

    /// <summary>
    /// Takes one arbiter off the pair. With two shape pairs touching, the first end lowers the
    /// count from 2 to 1 and returns; the second removes the pair and queues the exit.
    /// </summary>
    private void ReleaseArbiter(long pk)
    {
        if (!_pairs.TryGetValue(pk, out PairInfo? info)) return;
        if (--info.Arbiters > 0) return;
        _pairs.Remove(pk);
        _ends.Add((info.A, info.B));
        // A pooled record must not keep colliders alive.
        info.A = info.B = null!;
        _pairPool.Push(info);
    }

    /// <summary>Reads the contact points and impulses of a begun contact while its arbiter is valid.</summary>
    private void Snapshot(ref PendingBegin pb)
    {
        Arbiter? arb = pb.Arbiter;
        if (arb is null) return;
        // Cleared at once so that a later call returns early; otherwise DispatchContacts would
        // read an ended arbiter and add its points twice.
        pb.Arbiter = null;
        ref ContactData cd = ref arb.Handle.Data;
        JVector p1 = arb.Body1.Position, p2 = arb.Body2.Position;
        pb.FirstPoint = _points.Count;
        Vector3 impulse = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            // The used slots are marked by bits in UsageMask and need not be contiguous, so all
            // four are tested.
            uint mask = i switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
            if ((cd.UsageMask & mask) == 0) continue;
            ref ContactData.Contact c = ref (i == 0 ? ref cd.Contact0 : ref i == 1 ? ref cd.Contact1 : ref i == 2 ? ref cd.Contact2 : ref cd.Contact3);
            Vector3 pa = (p1 + c.RelativePosition1).ToV();
            Vector3 pbPoint = (p2 + c.RelativePosition2).ToV();
            Vector3 n = c.Normal.ToV();
            float lambda = c.Impulse;
            // Sums the impulses along the normals only; friction is not part of it.
            impulse += n * lambda;
            // The point lies midway between the two surfaces and a negative separation means
            // overlap. With pa at y = 1, pbPoint at y = 0.9 and n = (0, 1, 0), the point is at y =
            // 0.95 and the separation is -0.1.
            _points.Add(new ContactPoint((pa + pbPoint) * 0.5f, n, Vector3.Dot(pbPoint - pa, n), lambda));
            pb.PointCount++;
        }
        pb.Impulse = impulse;
    }

    /// <summary>Ends every contact of a collider that is leaving the world (no end event comes from Jitter2 then).</summary>
    internal void DropContactsOf(Collider c)
    {
        _scratchPairs.Clear();
        foreach (KeyValuePair<long, PairInfo> kv in _pairs)
            if (kv.Value.A == c || kv.Value.B == c) _scratchPairs.Add(kv.Key);
        if (_scratchPairs.Count == 0) return;
        _scratchKeys.Clear();
        // The arbiter keys go too, so that an end arriving late cannot lower the count of a new
        // pair between the same colliders.
        foreach (KeyValuePair<ArbiterKey, long> kv in _arbiterPairs)
            if (_scratchPairs.Contains(kv.Value)) _scratchKeys.Add(kv.Key);
        foreach (ArbiterKey k in _scratchKeys) _arbiterPairs.Remove(k);
        for (int i = 0; i < _begins.Count; i++)
        {
            PendingBegin pb = _begins[i];
            if (pb.A != c && pb.B != c) continue;
            // A pending enter is still delivered, so its points are read before the shapes are
            // removed.
            Snapshot(ref pb);
            _begins[i] = pb;
        }
        foreach (long pk in _scratchPairs)
        {
            if (!_pairs.Remove(pk, out PairInfo? info)) continue;
            _ends.Add((info.A, info.B));
            info.A = info.B = null!;
            _pairPool.Push(info);
        }
    }

    internal void DropContactsOf(Rigidbody rb)
    {
        foreach (Collider c in rb.Colliders) DropContactsOf(c);
        rb.Body?.ClearContactCache();
    }

    private void DispatchContacts(float dt)
    {
        // Read every arbiter before any listener can change the world.
        for (int i = 0; i < _begins.Count; i++)
        {
            PendingBegin pb = _begins[i];
            Snapshot(ref pb);
            _begins[i] = pb;
        }
        (_begins, _beginsDispatch) = (_beginsDispatch, _begins);
        (_ends, _endsDispatch) = (_endsDispatch, _ends);

        foreach (PendingBegin pb in _beginsDispatch)
        {
            // The stored normals and impulse point from A to B and act on B. A therefore gets them
            // negated and B gets them as stored, while each side's velocity is that of the other
            // collider relative to itself.
            TellSide(pb.A, pb.B, pb.RelativeVelocity, -pb.Impulse, pb.FirstPoint, pb.PointCount, -1f, enter: true);
            TellSide(pb.B, pb.A, -pb.RelativeVelocity, pb.Impulse, pb.FirstPoint, pb.PointCount, 1f, enter: true);
        }
        foreach ((Collider a, Collider b) in _endsDispatch)
        {
            TellSide(a, b, Vector3.Zero, Vector3.Zero, 0, 0, 1f, enter: false);
            TellSide(b, a, Vector3.Zero, Vector3.Zero, 0, 0, 1f, enter: false);
        }
        _beginsDispatch.Clear();
        _endsDispatch.Clear();
        _points.Clear();
    }

    /// <summary>
    /// Tells the collider's own object and then the object of its body, if that is a different one.
    /// The Collision goes back to the pool afterwards, so a listener must copy what it wants to
    /// keep.
    /// </summary>
    private void TellSide(Collider self, Collider other, Vector3 relVel, Vector3 impulse, int first, int count, float normalSign, bool enter)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        Collision col = _collisionPool.Count > 0 ? _collisionPool.Pop() : new Collision();
        col.Set(self, other, relVel, impulse);
        for (int i = 0; i < count; i++)
        {
            ContactPoint p = _points[first + i];
            col.AddContact(new ContactPoint(p.Point, p.Normal * normalSign, p.Separation, p.Impulse));
        }
        GameObject go = self.GameObject;
        Notify(go, col, enter);
        Rigidbody? rb = self.AttachedRigidbody;
        if (rb is not null && !rb.IsDestroyed && rb.GameObject != go) Notify(rb.GameObject, col, enter);
        col.Clear();
        _collisionPool.Push(col);
    }

    private void Notify(GameObject go, Collision col, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        _contactListeners.Clear();
        go.GetComponents(_contactListeners);
        if (_contactListeners.Count == 0) return;
        // Listeners may add listeners; walk a fixed count.
        int n = _contactListeners.Count;
        for (int i = 0; i < n; i++)
        {
            IContactListener l = _contactListeners[i];
            // A listener called earlier in this loop may have destroyed this one.
            if (l is Component { IsDestroyed: true }) continue;
            try
            {
                if (enter) l.OnCollisionEnter(col);
                else l.OnCollisionExit(col);
            }
            catch (Exception e)
            {
                Log.Exception(e, l as EngineObject);
            }
        }
    }
}
