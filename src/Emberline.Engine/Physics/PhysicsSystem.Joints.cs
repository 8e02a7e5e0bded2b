/*
 * Keeps the registered joints and carries them from building to breaking. BuildJoints makes
 * constraints for the joints marked Dirty, and CheckJoints measures the built ones, then breaks
 * them or pulls the connected body back. Adding or removing a body only marks its joints Dirty, so
 * they are remade at the next BuildJoints and not at once.
 */
using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Jitter2.Dynamics;

namespace Emberline.Engine.Physics;

internal sealed partial class PhysicsSystem
{
    private readonly List<ConfigurableJoint> _joints = new();
    private readonly List<ConfigurableJoint> _jointScratch = new();
    private readonly List<IJointBreakListener> _breakListeners = new();

    internal void AddJoint(ConfigurableJoint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
        j.Registered = true;
    }

    internal void RemoveJoint(ConfigurableJoint j) => _joints.Remove(j);

    private void ClearJoints()
    {
        foreach (ConfigurableJoint j in _joints)
        {
            j.Linear.Clear();
            j.Angular.Clear();
            j.Registered = false;
        }
        _joints.Clear();
    }

    private void BuildJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            ConfigurableJoint j = _joints[i];
            if (j.Dirty && !j.Broken) j.Build(_world);
        }
    }

    /// <summary>
    /// Constraints refer to the Jitter2 body, so RemoveBody calls this before that body leaves the
    /// world.
    /// </summary>
    internal void DetachJointsOf(Rigidbody rb)
    {
        foreach (ConfigurableJoint j in _joints)
        {
            if (j.OwnBody != rb && j.ConnectedBody != rb) continue;
            j.DropConstraints();
            j.Dirty = true;
        }
    }

    internal void NotifyJointsOfConnectedBody(Rigidbody rb)
    {
        foreach (ConfigurableJoint j in _joints)
            if (j.OwnBody == rb || j.ConnectedBody == rb) j.Dirty = true;
    }

    private void CheckJoints(float dt)
    {
        if (_joints.Count == 0) return;
        _jointScratch.Clear();
        // Walks a copy, because breaking a joint destroys it and its listeners may add or remove
        // others, which would change _joints during the loop.
        _jointScratch.AddRange(_joints);
        foreach (ConfigurableJoint j in _jointScratch)
        {
            if (j.IsDestroyed || j.Linear.Count + j.Angular.Count == 0) continue;
            j.Measure(dt);
            if (j.ShouldBreak)
            {
                Break(j);
                continue;
            }
            if (j.EnableProjection) Project(j);
        }
        _jointScratch.Clear();
    }

    private void Break(ConfigurableJoint j)
    {
        // Set first, so that BuildJoints does not remake a joint that is on its way out.
        j.Broken = true;
        // Read before the constraints are dropped, so that listeners get the force measured at the
        // break.
        float force = j.CurrentForce;
        j.DropConstraints();
        GameObject go = j.GameObject;
        _breakListeners.Clear();
        go.GetComponents(_breakListeners);
        foreach (IJointBreakListener l in _breakListeners)
        {
            try { l.OnJointBreak(force); }
            catch (Exception e) { Log.Exception(e, l as EngineObject); }
        }
        _breakListeners.Clear();
        // A listener may already have destroyed the joint.
        if (!j.IsDestroyed) EngineObject.DestroyImmediate(j);
    }

    private static void Project(ConfigurableJoint j)
    {
        Rigidbody? own = j.OwnBody, other = j.ConnectedBody;
        if (own is null || other is null || !other.IsLive || other.IsKinematic) return;
        if (j.XMotion == JointMotion.Free || j.YMotion == JointMotion.Free || j.ZMotion == JointMotion.Free) return;
        Vector3 a = own.Transform.TransformPoint(j.Anchor);
        Vector3 b = other.Transform.TransformPoint(j.ConnectedAnchor);
        Vector3 e = a - b;
        float len = e.Length();
        float allowed = MathF.Max(0f, j.ProjectionDistance);
        if (len <= allowed || len < 1e-6f) return;
        // Moves the connected body by the excess only. With the anchors 0.5 apart and 0.1 allowed,
        // the factor is 0.8 and the body moves 0.4.
        Vector3 move = e * (1f - allowed / len);
        RigidBody body = other.Body!;
        body.Position = (body.Position.ToV() + move).ToJ();
        other.Transform.Position += move;
        // Taken after the write above, so that transform and body count as in step.
        other.SyncedVersion = other.Transform.Version;
        other.GoodPos = body.Position.ToV();
    }
}
