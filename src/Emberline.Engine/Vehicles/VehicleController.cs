using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Vehicles;

/// <summary>
/// Drives a rigid body on ray-cast wheels: springs and dampers, tyre grip with slip, an engine
/// whose drive force follows <see cref="DriveCurve"/> up to <see cref="MaxDriveForce"/>, a top
/// speed, reverse, brakes, a handbrake on the rear wheels and steering that narrows with speed.
/// The four inputs are written each frame and used in the physics step. Needs a
/// <see cref="Rigidbody"/> on the same object.
/// </summary>
public sealed partial class VehicleController : Component
{
    public const float MphPerMetrePerSecond = 2.23694f;

    private float _steer, _throttle, _brake, _handbrake;
    private float _maxForwardSpeed = 80f;
    private float _maxDriveForce = 30000f;

    public List<VehicleWheel> Wheels { get; } = new();

    /// <summary>−1..1, positive steers right.</summary>
    public float SteerInput { get => _steer; set => _steer = Clamp(value, -1f, 1f); }

    /// <summary>−1..1, positive drives forward, negative reverses.</summary>
    public float ThrottleInput { get => _throttle; set => _throttle = Clamp(value, -1f, 1f); }

    /// <summary>0..1.</summary>
    public float BrakeInput { get => _brake; set => _brake = Clamp(value, 0f, 1f); }

    /// <summary>0..1; locks the wheels marked <see cref="VehicleWheel.Handbrake"/>.</summary>
    public float HandbrakeInput { get => _handbrake; set => _handbrake = Clamp(value, 0f, 1f); }

    /// <summary>Top forward speed figure in miles per hour (the speedometer bar is scaled by it); may change at run time.</summary>
    public float MaxForwardSpeed
    {
        get => _maxForwardSpeed;
        set { if (float.IsFinite(value)) _maxForwardSpeed = MathF.Max(0f, value); }
    }

    /// <summary>Largest drive force of the engine over all driven wheels, newtons; may change at run time.</summary>
    public float MaxDriveForce
    {
        get => _maxDriveForce;
        set { if (float.IsFinite(value)) _maxDriveForce = MathF.Max(0f, value); }
    }

    /// <summary>Drive force as a fraction of <see cref="MaxDriveForce"/>, sampled evenly from standstill to top speed.</summary>
    public float[] DriveCurve { get; set; } = { 1f, 0.97f, 0.9f, 0.82f, 0.74f, 0.66f };

    /// <summary>Top reverse speed, miles per hour.</summary>
    public float MaxReverseSpeed { get; set; } = 15f;

    /// <summary>Drive force in reverse as a fraction of the forward one.</summary>
    public float ReverseForceFactor { get; set; } = 0.6f;

    /// <summary>Total brake force at full brake, newtons; 0 means one g of deceleration for the body's mass.</summary>
    public float BrakeForce { get; set; }

    /// <summary>Sideways grip left on a wheel locked by the handbrake (a fraction of its normal grip).</summary>
    public float HandbrakeGrip { get; set; } = 0.35f;

    /// <summary>Steering lock up to <see cref="FullLockSpeed"/>, degrees; above it the lock narrows toward <see cref="HighSpeedSteerAngle"/>.</summary>
    public float MaxSteerAngle { get; set; } = 36f;
    public float HighSpeedSteerAngle { get; set; } = 4f;

    /// <summary>Up to this speed (walking pace, m/s) the full lock is there.</summary>
    public float FullLockSpeed { get; set; } = 2f;

    /// <summary>This far above <see cref="FullLockSpeed"/> (m/s) the lock is halfway to the high-speed lock; it keeps narrowing beyond.</summary>
    public float SteerNarrowSpeed { get; set; } = 8f;

    /// <summary>How fast the wheels turn toward the input at rest, input units per second; slower as speed rises.</summary>
    public float SteerSpeed { get; set; } = 3.5f;

    /// <summary>How fast the wheels come back toward the middle (input released or reversed), input units per second.</summary>
    public float SteerReturnSpeed { get; set; } = 6f;

    /// <summary>The steering lock at <paramref name="speed"/> (m/s, either way), degrees.</summary>
    public float SteerLockAt(float speed)
    {
        float over = MathF.Max(0f, MathF.Abs(speed) - FullLockSpeed) / MathF.Max(0.1f, SteerNarrowSpeed);
        return HighSpeedSteerAngle + (MaxSteerAngle - HighSpeedSteerAngle) / (1f + over * over);
    }

