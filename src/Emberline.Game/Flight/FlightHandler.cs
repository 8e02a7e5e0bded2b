using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.Vehicles;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Flight;

/// <summary>
/// The winged truck's arcade flight: with the wings out, steering banks and turns, the throttle
/// pitches, and thrust, lift that grows with forward speed, damping and a speed limit make it fly,
/// all as changes to the body's velocities each physics step. Folded, it only keeps the shared
/// grounded flag.
/// </summary>
public sealed class FlightHandler : Component
{
    public const string MissingTuningLine = "The flight model has no tuning; the truck does not fly.";

    /// <summary>The flight component created or enabled last.</summary>
    public static FlightHandler? Instance { get; private set; }

    public FlightTuning? Tuning;

    /// <summary>The truck's alternative wing sets; exactly one is shown.</summary>
    public List<WingStateHandler> availableWings = new();
    public WingStateHandler? myWings;
    public VehicleController? myCar;
    public Rigidbody? rigidBody;
    public AudioSource? WindSource;
    public bool isMenuVehicle;

    /// <summary>Wings out and no wheel down for a moment: the wind plays.</summary>
    public bool IsFlying;

    public float input_player_x;
    public float input_player_y;
    public float timeOffGround;
    public float PlaneSpeed;
    public float FixedAltitude;
    public float PrevFixedAltitude;
    public float FallingSpeed;
    public float currentPitchPercent;
    public float engineTargetValue;
    public float engineTargetPercent;
    public float pitchTargetAngle;
    public float currentPitchAngle;
    public float rollTargetAngle;
    public float currentRollAngle;
    public float thrustValue;
    public float thrustTarg;
    public float handbrakeValue;
    public float handbrakeTarg;
    public bool lastHandbrake;

    /// <summary>Wheels at or above which the truck counts as standing on all of them.</summary>
    public const int AllWheelsDown = 4;

    protected override void Awake()
    {
        Instance = this;
        myCar ??= GetComponentInParent<VehicleController>();
        rigidBody ??= GetComponentInParent<Rigidbody>();
        if (Tuning is null) Log.Error(MissingTuningLine, this);
    }

