/*
 * Turns the driver's inputs into forces on the rigid body once per physics step. FixedUpdate
 * rejects states that cannot be simulated, then StepWheels casts a ray from each wheel mount,
 * derives spring and tyre forces from the hit and applies them. ApplyAntiRoll follows because it
 * compares the compressions that loop has just stored. Results stay on each VehicleWheel, where
 * PoseVisuals reads steer, spin and extension; LastCompressionDistance and _currentSteer carry
 * over into the next step.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Engine.Vehicles;

public sealed partial class VehicleController
{
    private const float SuspensionHz = 1.6f;
    private const float DampingRatio = 0.4f;
    private const float SideSlipAtFullGrip = 0.6f; // m/s of sideways slide that uses all the grip

    protected override void FixedUpdate()
    {
        Rigidbody? rb = Body;
        if (rb is null || !rb.IsLive || rb.IsKinematic || Wheels.Count == 0) return;
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        StepWheels(rb, dt);
    }

    private void StepWheels(Rigidbody rb, float dt)
    {
        Transform t = Transform;
        Vector3 up = t.Up, fwd = t.Forward;
        Vector3 velocity = rb.Velocity;
        float speed = Vector3.Dot(velocity, fwd);
        CurrentSpeed = speed;

        _currentSteer = StepSteering(_currentSteer, _steer, speed, dt);
        float steerAngle = _currentSteer * SteerLockAt(speed);

        int wheelCount = Wheels.Count;
        int driven = 0;
        foreach (VehicleWheel w in Wheels) if (w.Drive) driven++;
        float mass = rb.Mass;
        float share = mass / wheelCount;
        float brakeTotal = BrakeForce > 0f ? BrakeForce : mass * 9.81f;
        float top = MaxForwardSpeedMetresPerSecond;
        float reverseTop = MaxReverseSpeed / MphPerMetrePerSecond;
        Vector3 gravity = PhysicsWorld.Gravity;

        // Engine force shared by the driven wheels, with a soft limiter near the top speed.
        float drive = 0f;
        // At the default 80 mph, top is 35.76 m/s and the fading band 0.82 m/s wide: the limiter
        // passes full force up to about 34.95 m/s and none at top.
        if (_throttle > 0f && top > 0f)
            drive = _throttle * DriveForceAt(speed) * Math.Clamp((top - speed) / (0.02f * top + 0.1f), 0f, 1f);
        else if (_throttle < 0f && reverseTop > 0f)
            drive = _throttle * DriveForceAt(speed) * ReverseForceFactor * Math.Clamp((reverseTop + speed) / (0.1f * reverseTop + 0.1f), 0f, 1f);
        // Airborne driven wheels still count, so their part of the force is lost rather than
        // passed to the others.
        float drivePerWheel = driven > 0 ? drive / driven : 0f;

        int grounded = 0;
        for (int i = 0; i < wheelCount; i++)
        {
            VehicleWheel w = Wheels[i];
            w.SteerAngle = w.Steer ? steerAngle : 0f;
            Vector3 mount = t.TransformPoint(w.LocalPosition);
            float travel = MathF.Max(0.01f, w.SuspensionTravel);
            float radius = MathF.Max(0.05f, w.Radius);
            float reach = travel + radius;
            w.Locked = w.Handbrake && _handbrake > 0.1f;

            if (!PhysicsWorld.Raycast(mount, -up, out RaycastHit hit, reach, WheelLayerMask, QueryTriggerInteraction.Ignore, rb))
            {
                w.IsGrounded = false;
                w.Compression = 0f;
                w.Extension = travel;
                w.LastCompressionDistance = 0f;
                w.SuspensionForce = 0f;
                w.ForwardSlip = w.SidewaysSlip = 0f;
                w.ContactCollider = null;
                if (!w.Locked && w.Drive) w.SpinAngle = WrapAngle(w.SpinAngle + _throttle * 720f * dt);
                continue;
            }
            grounded++;
            // With travel 0.35 and radius 0.5, a hit at 0.75 compresses the spring by 0.1; at 0.45
            // it is clamped to 0.35 and bottomed is 0.05, which adds a stop four times as stiff.
            float compressed = Math.Clamp(reach - hit.Distance, 0f, travel);
            float bottomed = MathF.Max(0f, radius - hit.Distance);
            // Without a set spring, stiffness comes from mass and frequency, k = m(2πf)²: a 1500
            // kg share gives about 151,600 N/m and a damper of about 12,060 N·s/m.
            float k = w.Spring > 0f ? w.Spring : share * MathF.Pow(2f * MathF.PI * SuspensionHz, 2f);
            float c = w.Damper > 0f ? w.Damper : 2f * DampingRatio * MathF.Sqrt(k * share);
            float compressionSpeed = (compressed - w.LastCompressionDistance) / dt;
            w.LastCompressionDistance = compressed;
            // Floored at zero because a fast rebound would otherwise let the damper pull the body
            // toward the ground.
            float springForce = MathF.Max(0f, k * compressed + c * compressionSpeed + k * 4f * bottomed);
            w.SuspensionForce = springForce;
            w.IsGrounded = true;
            w.Compression = compressed / travel;
            w.Extension = travel - compressed;
            w.ContactPoint = hit.Point;
            w.ContactNormal = hit.Normal;
            w.ContactCollider = hit.Collider;

            Vector3 n = hit.Normal;
            Vector3 heading = w.Steer ? Vector3.Transform(fwd, Quat.AngleAxis(steerAngle, up)) : fwd;
            Vector3 f = Vec3.SafeNormalize(Vec3.ProjectOnPlane(heading, n));
            if (f == Vector3.Zero) f = fwd;
            Vector3 s = Vector3.Cross(n, f);
            Vector3 wheelCentre = mount - up * w.Extension;
            Vector3 pv = rb.GetPointVelocity(hit.Point);
            float vf = Vector3.Dot(pv, f), vs = Vector3.Dot(pv, s);
            float load = springForce;
            float grip = load * MathF.Max(0f, w.Grip);
            float stopLong = MathF.Abs(vf) * share / dt; // force that would stop the wheel's share this step

            // Along the tyre.
            float longDemand;
            if (w.Locked)
            {
                longDemand = -MathF.Sign(vf) * MathF.Min(grip * 0.8f * _handbrake + brakeTotal / wheelCount * _brake, stopLong);
            }
            else
            {
                float brake = brakeTotal / wheelCount * _brake;
                longDemand = (w.Drive ? drivePerWheel : 0f)
                    - MathF.Sign(vf) * MathF.Min(brake, stopLong)
                    - vf * RollingResistance;
                // A held brake also holds the truck against the slope.
                if (_brake > 0.05f && MathF.Abs(vf) < 1f)
                    longDemand += Math.Clamp(-share * Vector3.Dot(gravity, f), -brake, brake);
            }

            // Across the tyre: proportional to the slide, up to the grip.
            float cornering = MathF.Min(grip / SideSlipAtFullGrip, 0.9f * share / dt);
            float latDemand = -vs * cornering;
            // Cancels gravity's sideways pull near rest, fading out at 1 m/s; the
            // slide-proportional force alone would let the truck creep down a side slope.
            if (MathF.Abs(vs) < 1f) latDemand += -share * Vector3.Dot(gravity, s) * (1f - MathF.Abs(vs));
            if (w.Locked) latDemand *= HandbrakeGrip;

            // Friction circle.
            float limit = w.Locked ? grip * MathF.Max(HandbrakeGrip, 0.8f) : grip;
            float total = MathF.Sqrt(longDemand * longDemand + latDemand * latDemand);
            // Scaling both parts keeps the force direction: demands of 12000 and 16000 N total
            // 20000, so a limit of 15000 gives 9000 and 12000.
            float scale = total > limit && total > 1e-3f ? limit / total : 1f;
            float longForce = longDemand * scale, latForce = latDemand * scale;

            w.SidewaysSlip = vs;
            // For an unlocked wheel this measures the demand cut by the circle, not a speed: scale
            // 0.75 with 12000 N on 1500 kg gives 0.25 × 8 = 2.
            w.ForwardSlip = w.Locked ? vf : (1f - scale) * MathF.Sign(longDemand) * MathF.Min(10f, MathF.Abs(longDemand) / MathF.Max(share, 1f));

            rb.AddForceAtPosition(n * springForce, hit.Point);
            // Applied at the wheel centre instead of the contact point, which shortens the lever
            // arm that pitches and rolls the body.
            rb.AddForceAtPosition(f * longForce + s * latForce, wheelCentre);

            if (!w.Locked) w.SpinAngle = WrapAngle(w.SpinAngle + vf / radius * MathX.Rad2Deg * dt);
        }
        GroundedWheels = grounded;

        ApplyAntiRoll(rb, t, up, share);
        float v2 = velocity.LengthSquared();
        if (v2 > 1e-4f) rb.AddForce(-velocity * (MathF.Sqrt(v2) * AirDrag));
        if (grounded > 0) rb.AddForce(-up * (Downforce * v2));
    }

    /// <summary>
    /// Pairs each wheel at negative X with the first at positive X within 0.2 m of its Z; a wheel
    /// at X 0 gets no partner. The more compressed side is lifted and the other pressed down: by
    /// default a 1500 kg share gives a stiffness of 44,145 N, so a compression difference of 0.1
    /// yields about 4,415 N each way.
    /// </summary>
    private void ApplyAntiRoll(Rigidbody rb, Transform t, Vector3 up, float share)
    {
        float stiffness = AntiRoll > 0f ? AntiRoll : share * 9.81f * 3f;
        for (int i = 0; i < Wheels.Count; i++)
        {
            VehicleWheel a = Wheels[i];
            if (a.LocalPosition.X >= 0f) continue;
            for (int j = 0; j < Wheels.Count; j++)
            {
                VehicleWheel b = Wheels[j];
                if (b.LocalPosition.X <= 0f || MathF.Abs(b.LocalPosition.Z - a.LocalPosition.Z) > 0.2f) continue;
                float force = (a.Compression - b.Compression) * stiffness;
                if (a.IsGrounded) rb.AddForceAtPosition(up * force, t.TransformPoint(a.LocalPosition));
                if (b.IsGrounded) rb.AddForceAtPosition(-up * force, t.TransformPoint(b.LocalPosition));
                break;
            }
        }
    }

    /// <summary>
    /// Keeps the spin angle from growing without bound; the remainder keeps its sign, so −370
    /// becomes −10 and then 350.
    /// </summary>
    private static float WrapAngle(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }
}