    /// <summary>
    /// The wheels' steering one step on from <paramref name="current"/> toward <paramref name="target"/>:
    /// a key's sudden full input is eased in, more slowly at speed, and eased out quickly.
    /// </summary>
    public float StepSteering(float current, float target, float speed, float dt)
    {
        bool returning = MathF.Abs(target) < MathF.Abs(current) || (current != 0f && MathF.Sign(target) != MathF.Sign(current));
        float over = MathF.Max(0f, MathF.Abs(speed) - FullLockSpeed) / MathF.Max(0.1f, 2f * SteerNarrowSpeed);
        float rate = returning ? SteerReturnSpeed : SteerSpeed / (1f + over);
        return Math.Clamp(current + Math.Clamp(target - current, -rate * dt, rate * dt), -1f, 1f);
    }

    /// <summary>Anti-roll stiffness per axle, N per unit of compression difference; 0 tunes it from the mass.</summary>
    public float AntiRoll { get; set; }

    /// <summary>Air drag, N per (m/s)².</summary>
    public float AirDrag { get; set; } = 3.2f;

    /// <summary>Extra grip load at speed, N per (m/s)², pressing the body down while any wheel is on the ground.</summary>
    public float Downforce { get; set; } = 4f;

    /// <summary>Rolling resistance per wheel, N per m/s.</summary>
    public float RollingResistance { get; set; } = 15f;

    /// <summary>Layers the wheel rays stand on.</summary>
    public int WheelLayerMask { get; set; } = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Signed speed along the vehicle's forward axis, m/s.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Wheels touching the ground in the last physics step.</summary>
    public int GroundedWheels { get; private set; }

    public Rigidbody? Body { get; private set; }

    public float MaxForwardSpeedMetresPerSecond => _maxForwardSpeed / MphPerMetrePerSecond;

    private static float Clamp(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : 0f;

    protected override void Awake() => Body = GetComponent<Rigidbody>();

    protected override void OnEnable() => Body ??= GetComponent<Rigidbody>();

    /// <summary>Drive force (all driven wheels together) at a forward speed, before the top-speed limiter.</summary>
    public float DriveForceAt(float speed)
    {
        float[] curve = DriveCurve;
        if (curve.Length == 0) return _maxDriveForce;
        float top = MaxForwardSpeedMetresPerSecond;
        float x = top > 0f ? Math.Clamp(MathF.Abs(speed) / top, 0f, 1f) * (curve.Length - 1) : 0f;
        int i = Math.Min((int)x, curve.Length - 1);
        int j = Math.Min(i + 1, curve.Length - 1);
        float f = curve[i] + (curve[j] - curve[i]) * (x - i);
        return _maxDriveForce * Math.Clamp(f, 0f, 1f);
    }

    /// <summary>Puts every wheel back to rest (after a teleport or a reset).</summary>
    public void ResetWheels()
    {
        foreach (VehicleWheel w in Wheels)
        {
            w.LastCompressionDistance = 0f;
            w.IsGrounded = false;
            w.ForwardSlip = w.SidewaysSlip = 0f;
        }
        _currentSteer = 0f;
    }

    private float _currentSteer;

    protected override void LateUpdate() => PoseVisuals();

    private void PoseVisuals()
    {
        Transform t = Transform;
        Quaternion rot = t.Rotation;
        Vector3 up = t.Up;
        foreach (VehicleWheel w in Wheels)
        {
            Vector3 centre = t.TransformPoint(w.LocalPosition) - up * w.Extension;
            Quaternion steer = Quat.AngleAxis(w.SteerAngle, Vec3.Up);
            Quaternion spin = Quat.AngleAxis(w.SpinAngle, Vec3.Right);
            w.VisualPosition = centre;
            w.VisualRotation = Quaternion.Normalize(rot * steer * spin);
            if (!w.BasesTaken)
            {
                // Keep each model's own authored turn relative to the body.
                w.VisualBase = w.Visual is null ? Quaternion.Identity : Quaternion.Conjugate(rot) * w.Visual.Rotation;
                w.CaliperBase = w.Caliper is null ? Quaternion.Identity : Quaternion.Conjugate(rot) * w.Caliper.Rotation;
                w.BasesTaken = true;
            }
            w.Visual?.SetPositionAndRotation(centre, Quaternion.Normalize(rot * steer * spin * w.VisualBase));
            w.Caliper?.SetPositionAndRotation(centre, Quaternion.Normalize(rot * steer * w.CaliperBase));
        }
    }
}
