using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Vehicles;

/// <summary>
/// One ray-cast wheel of a <see cref="VehicleController"/>: its authored settings and, below them,
/// what it did in the last physics step.
/// </summary>
public sealed class VehicleWheel
{
    /// <summary>Wheel centre with the suspension fully compressed, in the vehicle object's local space.</summary>
    public Vector3 LocalPosition;

    public float Radius = 0.5f;

    /// <summary>How far the wheel can drop below <see cref="LocalPosition"/>, metres.</summary>
    public float SuspensionTravel = 0.3f;

    /// <summary>Spring rate, N/m; 0 tunes it from the vehicle's mass.</summary>
    public float Spring;

    /// <summary>Damper rate, N·s/m; 0 tunes it from the spring and the mass.</summary>
    public float Damper;

    public bool Steer;
    public bool Drive;

    /// <summary>Locked by the handbrake (the rear wheels).</summary>
    public bool Handbrake;

    /// <summary>Tyre grip multiplier.</summary>
    public float Grip = 1f;

    /// <summary>The wheel model, posed every frame (steer and spin); may be absent.</summary>
    public Transform? Visual;

    /// <summary>A brake caliper model: steers with the wheel but does not spin; may be absent.</summary>
    public Transform? Caliper;

    // ---- run-time record --------------------------------------------------------------------

    public bool IsGrounded { get; internal set; }

    /// <summary>0 with the suspension fully extended, 1 fully compressed.</summary>
    public float Compression { get; internal set; }

    /// <summary>Sliding speed of the tyre along its rolling direction, m/s (a locked wheel slides at the road speed).</summary>
    public float ForwardSlip { get; internal set; }

    /// <summary>Sideways sliding speed of the contact patch, m/s.</summary>
    public float SidewaysSlip { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Collider? ContactCollider { get; internal set; }

    /// <summary>Current steering angle, degrees (positive to the right).</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Accumulated rolling angle, degrees.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Suspension force of the step, newtons.</summary>
    public float SuspensionForce { get; internal set; }

    /// <summary>World pose the wheel model is drawn at.</summary>
    public Vector3 VisualPosition { get; internal set; }
    public Quaternion VisualRotation { get; internal set; } = Quaternion.Identity;

    internal float Extension;      // metres below LocalPosition
    internal float LastCompressionDistance;
    internal bool Locked;
    internal Quaternion VisualBase = Quaternion.Identity;
    internal Quaternion CaliperBase = Quaternion.Identity;
    internal bool BasesTaken;
}
