/*
 * Owns the single Jitter2 world and drives it from the engine loop. Get creates the system on
 * demand and registers it with the loop, while Current only looks and may be null. Each physics
 * step runs a fixed sequence over the shared body list, and OnUpdate draws the poses in between.
 * OnReset detaches the bodies and disposes the world, after which the next Get starts afresh.
 */
using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Jitter2;
using Jitter2.Dynamics;

namespace Emberline.Engine.Physics;

/// <summary>
/// Runs the Jitter2 world in the loop's physics step: pushes object poses, moves and forces into
/// the bodies, steps single-threaded, writes the poses back, then tells listeners about contacts,
/// trigger overlaps and broken joints. Created on the first body or collider; dropped on reset.
/// </summary>
internal sealed partial class PhysicsSystem : IEngineSystem
{
    private static PhysicsSystem? s_current;

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private int _colliderCount;
    private int _nextColliderId = 1;

    private PhysicsSystem()
    {
        _world = new World();
        _world.AllowDeactivation = true;
        _world.SubstepCount = 1;
        // Only a starting value: SetSolverIterations chooses the pair again in every PreStep.
        _world.SolverIterations = (6, 2);
        _world.BroadPhaseFilter = new LayerFilter();
        ApplyGravity();
        InitQueries();
        InitEvents();
        JitterWarmup.PrepareWorld(_world);
    }

    public static PhysicsSystem? Current => s_current;

    public static PhysicsSystem Get()
    {
        if (s_current is null)
        {
            s_current = new PhysicsSystem();
            EngineLoop.AddSystem(s_current);
        }
        return s_current;
    }

    public int Order => -100;

    internal World World => _world;
    internal long Steps { get; private set; }
    internal float PeakSpeed { get; private set; }
    internal int NonFiniteEvents { get; private set; }
    internal int BodyCount => _bodies.Count;
    internal int ColliderCount => _colliderCount;
    internal IReadOnlyList<Rigidbody> Bodies => _bodies;
    internal IReadOnlyList<Collider> StaticColliders => _statics;

    internal void ApplyGravity() => _world.Gravity = PhysicsWorld.Gravity.ToJ();

    internal void WakeAll()
    {
        foreach (Rigidbody rb in _bodies) rb.Body?.SetActivationState(true);
    }

    /// <summary>
    /// The order matters: bodies take in object changes before the world steps, and poses are
    /// written back before contacts and triggers are dispatched, so those listeners see this step's
    /// transforms. A zero dt is refused because ApplyMove divides by it.
    /// </summary>
    public void OnPhysicsStep(float dt)
    {
        if (dt <= 0f) return;
        PreStep(dt);
        BuildJoints();
        BeginStepEvents();
        _world.Step(dt, multiThread: false);
        Steps++;
        PostStep(dt);
        UpdateTriggers();
        DispatchContacts(dt);
        DispatchTriggers();
        CheckJoints(dt);
    }

    public void OnUpdate() => ApplyInterpolation(EngineLoop.Interpolation);

    public void OnReset()
    {
        // The check keeps a late reset of an old system from dropping a newer one.
        if (ReferenceEquals(s_current, this)) s_current = null;
        foreach (Rigidbody rb in _bodies)
        {
            rb.Body = null;
            rb.System = null;
        }
        _bodies.Clear();
        _statics.Clear();
        ClearEvents();
        ClearTriggers();
        ClearJoints();
        _world.Dispose();
    }

    /// <summary>
    /// The iteration counts belong to the whole world, so the most demanding awake, non-kinematic
    /// body decides each. Requests of (10, 1) and (4, 8) give (10, 8); a solver request of 40 is
    /// cut to 24, and with no such body the pair is (6, 2).
    /// </summary>
    private void SetSolverIterations()
    {
        int solver = 0, relax = 0;
        foreach (Rigidbody rb in _bodies)
        {
            RigidBody? b = rb.Body;
            if (b is null || !b.IsActive || rb.IsKinematic) continue;
            if (rb.SolverIterations > solver) solver = rb.SolverIterations;
            if (rb.SolverVelocityIterations > relax) relax = rb.SolverVelocityIterations;
        }
        if (solver == 0) solver = 6;
        solver = Math.Clamp(solver, 2, 24);
        relax = Math.Clamp(Math.Max(relax, 2), 0, 24);
        if (_world.SolverIterations != (solver, relax)) _world.SolverIterations = (solver, relax);
    }

    internal void ReportNonFinite(Rigidbody rb)
    {
        NonFiniteEvents++;
        // Every event is counted, but the warning is logged once per body so that a body failing
        // each step does not flood the log.
        if (rb.ReportedNonFinite) return;
        rb.ReportedNonFinite = true;
        Log.Warning($"Physics: '{rb.Transform.GetPath()}' left a step with a non-finite state; put back to its last good pose.", rb);
    }

    internal void NoteSpeed(float speed)
    {
        if (speed > PeakSpeed) PeakSpeed = speed;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