    protected override void OnEnable()
    {
        Instance = this;
        if (FlyMenu.instance is { } menu)
        {
            menu.wings = this;
            menu.setWing();
        }
        else if (myWings is null && availableWings.Count > 0)
        {
            ShowWingSet(0);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        ResetVehicle();
        if (isMenuVehicle) WingStateHandler.Instance?.FoldOut();
    }

    /// <summary>Shows wing set <paramref name="index"/> alone and flies with it.</summary>
    public void ShowWingSet(int index)
    {
        for (int i = 0; i < availableWings.Count; i++)
        {
            WingStateHandler w = availableWings[i];
            if (w is null || w.IsDestroyed) continue;
            bool chosen = i == index;
            w.GameObject.SetActive(chosen);
            if (chosen) myWings = w;
        }
    }

    public void ResetVehicle()
    {
        FallingSpeed = 0f;
        currentRollAngle = 0f;
        if (WindSource is { } wind && wind.Enabled)
        {
            wind.Volume = 0f;
            if (!wind.IsPlaying) wind.Play();
        }
        if (rigidBody is not null)
        {
            rigidBody.Velocity = Vector3.Zero;
            rigidBody.AngularVelocity = Vector3.Zero;
        }
        myWings?.SetWingState(false);
    }

    private int GroundedWheels => myCar?.GroundedWheels ?? 0;

    protected override void Update()
    {
        InputManager? input = InputManager.Instance;
        int n = GroundedWheels;
        if (input is not null)
            input.vehicleGrounded = input.selectMenu is { } menu ? menu.ActiveInHierarchy || n > 0 : n > 0;

        timeOffGround = n == 0 ? timeOffGround + Clock.DeltaTime : 0f;

        // Only the driver in play flies: on foot the same keys walk the fireman, in the menus they choose.
        bool driving = (GameManager.Instance?.IsInVehicleMode ?? true) && (ScreenManager.Instance?.IsIngame() ?? true);
        input_player_x = driving && input is not null ? input.GetHorizontalTurn(InputManager.MovementType.Both) : 0f;
        input_player_y = driving && input is not null ? input.GetAcceleration(InputManager.MovementType.Both) : 0f;

        if (rigidBody is not null)
        {
            PlaneSpeed = LocalVelocity(rigidBody).Z;
            FixedAltitude = rigidBody.Position.Y;
            FallingSpeed = MathF.Max(0f, PrevFixedAltitude - FixedAltitude);
            PrevFixedAltitude = FixedAltitude;
        }

        if (WindSource is { } wind)
        {
            if (IsFlying && Tuning is { } t)
            {
                wind.Volume = MathX.Clamp01(PlaneSpeed / 60f + MathX.Clamp(FallingSpeed / 200f, 0f, 0.2f)) * t.WindVolume;
                wind.Pitch = Rng.Range(0.95f, 1.05f);
                if (!wind.IsPlaying) wind.Play();
            }
            else
            {
                wind.Volume = 0f;
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (myWings is null) return;
        IsFlying = false;
        if (myCar is null || rigidBody is null || Tuning is null || !myWings.IsWingsDeployed || rigidBody.IsKinematic) return;
        float h = (GameManager.Instance?.IsInVehicleMode ?? true) ? InputManager.Instance?.GetAxis(VehicleStandardInput.HandbrakeAxis) ?? 0f : 0f;
        FlightStep(Clock.FixedDeltaTime, input_player_x, input_player_y, h, GroundedWheels);
        IsFlying = timeOffGround >= Tuning.AirborneSeconds;
    }

    /// <summary>One physics step of flight with the wings out: steering, throttle, air brake and wheels down.</summary>
    internal void FlightStep(float dt, float x, float y, float h, int n)
    {
        if (rigidBody is not { } body || Tuning is not { } t) return;
        Quaternion rot = body.Rotation;
        Vector3 forward = Vector3.Transform(Vec3.Forward, rot);
        Vector3 right = Vector3.Transform(Vec3.Right, rot);
        Vector3 up = Vector3.Transform(Vec3.Up, rot);
        Vector3 local = LocalVelocity(body);
        float f = local.Z, v = local.Y;
        float s = MathX.Clamp(f / 100f, -1f, 1f);
        float c = n == 0
            ? MathX.Clamp01(MathF.Abs(f + v))
            : MathX.Clamp01(MathF.Abs(MathX.Clamp(f / 100f, -1f, 1f) + MathX.Clamp(v / 100f, -1f, 1f)));
        float theta = PitchDegrees(forward);
        float phi = RollDegrees(right, up);
        currentPitchAngle = theta;
        currentRollAngle = phi;

        // 1. Lift fraction.
        float p = MathX.Clamp01((c - t.LiftThreshStart) / (t.LiftThreshEnd - t.LiftThreshStart));
        currentPitchPercent = p;

        // 2. Air brake: only in the air, released four times as fast as it engages.
        handbrakeTarg = n == 0 && h != 0f ? 1f : 0f;
        float rate = h != 0f ? t.HandbrakeSpeed : t.HandbrakeSpeed * 4f;
        handbrakeValue += dt * (handbrakeTarg - handbrakeValue) * rate;

        // 3. Engine value, lost as the nose points away from level.
        float e = p - 0.05f * handbrakeValue - 0.4f * MathF.Abs(theta / 30f);
        if (e < 0f) e = 0f;
        engineTargetValue = e;

        // 4-5. Forward push; reversing on the ground is weak.
        float q = n == 0 ? e : y * e * (y < 0f ? 0.1f : 1f);
        engineTargetPercent = q;
        Vector3 vel = body.Velocity + forward * (dt * t.ForwardFlyForce * q * dt);
        Vector3 ang = body.AngularVelocity;

        // 6. Damping.
        vel *= 1f - MathX.Clamp01(t.LinearDampingValue * p);
        ang *= 1f - MathX.Clamp01(t.RotationalDampingValue * p);

        // 7. Pitch: negative is nose up.
        float target = -t.PitchMaxAngle * y * p;
        if (y == 0f && n == 0) target = t.GlidePitchAngle;
        else if (y != 0f && n > 0) target = q * 3f * target;
        pitchTargetAngle = target;
        ang += right * (p * t.ExternalPitchSpeed * 0.5f * ((target - theta) / 30f));

        // 8. Roll: steering right banks right.
        float r = t.RollMaxAngle * -x * p;
        rollTargetAngle = r;
        ang += forward * (p * t.ExternalRollSpeed * 0.5f * ((r - phi) / t.RollMaxAngle));

        // 9. Turning, in the air only.
        if (MathF.Abs(x) > 0.1f && n == 0)
        {
            ang += right * (0.1f * p * t.ExternalPitchSpeed * 0.5f * x);
            ang += up * (p * t.ExternalYawSpeed * 1.5f * -x);
        }

        // 10. Lift cancels gravity at most; backwards pushes down.
        float lift = MathF.Min(p * 9.8f * s * t.AntigravMultiplier, 9.8f);
        vel += Vec3.Up * (lift * dt);

        // 11. Thrust.
        thrustValue += (thrustTarg - thrustValue) * dt * t.ThrustTime;
        if (n < Math.Min(AllWheelsDown, Math.Max(1, (myCar?.Wheels.Count ?? AllWheelsDown))) || y > 0f)
        {
            thrustTarg = t.ThrustMax;
            vel += forward * (thrustValue * MathF.Max(1f - handbrakeValue, 0.16f) * dt * dt);
        }
        else
        {
            thrustTarg = 0f;
            thrustValue *= 0.5f;
        }

        // 12.
        lastHandbrake = h > 0f;

        // 13. Speed limit.
        float speed = vel.Length();
        if (speed > t.RigidSpeedLimit) vel *= t.RigidSpeedLimit / speed;

        if (Vec3.IsFinite(vel)) body.Velocity = vel;
        if (Vec3.IsFinite(ang)) body.AngularVelocity = ang;
    }

    private static Vector3 LocalVelocity(Rigidbody body)
        => Vector3.Transform(body.Velocity, Quaternion.Inverse(body.Rotation));

    /// <summary>Rotation about the right axis in degrees, positive nose down, as the local X angle reads.</summary>
    public static float PitchDegrees(Vector3 forward)
        => -MathF.Asin(MathX.Clamp(forward.Y, -1f, 1f)) * MathX.Rad2Deg;

    /// <summary>Rotation about the forward axis in degrees, positive with the right side up.</summary>
    public static float RollDegrees(Vector3 right, Vector3 up)
        => MathF.Atan2(right.Y, up.Y) * MathX.Rad2Deg;
}
