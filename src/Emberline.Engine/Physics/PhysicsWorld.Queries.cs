/*
 * Public ray, sphere-sweep and overlap queries against the current physics world. Each call checks
 * its input, then hands the search to PhysicsSystem.Current; bad input or a missing system means
 * nothing was found, not an exception. Queries never create a system. The array-returning and
 * NonAlloc variants share one fill step each, which writes to a static list that is then copied
 * out.
 */
using System.Numerics;

namespace Emberline.Engine.Physics;

public static partial class PhysicsWorld
{
    private const float Unbounded = 1e7f;
    /// <summary>
    /// Scratch lists reused by successive queries. Their contents last only until the next fill, so
    /// callers get copies and never the lists themselves.
    /// </summary>
    private static readonly List<RaycastHit> s_hits = new();
    private static readonly List<Collider> s_overlaps = new();

    /// <summary>
    /// Normalizes the direction and limits the distance in place, returning false when no ray can
    /// be cast. Distance is in world units whatever the direction's length: (0, 0, 2) with distance
    /// 5 becomes (0, 0, 1) and still 5. Infinity becomes 1e7, while NaN, zero and negative
    /// distances are refused.
    /// </summary>
    private static bool Prepare(ref Vector3 direction, ref float maxDistance)
    {
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z)) return false;
        float len = direction.Length();
        // Too short to point anywhere; dividing by such a length could give NaN.
        if (len < 1e-9f) return false;
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        if (maxDistance > Unbounded) maxDistance = Unbounded;
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The nearest collider along a ray. A collider the ray starts inside is not seen.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
        => Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers, null);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>, skipping the colliders of <paramref name="ignore"/>.</summary>
    internal static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        // Set first so that every refusal below leaves the caller an empty hit.
        hit = default;
        if (!Finite(origin) || !Prepare(ref direction, ref maxDistance)) return false;
        PhysicsSystem? sys = PhysicsSystem.Current;
        return sys is not null && sys.Raycast(origin, direction, maxDistance, layerMask, triggers, ignore, out hit);
    }

    /// <summary>Every collider along a ray, nearest first. The array is new; use <see cref="RaycastNonAlloc"/> on hot paths.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        FillAll(origin, direction, maxDistance, layerMask, triggers);
        return s_hits.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the hits along a ray, nearest first; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        FillAll(origin, direction, maxDistance, layerMask, triggers);
        // A short array loses the farthest hits, since the list is sorted nearest first: three
        // hits into two slots writes the nearest two. Slots beyond the returned count keep their
        // old contents.
        int n = Math.Min(results.Length, s_hits.Count);
        for (int i = 0; i < n; i++) results[i] = s_hits[i];
        return n;
    }

    private static void FillAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Cleared before the checks, so refused input gives an empty result and not the previous
        // query's hits.
        s_hits.Clear();
        if (!Finite(origin) || !Prepare(ref direction, ref maxDistance)) return;
        PhysicsSystem.Current?.RaycastAll(origin, direction, maxDistance, layerMask, triggers, s_hits);
    }

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>; the hit is the nearest.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        Vector3 d = end - start;
        float len = d.Length();
        // Coinciding ends give no direction, so the segment hits nothing, even inside a collider.
        // Otherwise its length becomes the ray's limit: from the origin to (0, 0, 4) casts along
        // (0, 0, 1) for 4. A NaN length passes this test and is refused by Raycast.
        if (len < 1e-9f)
        {
            hit = default;
            return false;
        }
        return Raycast(origin: start, direction: d / len, out hit, len, layerMask, triggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
        => Linecast(start, end, out _, layerMask, triggers);

    /// <summary>Sweeps a sphere along a ray; colliders it already overlaps at the start are not seen.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is refused along with zero and
        // negative ones; infinity needs its own test.
        if (!Finite(origin) || !(radius > 0f) || !float.IsFinite(radius) || !Prepare(ref direction, ref maxDistance)) return false;
        PhysicsSystem? sys = PhysicsSystem.Current;
        return sys is not null && sys.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        if (!Finite(center) || !(radius > 0f) || !float.IsFinite(radius)) return false;
        PhysicsSystem? sys = PhysicsSystem.Current;
        // Only the count matters here, so no list is passed and the search may end at the first
        // collider found.
        return sys is not null && sys.OverlapSphere(center, radius, layerMask, triggers, null, stopAtFirst: true) > 0;
    }

    /// <summary>Every collider touching the sphere, each once. The array is new; use <see cref="OverlapSphereNonAlloc"/> on hot paths.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        FillOverlaps(center, radius, layerMask, triggers);
        return s_overlaps.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        FillOverlaps(center, radius, layerMask, triggers);
        // Colliders that do not fit are dropped, and the return value counts those written, not
        // those found; a result equal to the array's length may therefore be incomplete.
        int n = Math.Min(results.Length, s_overlaps.Count);
        for (int i = 0; i < n; i++) results[i] = s_overlaps[i];
        return n;
    }

    private static void FillOverlaps(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        // As in FillAll, clearing comes first so that a refused sphere or a missing system reports
        // no colliders.
        s_overlaps.Clear();
        if (!Finite(center) || !(radius > 0f) || !float.IsFinite(radius)) return;
        PhysicsSystem.Current?.OverlapSphere(center, radius, layerMask, triggers, s_overlaps, stopAtFirst: false);
    }
}
