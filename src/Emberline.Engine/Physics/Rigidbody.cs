using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Jitter2.Dynamics;

namespace Emberline.Engine.Physics;

/// <summary>
/// Puts its object under physics. The colliders on the object and below it (down to the next
/// body) move with it. A kinematic body is moved only by code (<see cref="MovePosition"/> moves it
/// through velocity, so it pushes dynamic bodies); setting its object's pose teleports it.
/// </summary>
public sealed partial class Rigidbody : Component
{
    internal const float MinMass = 0.01f;

    internal RigidBody? Body;
    internal PhysicsSystem? System;
    internal readonly List<Collider> Colliders = new(2);
    internal readonly List<ConfigurableJoint> Joints = new(0);
    internal int SyncedVersion = -1;
    internal int Index = -1;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private RigidbodyConstraints _constraints;
    private Vector3? _customCenterOfMass;
    internal Vector3 LocalCom;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms; values below 0.01 kg or not finite are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value < MinMass)
            {
                Log.Warning($"Rigidbody mass {value} refused on '{Name}'; using {MathF.Max(MinMass, float.IsFinite(value) ? value : _mass)}.", this);
                value = float.IsFinite(value) ? MathF.Max(MinMass, value) : _mass;
            }
            if (_mass == value) return;
            _mass = value;
            if (IsLive) System!.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: the fraction of velocity lost per second is about drag × seconds.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; DampingDirty = true; }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; DampingDirty = true; }
    }

    internal bool DampingDirty = true;
    internal float DampingDt;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (IsLive) System!.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Whether the body's colliders touch anything; queries still see them.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (Body is not null)
            {
                Body.SetActivationState(true);
                if (!value) System!.DropContactsOf(this);
            }
        }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Draw the object at a pose interpolated between the last two physics steps.</summary>
    public bool Interpolate
    {
        get => _interpolate;
        set
        {
            if (_interpolate == value) return;
            _interpolate = value;
            if (value) ResetInterpolation();
        }
    }

    private bool _interpolate;

    /// <summary>Solver iterations asked for while this body is awake (the world runs the most any awake body asks for).</summary>
    public int SolverIterations { get; set; } = 6;

    /// <summary>Velocity relaxation iterations asked for while awake.</summary>
    public int SolverVelocityIterations { get; set; } = 1;

    /// <summary>Centre of mass in the object's local space; by default the volume-weighted centre of the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => LocalCom;
        set
        {
            if (!Vec3.IsFinite(value)) return;
            _customCenterOfMass = value;
            if (IsLive) System!.RebuildBody(this);
            else LocalCom = value;
        }
    }

    internal Vector3? CustomCenterOfMass => _customCenterOfMass;

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = null;
        if (IsLive) System!.RebuildBody(this);
    }

    public Vector3 WorldCenterOfMass => Body is not null ? Body.Position.ToV() : Transform.TransformPoint(LocalCom);

    /// <summary>World velocity of the body's centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? Body.Velocity.ToV() : _velocity;
        set
        {
            if (!Vec3.IsFinite(value)) return;
            value = Vec3.ClampMagnitude(value, PhysicsWorld.MaxLinearSpeed);
            _velocity = value;
            if (Body is not null && Body.MotionType != MotionType.Static)
            {
                Body.Velocity = value.ToJ();
                if (value != Vector3.Zero) Body.SetActivationState(true);
            }
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!Vec3.IsFinite(value)) return;
            value = Vec3.ClampMagnitude(value, PhysicsWorld.MaxAngularSpeed);
            _angularVelocity = value;
            if (Body is not null && Body.MotionType != MotionType.Static)
            {
                Body.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero) Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's pose origin (the object's position as physics sees it); setting it teleports.</summary>
    public Vector3 Position
    {
        get => Body is not null ? Body.Position.ToV() - Vector3.Transform(LocalCom, Body.Orientation.ToQ()) : Transform.Position;
        set => Teleport(value, Rotation);
    }

    public Quaternion Rotation
    {
        get => Body is not null ? Body.Orientation.ToQ() : Transform.Rotation;
        set => Teleport(Position, value);
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public bool IsLive => System is not null && Body is not null && ReferenceEquals(System, PhysicsSystem.Current);

    /// <summary>Moves the body and its object at once, dropping its contacts.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!Vec3.IsFinite(position) || !Quat.IsFinite(rotation)) return;
        Transform.SetPositionAndRotation(position, rotation);
        if (IsLive) System!.SyncFromTransform(this);
    }

    /// <summary>Moves the body to <paramref name="position"/> over the next physics step. Kinematic bodies push what they meet.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Vec3.IsFinite(position)) return;
        PendingMovePosition = position;
        HasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Quat.IsFinite(rotation)) return;
        PendingMoveRotation = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    internal Vector3 PendingMovePosition;
    internal Quaternion PendingMoveRotation = Quaternion.Identity;
    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal bool MovedThisStep;

    public void Sleep()
    {
        if (Body is null) return;
        Body.Velocity = default;
        Body.AngularVelocity = default;
        ClearForces();
        Body.SetActivationState(false);
    }

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>World velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>World velocity of a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    protected override void OnEnable() => PhysicsSystem.Get().AddBody(this);

    protected override void OnDisable()
    {
        if (IsLive)
        {
            _velocity = Velocity;
            _angularVelocity = AngularVelocity;
            System!.RemoveBody(this);
        }
        System = null;
        Body = null;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ---- interpolation and last good state, kept by the physics system --------------------

    internal Vector3 PrevPos, CurPos;
    internal Quaternion PrevRot = Quaternion.Identity, CurRot = Quaternion.Identity;
    internal Vector3 GoodPos;
    internal Quaternion GoodRot = Quaternion.Identity;
    internal bool ReportedNonFinite;
    internal Transform? ParentChecked;
    internal bool HasBodyAncestor;
    internal bool MovedByCode;

    internal void ResetInterpolation()
    {
        PrevPos = CurPos = Transform.Position;
        PrevRot = CurRot = Transform.Rotation;
    }
}
