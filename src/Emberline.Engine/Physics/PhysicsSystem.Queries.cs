/*
 * Answers raycasts, sphere casts and sphere overlaps from Jitter2's dynamic tree and turns the
 * results into engine hits and colliders. Each query stores its mask, trigger mode and ignored
 * body through SetQuery, and the filter delegates read those fields while the tree calls back.
 * InitQueries must run first, since the delegates are null until then. As the fields are shared,
 * one query must not start inside another.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberline.Engine.Physics;

internal sealed partial class PhysicsSystem
{
    // The query filters read these fields so that no closure is made per query (main thread only).
    private int _qMask;
    private bool _qTriggers;
    private Rigidbody? _qIgnore;
    private List<RaycastHit>? _qAll;
    private Vector3 _qOrigin, _qDir;

    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new();

    private void InitQueries()
    {
        // Turning a method into a delegate allocates, so each is made once here and reused by the
        // queries.
        _rayPre = Accept;
        _sweepPre = Accept;
        _rayPost = AcceptRay;
        _sweepPost = static r => r.Lambda > 0f;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape s) return false;
        Collider c = s.Owner;
        if (c.IsTrigger && !_qTriggers) return false;
        // Layer 3 passes only if bit 3, value 8, is set in the mask. A mask of 0 accepts nothing.
        if ((_qMask & (1 << c.GameObject.Layer)) == 0) return false;
        // Colliders without a body have no AttachedRigidbody, so they still pass when a body is
        // being ignored.
        return _qIgnore is null || c.AttachedRigidbody != _qIgnore;
    }

    private bool AcceptRay(DynamicTree.RayCastResult r)
    {
        // A ray that starts inside a collider does not see it.
        if (r.Lambda <= 0f) return false;
        if (_qAll is null) return true;
        // The hit is recorded and then refused, so the tree does not settle on it as the nearest
        // and goes on to report the ones behind it.
        _qAll.Add(MakeHit(r.Entity!, _qOrigin + _qDir * r.Lambda, r.Normal.ToV(), r.Lambda));
        return false;
    }

    private void SetQuery(int mask, QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        _qMask = mask;
        _qTriggers = triggers == QueryTriggerInteraction.Collide;
        _qIgnore = ignore;
        _qAll = null;
    }

    private static RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
        => new() { Point = point, Normal = normal, Distance = distance, Collider = ((IOwnedShape)proxy).Owner };

    internal bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction triggers, Rigidbody? ignore, out RaycastHit hit)
    {
        SetQuery(mask, triggers, ignore);
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        // Lets go of the body, so that the field does not hold it after the query.
        _qIgnore = null;
        if (!found || proxy is null)
        {
            hit = default;
            return false;
        }
        // lambda counts multiples of dir, so Distance is a world length only when dir has unit
        // length.
        hit = MakeHit(proxy, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    internal void RaycastAll(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction triggers, List<RaycastHit> results)
    {
        SetQuery(mask, triggers, null);
        _qAll = results;
        _qOrigin = origin;
        _qDir = dir;
        _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out _, out _, out _);
        _qAll = null;
        // Hits arrive in the order the tree visits them, so they are sorted nearest first.
        // Anything the caller left in the list is sorted in with them.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        SetQuery(mask, triggers, null);
        JVector pos = origin.ToJ(), d = dir.ToJ();
        bool found = _world.DynamicTree.SweepCastSphere(radius, pos, d, maxDistance, _sweepPre, _sweepPost,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        if (!found || proxy is null)
        {
            hit = default;
            return false;
        }
        Vector3 n = normal.ToV();
        // Turns the normal against the cast. For a cast along (0, -1, 0), a normal of (0, -1, 0)
        // has a dot product of 1 and becomes (0, 1, 0).
        if (Vector3.Dot(n, dir) > 0f) n = -n;
        hit = MakeHit(proxy, pointB.ToV(), n, lambda);
        return true;
    }

    /// <summary>Colliders touching a sphere; each collider once, in no particular order.</summary>
    internal int OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers, List<Collider>? results, bool stopAtFirst)
    {
        SetQuery(mask, triggers, null);
        _overlapCandidates.Clear();
        var sink = new ProxySink { List = _overlapCandidates };
        JVector c = center.ToJ();
        // The tree is asked with the box around the sphere, whose corners reach further than the
        // sphere does. The narrow-phase test below removes shapes that only touch those corners.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _world.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        int count = 0;
        foreach (IDynamicTreeProxy p in _overlapCandidates)
        {
            if (!Accept(p) || p is not RigidBodyShape shape) continue;
            Collider owner = ((IOwnedShape)p).Owner;
            // A collider may have several shapes, and once it is listed the rest are skipped. The
            // list is not cleared here, so a collider the caller left in it is neither added nor
            // counted.
            if (results is not null && results.Contains(owner)) continue;
            JQuaternion ob = shape.RigidBody.Orientation;
            JVector pb = shape.RigidBody.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, ob, c, pb)) continue;
            count++;
            results?.Add(owner);
            if (stopAtFirst) break;
        }
        return count;
    }
}
