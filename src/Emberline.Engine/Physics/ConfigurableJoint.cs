using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Emberline.Engine.Physics;

/// <summary>
/// Ties the body on its object to <see cref="ConnectedBody"/> (or to the world when null). The
/// joint frame is <see cref="Axis"/> (X), <see cref="SecondaryAxis"/> (Y) and their cross product (Z),
/// in the object's local axes unless <see cref="ConfiguredInWorldSpace"/>. Linear axes are locked or
/// free (a limited linear axis holds like a locked one); angular axes are locked, limited or free,
/// measured from the pose at the time the joint is built. When the force through the joint
/// exceeds <see cref="BreakForce"/> (or its torque <see cref="BreakTorque"/>) the components on the
/// object hear <see cref="IJointBreakListener.OnJointBreak"/> once and the joint is removed.
/// Changes take effect at the next physics step.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    private Rigidbody? _connected;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private Vector3 _axis = Vec3.Right;
    private Vector3 _secondary = Vec3.Up;
    private JointMotion _x = JointMotion.Free, _y = JointMotion.Free, _z = JointMotion.Free;
    private JointMotion _ax = JointMotion.Free, _ay = JointMotion.Free, _az = JointMotion.Free;
    private float _lowX = -45f, _highX = 45f, _limitY = 45f, _limitZ = 45f;
    private bool _worldSpace;
    private bool _autoConnectedAnchor = true;

    internal Rigidbody? OwnBody;
    internal Rigidbody? BuiltConnected;
    internal readonly List<Constraint> Linear = new(1);
    internal readonly List<Constraint> Angular = new(2);
    internal bool Dirty = true;
    internal bool Broken;
    internal bool Registered;
    private bool _warnedNoBody;

    public Rigidbody? ConnectedBody { get => _connected; set { if (_connected != value) { Detach(); _connected = value; Attach(); Changed(); } } }

    /// <summary>Anchor in the object's local space.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Changed(); } }

    /// <summary>Anchor in the connected body's local space (the world without one); derived from <see cref="Anchor"/> while <see cref="AutoConfigureConnectedAnchor"/>.</summary>
    public Vector3 ConnectedAnchor { get => _connectedAnchor; set { _connectedAnchor = value; _autoConnectedAnchor = false; Changed(); } }

    public bool AutoConfigureConnectedAnchor { get => _autoConnectedAnchor; set { _autoConnectedAnchor = value; Changed(); } }

    /// <summary>Primary axis (the joint's X).</summary>
    public Vector3 Axis { get => _axis; set { _axis = value; Changed(); } }

    /// <summary>Secondary axis (the joint's Y); one parallel to <see cref="Axis"/> is replaced by a perpendicular one.</summary>
    public Vector3 SecondaryAxis { get => _secondary; set { _secondary = value; Changed(); } }

    /// <summary>The axes are world directions at build time rather than local to the object.</summary>
    public bool ConfiguredInWorldSpace { get => _worldSpace; set { _worldSpace = value; Changed(); } }

    public JointMotion XMotion { get => _x; set { _x = value; Changed(); } }
    public JointMotion YMotion { get => _y; set { _y = value; Changed(); } }
    public JointMotion ZMotion { get => _z; set { _z = value; Changed(); } }
    public JointMotion AngularXMotion { get => _ax; set { _ax = value; Changed(); } }
    public JointMotion AngularYMotion { get => _ay; set { _ay = value; Changed(); } }
    public JointMotion AngularZMotion { get => _az; set { _az = value; Changed(); } }

    /// <summary>Lower and upper rotation about the primary axis, degrees.</summary>
    public float LowAngularXLimit { get => _lowX; set { _lowX = Math.Clamp(value, -177f, 177f); Changed(); } }
    public float HighAngularXLimit { get => _highX; set { _highX = Math.Clamp(value, -177f, 177f); Changed(); } }

    /// <summary>Rotation either way about the secondary axis, degrees.</summary>
    public float AngularYLimit { get => _limitY; set { _limitY = Math.Clamp(MathF.Abs(value), 0f, 177f); Changed(); } }

    /// <summary>Rotation either way about the third axis, degrees.</summary>
    public float AngularZLimit { get => _limitZ; set { _limitZ = Math.Clamp(MathF.Abs(value), 0f, 177f); Changed(); } }

    /// <summary>Pulls the connected body back onto the anchor when it strays further than <see cref="ProjectionDistance"/>.</summary>
    public bool EnableProjection { get; set; }
    public float ProjectionDistance { get; set; } = 0.1f;

    /// <summary>Pulls the connected body's rotation back when it leaves a limit by more than this many degrees.</summary>
    public float ProjectionAngle { get; set; } = 180f;

    /// <summary>
    /// Kept with the scene settings for the connected body's mass scale; Jitter2's joints have no
    /// per-joint mass scaling, so the solver does not use it.
    /// </summary>
    public float ConnectedMassScale { get; set; } = 1f;

    /// <summary>Whether the two bodies still collide with each other.</summary>
    public bool EnableCollision { get; set; }

    /// <summary>Kept for scene settings; the solver has no pre-processing stage.</summary>
    public bool EnablePreprocessing { get; set; } = true;

    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Force (N) and torque (N·m) the joint carried in the last step.</summary>
    public float CurrentForce { get; internal set; }
    public float CurrentTorque { get; internal set; }

    internal Vector3 WorldAnchorOwn, WorldAnchorConnected;

    private void Changed() => Dirty = true;

    protected override void OnEnable()
    {
        Broken = false;
        PhysicsSystem.Get().AddJoint(this);
        Attach();
        Dirty = true;
    }

    protected override void OnDisable()
    {
        PhysicsSystem? sys = PhysicsSystem.Current;
        DropConstraints();
        Detach();
        sys?.RemoveJoint(this);
        Registered = false;
    }

    private void Attach()
    {
        if (!Registered) return;
        OwnBody = GetComponent<Rigidbody>();
        if (OwnBody is not null && !OwnBody.Joints.Contains(this)) OwnBody.Joints.Add(this);
        if (_connected is not null && !_connected.Joints.Contains(this)) _connected.Joints.Add(this);
    }

    private void Detach()
    {
        OwnBody?.Joints.Remove(this);
        _connected?.Joints.Remove(this);
    }

    internal void BodyChanged()
    {
        DropConstraints();
        Dirty = true;
    }

    internal static bool Ignores(Rigidbody a, Rigidbody b)
    {
        foreach (ConfigurableJoint j in a.Joints)
            if (!j.EnableCollision && j.OwnBody is not null && (j.OwnBody == a && j._connected == b || j.OwnBody == b && j._connected == a)) return true;
        return false;
    }

    internal void DropConstraints()
    {
        PhysicsSystem? sys = PhysicsSystem.Current;
        if (sys is not null)
        {
            foreach (Constraint c in Linear) if (c.IsValid) sys.World.Remove(c);
            foreach (Constraint c in Angular) if (c.IsValid) sys.World.Remove(c);
        }
        Linear.Clear();
        Angular.Clear();
        BuiltConnected = null;
    }

    /// <summary>Builds the constraints from the current settings; false while a body is missing or they are refused.</summary>
    internal bool Build(World world)
    {
        try
        {
            return BuildConstraints(world);
        }
        catch (Exception e)
        {
            DropConstraints();
            Log.Error($"Joint on '{Name}' could not be built: {e.Message}", this);
            return false;
        }
    }

    private bool BuildConstraints(World world)
    {
        DropConstraints();
        Dirty = false;
        if (OwnBody is null)
        {
            OwnBody = GetComponent<Rigidbody>();
            if (OwnBody is not null && !OwnBody.Joints.Contains(this)) OwnBody.Joints.Add(this);
        }
        if (OwnBody is null || !OwnBody.IsLive)
        {
            if (OwnBody is null && !_warnedNoBody)
            {
                _warnedNoBody = true;
                Log.Warning($"Joint on '{Name}' needs a Rigidbody on the same object.", this);
            }
            Dirty = OwnBody is not null;
            return false;
        }
        if (_connected is not null && !_connected.IsLive)
        {
            Dirty = true;
            return false;
        }
        RigidBody b1 = OwnBody.Body!;
        RigidBody b2 = _connected?.Body ?? world.NullBody;
        Transform t = Transform;

        Vector3 anchorWorld = t.TransformPoint(_anchor);
        if (_autoConnectedAnchor)
            _connectedAnchor = _connected is not null ? _connected.Transform.InverseTransformPoint(anchorWorld) : anchorWorld;
        Vector3 connectedWorld = _connected is not null ? _connected.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;

        (Vector3 ax, Vector3 ay, Vector3 az) = Frame(t);

        // Linear part.
        int free = (_x == JointMotion.Free ? 1 : 0) + (_y == JointMotion.Free ? 1 : 0) + (_z == JointMotion.Free ? 1 : 0);
        if (free == 0)
        {
            var bs = world.CreateConstraint<BallSocket>(b1, b2);
            bs.Initialize(anchorWorld.ToJ());
            bs.Anchor2 = connectedWorld.ToJ();
            bs.Softness = StiffSoftness;
            Linear.Add(bs);
        }
        else if (free == 1)
        {
            Vector3 line = _x == JointMotion.Free ? ax : _y == JointMotion.Free ? ay : az;
            var pl = world.CreateConstraint<PointOnLine>(b1, b2);
            pl.Initialize(line.ToJ(), anchorWorld.ToJ(), connectedWorld.ToJ());
            pl.Softness = StiffSoftness;
            Linear.Add(pl);
        }
        else if (free == 2)
        {
            Vector3 normal = _x != JointMotion.Free ? ax : _y != JointMotion.Free ? ay : az;
            var pp = world.CreateConstraint<PointOnPlane>(b1, b2);
            pp.Initialize(normal.ToJ(), anchorWorld.ToJ(), connectedWorld.ToJ());
            pp.Softness = StiffSoftness;
            Linear.Add(pp);
        }

        // Angular part.
        bool lockX = _ax == JointMotion.Locked, lockY = _ay == JointMotion.Locked, lockZ = _az == JointMotion.Locked;
        if (lockX && lockY && lockZ)
        {
            var fa = world.CreateConstraint<FixedAngle>(b1, b2);
            fa.Initialize();
            fa.Softness = StiffSoftness;
            Angular.Add(fa);
        }
        else if (lockY && lockZ)
        {
            var ha = world.CreateConstraint<HingeAngle>(b1, b2);
            ha.Initialize(ax.ToJ(), TwistLimit());
            ha.LimitSoftness = StiffSoftness;
            ha.Softness = StiffSoftness;
            ha.LimitBias = StiffBias;
            Angular.Add(ha);
        }
        else
        {
            if (_ax != JointMotion.Free)
            {
                var tw = world.CreateConstraint<TwistAngle>(b1, b2);
                tw.Initialize(ax.ToJ(), ax.ToJ(), TwistLimit());
                tw.Softness = StiffSoftness;
                tw.Bias = StiffBias;
                Angular.Add(tw);
            }
            if (_ay != JointMotion.Free || _az != JointMotion.Free)
            {
                // Rotation about Y tips the primary axis towards Z, rotation about Z towards Y.
                float y = _ay == JointMotion.Free ? 177f : lockY ? 0.05f : MathF.Max(_limitY, 0.05f);
                float z = _az == JointMotion.Free ? 177f : lockZ ? 0.05f : MathF.Max(_limitZ, 0.05f);
                var cone = world.CreateConstraint<EllipticalConeLimit>(b1, b2);
                cone.Initialize(ax.ToJ(), az.ToJ(), AngularLimit.FromDegree(0f, y), AngularLimit.FromDegree(0f, z));
                cone.Softness = StiffSoftness;
                cone.Bias = StiffBias;
                Angular.Add(cone);
            }
        }
        BuiltConnected = _connected;
        return true;
    }

    // Jitter2's default softness is tuned for bodies of about a kilogram; next to the inverse
    // mass of a truck or a trailer it makes joints spongy, so ours are near-rigid.
    private const float StiffSoftness = 1e-7f;
    private const float StiffBias = 0.3f;

    private AngularLimit TwistLimit() => _ax switch
    {
        JointMotion.Free => AngularLimit.Full,
        JointMotion.Locked => AngularLimit.FromDegree(-0.05f, 0.05f),
        _ => AngularLimit.FromDegree(MathF.Min(_lowX, _highX), MathF.Max(_lowX, _highX)),
    };

    private (Vector3 x, Vector3 y, Vector3 z) Frame(Transform t)
    {
        Vector3 x = Vec3.SafeNormalize(_axis);
        if (x == Vector3.Zero) x = Vec3.Right;
        Vector3 y = Vec3.SafeNormalize(_secondary);
        if (y == Vector3.Zero || MathF.Abs(Vector3.Dot(x, y)) > 0.999f)
            y = MathF.Abs(x.X) < 0.9f ? Vec3.Right : Vec3.Forward;
        y = Vector3.Normalize(y - x * Vector3.Dot(x, y));
        if (!_worldSpace)
        {
            x = t.TransformDirection(x);
            y = t.TransformDirection(y);
        }
        return (x, y, Vector3.Cross(x, y));
    }

    /// <summary>Reads the impulses of the step and returns the force through the joint.</summary>
    internal void Measure(float dt)
    {
        Vector3 lin = Vector3.Zero;
        foreach (Constraint c in Linear)
        {
            if (!c.IsValid) continue;
            switch (c)
            {
                case BallSocket bs: lin += bs.Impulse.ToV(); break;
                case PointOnLine pl: lin += pl.Impulse.ToV(); break;
                case PointOnPlane pp: lin += new Vector3(pp.Impulse, 0f, 0f); break;
            }
        }
        float ang = 0f;
        foreach (Constraint c in Angular)
        {
            if (!c.IsValid) continue;
            ang += c switch
            {
                FixedAngle fa => fa.Impulse.Length(),
                HingeAngle ha => ha.Impulse.Length(),
                TwistAngle tw => MathF.Abs(tw.Impulse),
                EllipticalConeLimit ec => MathF.Abs(ec.Impulse),
                _ => 0f,
            };
        }
        CurrentForce = lin.Length() / dt;
        CurrentTorque = ang / dt;
    }

    internal bool ShouldBreak => !Broken && (CurrentForce > BreakForce || CurrentTorque > BreakTorque);
}
