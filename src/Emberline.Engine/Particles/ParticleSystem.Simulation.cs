/*
 * Simulates a frame of particles and reports what they hit. Advance clears the last frame's hits,
 * then runs Step several times; Step emits, ages and moves particles, and Collide bounces or kills
 * those whose path meets a collider. Record stores hits in lists that stay readable until the next
 * Advance, and DispatchHits must run in that window to tell the listeners. Live particles fill the
 * first _count slots of _particles in no lasting order, because removal moves the last one into
 * the gap.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Particles;

public sealed partial class ParticleSystem
{
    private readonly List<(GameObject obj, ParticleCollisionEvent e)> _events = new();
    private readonly List<GameObject> _hitObjects = new();
    /// <summary>
    /// Keeps _hitObjects free of duplicates while that list preserves the order of first hits.
    /// </summary>
    private readonly HashSet<GameObject> _hitSet = new(ReferenceEqualityComparer.Instance);
    private int _hitCount;
    /// <summary>
    /// Scratch list shared by all systems; Tell empties it before and after use so it keeps no
    /// components alive.
    /// </summary>
    private static readonly List<IParticleHitListener> s_listeners = new();

    internal bool HasHits => _hitObjects.Count > 0;

    /// <summary>Number of particle hits on colliders in the last frame.</summary>
    public int CollisionCountLastFrame => _hitCount;

    /// <summary>
    /// Fills <paramref name="results"/> with this frame's hits of <paramref name="other"/> (intersection
    /// point, particle velocity) and returns how many there were.
    /// </summary>
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> results)
    {
        results.Clear();
        foreach ((GameObject obj, ParticleCollisionEvent e) in _events)
            if (ReferenceEquals(obj, other)) results.Add(e);
        return results.Count;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds in sub-steps.</summary>
    internal void Advance(float dt)
    {
        _events.Clear();
        _hitObjects.Clear();
        _hitSet.Clear();
        _hitCount = 0;
        // A stopped system still steps while particles remain, so they can finish their lives. The
        // hits are cleared before this return, so an idle frame reports none.
        if (dt <= 0f || (!_playing && _count == 0)) return;
        float max = MathF.Max(0.001f, ParticleWorld.MaxStep);
        // With a MaxStep of 0.02, a frame of 0.05 s gives 3 steps of about 0.0167 s. The cap of 16
        // bounds the work, so a 1 s frame runs steps of 0.0625 s, longer than MaxStep.
        int steps = Math.Min(16, (int)MathF.Ceiling(dt / max));
        float h = dt / steps;
        for (int i = 0; i < steps; i++) Step(h);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Step(float dt)
    {
        if (_playing && _emitting) EmitOverStep(dt);

        Vector3 gravity = PhysicsWorld.Gravity * GravityModifier;
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        Transform t = Transform;
        if (local) gravity = t.InverseTransformDirection(gravity);
        // Drag 2 over 0.02 s keeps 0.96 of the velocity. The floor at 0 stops strong drag from
        // reversing it.
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        bool collide = CollisionEnabled;

        for (int i = 0; i < _count; i++)
        {
            ref ParticleState p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last particle fills the gap and i steps back so that it is processed too:
                // with i = 2 and 5 alive, slot 4 moves to slot 2 and slot 2 is visited again.
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            Vector3 next = p.Position + p.Velocity * dt;
            // On a hit Collide has already set the position or marked the particle dead, so the
            // move to next must be skipped.
            if (collide && Collide(ref p, next, local, t)) continue;
            p.Position = next;
        }
        // Particles killed by a hit were marked with an age past their life.
        for (int i = 0; i < _count; i++)
        {
            if (_particles[i].Age < _particles[i].Lifetime) continue;
            _particles[i--] = _particles[--_count];
        }
    }

    private void EmitOverStep(float dt)
    {
        if (EmissionEnabled)
        {
            // The fraction carries over, so low rates still emit: 10 per second at 0.02 s adds 0.2
            // a step, about one particle every fifth step.
            _emitCarry += MathF.Max(0f, RateOverTime) * dt * Density;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int k = 0; k < n; k++)
            {
                // Spawn adds nothing at the particle cap; without this check the last slot would
                // be an older particle, pushed ahead by mistake.
                int before = _count;
                Spawn(null);
                // Born through the step, not all at its start: a fast stream stays a stream instead of clumps.
                if (k > 0 && _count > before)
                {
                    ref ParticleState p = ref _particles[_count - 1];
                    float lead = dt * k / n;
                    p.Position += p.Velocity * lead;
                    p.Age += lead;
                }
            }
        }
        float end = _time + dt;
        if (EmissionEnabled)
        {
            // Bursts must be sorted by Time, since one that is not yet due holds back those after
            // it. Only the upper limit is tested, so a burst at 0 still fires after a loop has
            // wrapped to slightly past 0.
            for (; _nextBurst < Bursts.Count && Bursts[_nextBurst].Time < end; _nextBurst++)
                for (int k = 0; k < Bursts[_nextBurst].Count; k++) Spawn(null);
        }
        _time = end;
        float duration = MathF.Max(0.01f, Duration);
        if (_time < duration) return;
        if (Looping)
        {
            // Keeps the overshoot so that cycles do not drift: 5.01 s in a 5 s cycle restarts at
            // 0.01.
            _time -= duration;
            _nextBurst = 0;
        }
        else
        {
            _emitting = false;
        }
    }

    /// <summary>Ray-casts a particle's step; true when it hit (it then bounced or was marked dead).</summary>
    private bool Collide(ref ParticleState p, Vector3 next, bool local, Transform t)
    {
        // The ray needs world space, so local particles are converted here and their results
        // converted back below.
        Vector3 a = local ? t.TransformPoint(p.Position) : p.Position;
        Vector3 b = local ? t.TransformPoint(next) : next;
        Vector3 d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return false;
        if (!PhysicsWorld.Raycast(a, d / len, out RaycastHit hit, len, CollisionLayerMask)) return false;

        Vector3 worldVel = local ? t.TransformDirection(p.Velocity) : p.Velocity;
        Record(hit, worldVel);
        if (LifetimeLoss >= 1f)
        {
            // Only marks the particle; Step's second pass removes it.
            p.Age = p.Lifetime;
            return true;
        }
        p.Age += p.Lifetime * MathF.Max(0f, LifetimeLoss);
        Vector3 n = hit.Normal;
        // Bounce scales the whole mirrored velocity, not just the part along the normal: (3, -4,
        // 0) on a floor with Bounce 0.5 becomes (1.5, 2, 0).
        Vector3 reflected = (worldVel - 2f * Vector3.Dot(worldVel, n) * n) * Math.Clamp(Bounce, 0f, 1f);
        // Lifted slightly off the surface so that the next ray does not start on it. The rest of
        // this step's travel is dropped.
        Vector3 at = hit.Point + n * 0.01f;
        p.Position = local ? t.InverseTransformPoint(at) : at;
        p.Velocity = local ? t.InverseTransformDirection(reflected) : reflected;
        return true;
    }

    private void Record(in RaycastHit hit, Vector3 velocity)
    {
        _hitCount++;
        Collider c = hit.Collider!;
        GameObject obj = c.GameObject;
        _events.Add((obj, new ParticleCollisionEvent(hit.Point, velocity, hit.Normal, c)));
        if (_hitSet.Add(obj)) _hitObjects.Add(obj);
    }

    /// <summary>Tells each object hit this frame, once, and this system's object once per object hit.</summary>
    internal void DispatchHits()
    {
        if (!SendCollisionMessages || IsDestroyed) return;
        GameObject self = GameObject;
        for (int i = 0; i < _hitObjects.Count; i++)
        {
            GameObject obj = _hitObjects[i];
            Tell(obj, self);
            // The listener just called may have destroyed this system.
            if (!IsDestroyed) Tell(self, obj);
        }
    }

    private static void Tell(GameObject target, GameObject other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        s_listeners.Clear();
        target.GetComponents(s_listeners);
        int n = s_listeners.Count;
        for (int i = 0; i < n; i++)
        {
            IParticleHitListener l = s_listeners[i];
            // An earlier listener in this loop may have destroyed this one.
            if (l is Component { IsDestroyed: true }) continue;
            // An exception is logged so that the remaining listeners are still told.
            try { l.OnParticleCollision(other); }
            catch (Exception e) { Log.Exception(e, l as EngineObject); }
        }
        s_listeners.Clear();
    }
}
