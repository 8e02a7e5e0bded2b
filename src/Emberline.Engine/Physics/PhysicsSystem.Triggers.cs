/*
 * Finds which colliders overlap each trigger after a step and tells listeners on both sides about
 * entering and leaving. UpdateTriggers gathers candidates from the world's tree by bounding box,
 * filters them, tests the shapes exactly and collects the touching pairs under one key per pair.
 * Comparing that set with the previous step's yields the events, after which the two dictionaries
 * swap roles so neither is reallocated. DispatchTriggers then delivers the queue, so no listener
 * runs while the overlap sets are being built.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Emberline.Engine.Physics;

internal sealed partial class PhysicsSystem
{
    // Jitter2 has no sensors: triggers never enter its contact pairs (see LayerFilter) and their
    // overlaps are found here after every step, from the trigger's side.
    private readonly List<Collider> _triggers = new();
    private Dictionary<long, (Collider trigger, Collider other)> _overlaps = new();
    private Dictionary<long, (Collider trigger, Collider other)> _overlapsNext = new();
    private readonly List<(Collider a, Collider b, bool enter)> _triggerEvents = new();
    private readonly List<(Collider a, Collider b, bool enter)> _triggerDispatch = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<ITriggerListener> _triggerListeners = new();

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;

        // A static trigger never meets static geometry (passed over below): the coast's sea finds
        // thousands of boxes each step, which need not be listed to be passed over.
        public bool SkipStatic;

        public void Add(in IDynamicTreeProxy item)
        {
            if (SkipStatic && item is RigidBodyShape { RigidBody.MotionType: MotionType.Static }) return;
            List.Add(item);
        }
    }

    private void AddTrigger(Collider c)
    {
        // TriggerIndex is both the position in _triggers and the membership flag; negative means
        // not listed, so adding twice does nothing.
        if (c.TriggerIndex >= 0) return;
        c.TriggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int i = c.TriggerIndex;
        if (i < 0) return;
        int last = _triggers.Count - 1;
        if (i <= last && ReferenceEquals(_triggers[i], c))
        {
            // The last trigger fills the gap, which avoids shifting the list: removing A from [A,
            // B, C] leaves [C, B] with C at index 0. The removed trigger's own index is reset
            // last, because it may itself be the last entry.
            _triggers[i] = _triggers[last];
            _triggers[i].TriggerIndex = i;
            _triggers.RemoveAt(last);
        }
        c.TriggerIndex = -1;
    }

    /// <summary>
    /// Forgets current overlaps without queuing exit events for them.
    /// </summary>
    private void ClearTriggers()
    {
        foreach (Collider c in _triggers) c.TriggerIndex = -1;
        _triggers.Clear();
        _overlaps.Clear();
        _overlapsNext.Clear();
        _triggerEvents.Clear();
    }

    private static bool Resting(RigidBody? b) => b is null || b.MotionType == MotionType.Static || !b.IsActive;

    private void UpdateTriggers()
    {
        _overlapsNext.Clear();
        var sink = new ProxySink { List = _candidates };
        for (int t = 0; t < _triggers.Count; t++)
        {
            Collider trig = _triggers[t];
            Rigidbody? trb = trig.AttachedRigidbody;
            RigidBody? tbody = trb?.Body ?? trig.StaticBody;
            sink.SkipStatic = trb is null;
            foreach (RigidBodyShape ts in trig.Shapes)
            {
                _candidates.Clear();
                JBoundingBox box = ts.WorldBoundingBox;
                // The tree compares bounding boxes only, so a candidate may still be clear of the
                // trigger's real shape.
                _world.DynamicTree.Query(ref sink, box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape os || os is not IOwnedShape owned) continue;
                    Collider other = owned.Owner;
                    if (other == trig) continue;
                    Rigidbody? orb = other.AttachedRigidbody;
                    if (trb is null && orb is null) continue;          // two static volumes never meet
                    if (trb is not null && trb == orb) continue;       // parts of one body
                    // With ids 3 and 7, the pair is kept while trigger 3 is processed and skipped
                    // while trigger 7 is.
                    if (other.IsTrigger && other.Id < trig.Id) continue; // trigger pairs: seen from one side
                    if (!PhysicsWorld.LayersCollide(trig.GameObject.Layer, other.GameObject.Layer)) continue;
                    long key = PairKey(trig, other);
                    // A collider may have several shapes; the first pair of shapes found touching
                    // settles it for both colliders.
                    if (_overlapsNext.ContainsKey(key)) continue;
                    RigidBody obody = os.RigidBody;
                    bool overlapping;
                    // Two resting bodies that overlapped last step have not moved apart, so the
                    // exact test is skipped. A resting pair not yet known to overlap is still
                    // tested.
                    if (Resting(tbody) && Resting(obody) && _overlaps.ContainsKey(key)) overlapping = true;
                    else overlapping = Overlaps(ts, os);
                    if (overlapping) _overlapsNext[key] = (trig, other);
                }
            }
        }
        // With A and B in the old set and B and C in the new one, C enters, A exits and B stays
        // silent. A pair whose trigger was removed is no longer found, so it exits here too.
        foreach (KeyValuePair<long, (Collider trigger, Collider other)> kv in _overlapsNext)
            if (!_overlaps.ContainsKey(kv.Key)) _triggerEvents.Add((kv.Value.trigger, kv.Value.other, true));
        foreach (KeyValuePair<long, (Collider trigger, Collider other)> kv in _overlaps)
            if (!_overlapsNext.ContainsKey(kv.Key)) _triggerEvents.Add((kv.Value.trigger, kv.Value.other, false));
        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        RigidBody ba = a.RigidBody, bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private void DispatchTriggers()
    {
        if (_triggerEvents.Count == 0) return;
        // Listeners may change _triggerEvents, for instance through ClearTriggers, so the loop
        // runs over a copy that such changes leave intact.
        _triggerDispatch.Clear();
        _triggerDispatch.AddRange(_triggerEvents);
        _triggerEvents.Clear();
        foreach ((Collider a, Collider b, bool enter) in _triggerDispatch)
        {
            TellTrigger(a, b, enter);
            TellTrigger(b, a, enter);
        }
        _triggerDispatch.Clear();
    }

    private void TellTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed) return;
        GameObject go = self.GameObject;
        NotifyTrigger(go, other, enter);
        Rigidbody? rb = self.AttachedRigidbody;
        // A collider on a child object also reports to the object holding its body; when both are
        // the same object, it is told once.
        if (rb is not null && !rb.IsDestroyed && rb.GameObject != go) NotifyTrigger(rb.GameObject, other, enter);
    }

    private void NotifyTrigger(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        _triggerListeners.Clear();
        go.GetComponents(_triggerListeners);
        int n = _triggerListeners.Count;
        for (int i = 0; i < n; i++)
        {
            ITriggerListener l = _triggerListeners[i];
            if (l is Component { IsDestroyed: true }) continue;
            // An exception is logged and swallowed so that the remaining listeners still hear of
            // the event.
            try
            {
                if (enter) l.OnTriggerEnter(other);
                else l.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, l as EngineObject);
            }
        }
    }
}
