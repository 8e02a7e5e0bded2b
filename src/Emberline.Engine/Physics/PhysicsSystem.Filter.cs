/*
 * Decides for each candidate pair of shapes whether Jitter2 goes on to compute contacts; false
 * drops the pair. The tests run from plain flags to the joint lookup, and a pair with no rigid
 * body on either side is dropped.
 */
using Jitter2.Collision;

namespace Emberline.Engine.Physics;

internal sealed partial class PhysicsSystem
{
    /// <summary>Keeps triggers, switched-off bodies, ignored layer pairs and jointed pairs out of the contact solver.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IOwnedShape sa || proxyB is not IOwnedShape sb) return false;
            Collider a = sa.Owner, b = sb.Owner;
            if (a.IsTrigger || b.IsTrigger) return false;
            Rigidbody? ra = a.AttachedRigidbody, rb = b.AttachedRigidbody;
            if (ra is null && rb is null) return false;
            if (ra is not null && !ra.DetectCollisions) return false;
            if (rb is not null && !rb.DetectCollisions) return false;
            if (!PhysicsWorld.LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
            // The joint counts are tested first, so pairs in which neither body lists a joint skip
            // the call to Ignores.
            if (ra is not null && rb is not null && (ra.Joints.Count > 0 || rb.Joints.Count > 0) && ConfigurableJoint.Ignores(ra, rb)) return false;
            return true;
        }
    }
}
