/*
 * Keeps scene transforms and Jitter2 bodies in agreement around each physics step. Before it,
 * transforms whose Version differs from the recorded SyncedVersion are pushed into the bodies,
 * then moves, forces and damping are applied; after it, results are checked and written back.
 * Between steps, blended poses are drawn on the transforms while the bodies stay put. Any write
 * made here to a transform must be followed by recording its new Version, or the next PreStep
 * takes it for a teleport. Body positions are centres of mass, so LocalCom is rotated in at each
 * crossing.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Emberline.Engine.Physics;

internal sealed partial class PhysicsSystem
{
    /// <summary>Object poses changed by code become teleports; moves and forces become velocity.</summary>
    private void PreStep(float dt)
    {
        if (_staticMovesSeen != Transform.WatchedMoves) PlaceMovedStatics();

        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidBody body = rb.Body!;
            // Teleports come before moves because ApplyMove works from the body's current pose,
            // which must already match the transform.
            if (rb.Transform.Version != rb.SyncedVersion) SyncFromTransform(rb);

            if (rb.HasMovePosition || rb.HasMoveRotation) ApplyMove(rb, body, dt);

            rb.ApplyPendingForces(dt);

            // The factor depends on the step length as well as the drag, so a new dt also forces a
            // recompute.
            if (rb.DampingDirty || rb.DampingDt != dt)
            {
                body.Damping = (DampingFactor(rb.Drag, dt), DampingFactor(rb.AngularDrag, dt));
                rb.DampingDirty = false;
                rb.DampingDt = dt;
            }
        }
        SetSolverIterations();
    }

    private int _staticMovesSeen;

    private void PlaceMovedStatics()
    {
        _staticMovesSeen = Transform.WatchedMoves;
        for (int i = 0; i < _statics.Count; i++)
        {
            Collider c = _statics[i];
            Transform t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            PlaceStatic(c, c.StaticBody!);
            c.SyncedVersion = t.Version;
        }
    }

    /// <summary>
    /// Turns drag per second into the share of speed removed in one step. Drag 1 with dt 0.02 gives
    /// 1 - 1/1.02, about 0.0196; zero drag gives 0.
    /// </summary>
    private static float DampingFactor(float dragPerSecond, float dt)
        => Math.Clamp(1f - 1f / (1f + dragPerSecond * dt), 0f, 1f);

    private static void ApplyMove(Rigidbody rb, RigidBody body, float dt)
    {
        Quaternion rot = body.Orientation.ToQ();
        Quaternion targetRot = rb.HasMoveRotation ? rb.PendingMoveRotation : rot;
        if (rb.IsKinematic)
        {
            if (rb.HasMovePosition)
            {
                // The request names the object's origin but the body is driven by its centre of
                // mass, so the offset is turned by the target rotation first. Covering 0.1 units
                // with dt 0.02 needs speed 5; when the clamp cuts in, the body stops short of the
                // target.
                Vector3 targetCom = rb.PendingMovePosition + Vector3.Transform(rb.LocalCom, targetRot);
                Vector3 v = (targetCom - body.Position.ToV()) / dt;
                body.Velocity = Vec3.ClampMagnitude(v, PhysicsWorld.MaxLinearSpeed).ToJ();
            }
            if (rb.HasMoveRotation)
            {
                Quaternion dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rot));
                // A quaternion and its negative are the same rotation, and a positive W is the
                // shorter way round: W = -0.5 means 240 degrees, its negation 120 about the
                // opposite axis.
                if (dq.W < 0f) dq = -dq;
                float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                Vector3 axis = new(dq.X, dq.Y, dq.Z);
                float s = axis.Length();
                // With almost no turn the axis has no usable direction, and normalizing it could
                // divide by zero.
                body.AngularVelocity = s > 1e-7f ? (axis / s * (angle / dt)).ToJ() : JVector.Zero;
            }
            if (!body.IsActive) body.SetActivationState(true);
            // Makes PostStep write this body back even if it is inactive, and then take the
            // velocity away again.
            rb.MovedThisStep = true;
        }
        else
        {
            // A dynamic body is placed where asked, keeping its velocity.
            Vector3 pos = rb.HasMovePosition ? rb.PendingMovePosition : rb.Position;
            body.Orientation = targetRot.ToJ();
            body.Position = (pos + Vector3.Transform(rb.LocalCom, targetRot)).ToJ();
        }
        rb.HasMovePosition = false;
        rb.HasMoveRotation = false;
    }

    /// <summary>Teleports the body to its object's pose.</summary>
    internal void SyncFromTransform(Rigidbody rb)
    {
        RigidBody body = rb.Body!;
        Transform t = rb.Transform;
        Quaternion rot = t.Rotation;
        body.Orientation = rot.ToJ();
        body.Position = (t.Position + Vector3.Transform(rb.LocalCom, rot)).ToJ();
        rb.SyncedVersion = t.Version;
        // GoodPos is the centre of mass, since PostStep restores it straight into body.Position.
        // Setting it here means a step that fails after a teleport returns to the new place, not
        // the old one.
        rb.GoodPos = body.Position.ToV();
        rb.GoodRot = rot;
        rb.ResetInterpolation();
        if (!body.IsActive) body.SetActivationState(true);
    }

    /// <summary>Guards against broken states, clamps speeds and writes the poses back to the objects.</summary>
    private void PostStep(float dt)
    {
        float maxV = PhysicsWorld.MaxLinearSpeed, maxW = PhysicsWorld.MaxAngularSpeed;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidBody body = rb.Body!;
            // A sleeping body has no new pose. Copying current to previous stops
            // ApplyInterpolation from replaying its last movement every frame.
            if (!body.IsActive && !rb.MovedThisStep)
            {
                rb.PrevPos = rb.CurPos;
                rb.PrevRot = rb.CurRot;
                continue;
            }

            Vector3 pos = body.Position.ToV();
            Quaternion rot = body.Orientation.ToQ();
            Vector3 v = body.Velocity.ToV();
            Vector3 w = body.AngularVelocity.ToV();
            // A collapsed quaternion can be finite and still be no rotation; a sound one has a
            // squared length near 1.
            if (!Finite(pos) || !Finite(rot) || !Finite(v) || !Finite(w) || rot.LengthSquared() < 0.5f)
            {
                ReportNonFinite(rb);
                body.Position = rb.GoodPos.ToJ();
                body.Orientation = rb.GoodRot.ToJ();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.ClearForces();
                pos = rb.GoodPos;
                rot = rb.GoodRot;
            }
            else
            {
                float vv = v.LengthSquared();
                if (vv > maxV * maxV)
                {
                    body.Velocity = (v * (maxV / MathF.Sqrt(vv))).ToJ();
                    vv = maxV * maxV;
                }
                if (w.LengthSquared() > maxW * maxW) body.AngularVelocity = (w * (maxW / w.Length())).ToJ();
                NoteSpeed(MathF.Sqrt(vv));
                rb.GoodPos = pos;
                rb.GoodRot = rot;
            }

            // The velocity served only to reach the requested pose; left in place, it would carry
            // the body on without a new request.
            if (rb.MovedThisStep)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.MovedThisStep = false;
            }

            Vector3 origin = pos - Vector3.Transform(rb.LocalCom, rot);
            rb.Transform.SetPositionAndRotation(origin, rot);
            if (rb.Interpolate)
            {
                rb.PrevPos = rb.CurPos;
                rb.PrevRot = rb.CurRot;
                rb.CurPos = origin;
                rb.CurRot = rot;
            }
        }

        // A body nested under another body was dragged by its parent's write; put it back.
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            Transform t = rb.Transform;
            if (!ReferenceEquals(rb.ParentChecked, t.Parent))
            {
                rb.ParentChecked = t.Parent;
                rb.HasBodyAncestor = t.Parent?.GameObject.GetComponentInParent<Rigidbody>() is not null;
            }
            if (rb.HasBodyAncestor)
            {
                RigidBody body = rb.Body!;
                Quaternion rot = body.Orientation.ToQ();
                t.SetPositionAndRotation(body.Position.ToV() - Vector3.Transform(rb.LocalCom, rot), rot);
            }
        }
        // Taken after both write passes, because a parent's write also changes the version of
        // bodies nested under it.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].SyncedVersion = _bodies[i].Transform.Version;
    }

    /// <summary>Draws interpolated bodies between their last two step poses.</summary>
    private void ApplyInterpolation(float alpha)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            // Noted before anything is drawn: once a parent is drawn, its children's versions
            // differ too, and dragging could not be told from a move by code.
            Rigidbody rb = _bodies[i];
            rb.MovedByCode = rb.Transform.Version != rb.SyncedVersion;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (!rb.Interpolate) continue;
            Transform t = rb.Transform;
            if (t.Version != rb.SyncedVersion) continue; // moved by code since the step: leave it
            // An alpha of 0 gives the earlier step pose and 1 the latest: between x = 1 and x = 2,
            // alpha 0.25 draws x = 1.25.
            Vector3 p = Vector3.Lerp(rb.PrevPos, rb.CurPos, alpha);
            Quaternion q = Quaternion.Slerp(rb.PrevRot, rb.CurRot, alpha);
            t.SetPositionAndRotation(p, q);
            rb.SyncedVersion = t.Version;
        }
        // A body nested under another was dragged along by its parent's drawn pose, which is not a
        // move of its own: draw it at its own pose and keep it from being taken for a teleport.
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (!rb.HasBodyAncestor || rb.MovedByCode || rb.Transform.Version == rb.SyncedVersion) continue;
            Transform t = rb.Transform;
            if (rb.Interpolate) t.SetPositionAndRotation(Vector3.Lerp(rb.PrevPos, rb.CurPos, alpha), Quaternion.Slerp(rb.PrevRot, rb.CurRot, alpha));
            else
            {
                RigidBody body = rb.Body!;
                Quaternion rot = body.Orientation.ToQ();
                t.SetPositionAndRotation(body.Position.ToV() - Vector3.Transform(rb.LocalCom, rot), rot);
            }
            rb.SyncedVersion = t.Version;
        }
    }
}
