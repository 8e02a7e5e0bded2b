using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Helpers;
using Emberline.Game.Core.Messages;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Firefighting;

/// <summary>
/// The fireman on foot: walks over the ground and out of obstacles with a head bob, turns his
/// view from drags and sticks, runs the hose's water jet (fast to rise, slow to die, with its
/// sound) and is held within the hose's length of the truck.
/// </summary>
public sealed partial class PlayerHandler : MonoBase
{
    public const string HoseMaxLengthMessage =
        "Hose at max length! Can't move any further from the fire truck! Get back in your fire truck and move it closer!";

    /// <summary>The hose's length when no hose is in the scene.</summary>
    public const float DefaultHoseLength = 50f;

    public ParticleSystem? WaterSystem;
    public Transform? FireHose;
    public Transform? CameraTransform;
    public float HeadbobVal;
    public bool HeadbobRise = true;
    public int GroundLayers = PhysicsWorld.DefaultRaycastLayers;
    public int ObstacleLayers;
    public int ExitVehicleObstacleLayers;
    public bool IsHoseActive;
    public float BaseWaterEmissionRate;
    public float CurWaterEmissionRate;
    public float BaseGravityModifier;
    public float CurGravityModifier;
    public AudioSource? WaterHoseSound;
    public bool Ready;
    public Vector2 WantedRotation;
    public float LastYPos;

    /// <summary>The water button's running-water icon.</summary>
    public UISpriteAnimationList? FlowIcon;

    /// <summary>Distance from the fireman to the truck after his last step, metres.</summary>
    public float DistanceToTruck { get; private set; }

    /// <summary>The last step was refused because the hose would not reach.</summary>
    public bool IsAtHoseLimit { get; private set; }

    protected override void Awake()
    {
        if (WaterSystem is null) return;
        BaseWaterEmissionRate = WaterSystem.RateOverTime;
        BaseGravityModifier = WaterSystem.GravityModifier;
        WaterSystem.RateOverTime = 0f;
        WaterSystem.EmissionEnabled = true;
        Ready = true;
        CurWaterEmissionRate = 0f;
        // As the hose is left when it is switched off: a jet started before any change of mode
        // then falls at its authored gravity instead of floating up from none.
        CurGravityModifier = 1f;
    }

    protected override void FixedUpdate()
    {
        InputManager? input = InputManager.Instance;
        float turn = 0f, move = 0f;
        if (input is not null)
        {
            turn = input.GetHorizontalTurn(InputManager.MovementType.Movement);
            move = input.GetAcceleration(InputManager.MovementType.Movement);
            // The left stick's forward axis walks too, so a controller walks, strafes and looks with its sticks.
            if (MathX.Approximately(move, 0f)) move = -input.GetControllerInputValue("left_analog_vertical");
        }
        MovePlayer(turn, move);
        RotatePlayer(WantedRotation.X, WantedRotation.Y);
        WantedRotation = Vector2.Zero;
        KeepStepPose();
    }

    // He moves at the physics rate and is seen every frame: the eye is drawn between his last
    // two step poses, so walking does not judder when frames and steps do not line up.
    private Vector3 _posPrev, _posCur;
    private Quaternion _rotPrev = Quaternion.Identity, _rotCur = Quaternion.Identity;
    private bool _hasStepPose;

    private void KeepStepPose()
    {
        if (_hasStepPose)
        {
            _posPrev = _posCur;
            _rotPrev = _rotCur;
        }
        else
        {
            _posPrev = pos;
            _rotPrev = rot;
        }
        _posCur = pos;
        _rotCur = rot;
        _hasStepPose = true;
    }

    protected override void Update()
    {
        UpdateWaterFlow(Clock.DeltaTime);
    }

    /// <summary>Where the fireman's hose is measured from: the active truck's root.</summary>
    public static Vector3? TruckPosition()
        => VehicleManager.Instance?.GetActiveVehicle()?.Container?.Transform.Position;

    public static float MaxHoseLength => RopeHandler.Instance?.MaxRopeDistance ?? DefaultHoseLength;

    /// <summary>One walking step: <paramref name="dx"/> sideways, <paramref name="dy"/> forward, each −1..1.</summary>
    public void MovePlayer(float dx, float dy)
    {
        float dt = Clock.FixedDeltaTime;
        Vector3 p = pos;
        Vector3 target = p + forward * dy + right * dx;

        float y = PhysicsWorld.Raycast(p + new Vector3(0f, 0.5f, 0f), Vec3.Down, out RaycastHit ground, 100f, GroundLayers)
            ? ground.Point.Y + 1.5f
            : LastYPos;

        var flat = new Vector3(target.X, y, target.Z);
        Vector3 d = Vec3.SafeNormalize(flat - p);
        Vector3 next = flat;
        if (ObstacleLayers != 0 && PhysicsWorld.Linecast(p - d, flat + d, out RaycastHit wall, ObstacleLayers))
        {
            Vector3 outside = wall.Point + wall.Normal;
            next = new Vector3(outside.X, y, outside.Z);
        }
        LastYPos = y;

        float m = new Vector2(dx, dy).Length();
        if (!MathX.Approximately(m, 0f))
        {
            HeadbobVal += (HeadbobRise ? 1f : -1f) * dt * m * 7f;
            if (HeadbobRise && HeadbobVal >= 1f)
            {
                HeadbobVal = 1f;
                HeadbobRise = false;
            }
            else if (!HeadbobRise && HeadbobVal <= -0.5f)
            {
                HeadbobVal = -0.5f;
                HeadbobRise = true;
            }
        }
        else
        {
            HeadbobVal = MathX.MoveTowards(HeadbobVal, 0f, dt);
        }

        Vector3? truck = TruckPosition();
        float c = truck is { } t0 ? Vector3.Distance(p, t0) : 0f;
        float n = truck is { } t1 ? Vector3.Distance(next, t1) : 0f;
        if (n <= c || c <= MaxHoseLength)
        {
            pos = Vector3.Lerp(p, next, MathX.Clamp01(dt * 7f)) + up * (HeadbobVal * 0.01f);
            DistanceToTruck = truck is { } t2 ? Vector3.Distance(pos, t2) : 0f;
            IsAtHoseLimit = false;
        }
        else
        {
            DistanceToTruck = c;
            IsAtHoseLimit = true;
            IngameMessageManager.Instance?.ShowMessage(HoseMaxLengthMessage, 5f, 1f, false);
        }
    }

    /// <summary>Turns the view by <paramref name="dx"/> degrees of heading and <paramref name="dy"/> of pitch, never past straight down or up.</summary>
    public void RotatePlayer(float dx, float dy)
    {
        Vector3 cur = Quat.ToEuler(rot);
        Vector3 e = cur;
        e.X += MathX.Clamp(dy, -90f, 90f);
        e.Y -= dx;
        if (e.X >= 90f && e.X <= 180f) e.X = 90f;
        else if (e.X >= 180f && e.X <= 270f) e.X = 270f;
        float k = Clock.FixedDeltaTime * 13f;
        rot = Quat.Euler(MathX.LerpUnclamped(cur.X, e.X, k), MathX.LerpUnclamped(cur.Y, e.Y, k), MathX.LerpUnclamped(cur.Z, e.Z, k));
    }

    /// <summary>Look input; what comes between two physics steps adds up and is used once.</summary>
    public void SetWantedRotationPlayer(Vector2 Delta)
    {
        float s = GameManager.Instance?.RotationSensitivity ?? GameManager.DefaultRotationSensitivity;
        WantedRotation -= Delta * Clock.DeltaTime * s;
    }

    /// <summary>True when a 1 m sphere at <paramref name="Position"/> touches nothing that blocks getting out.</summary>
    public bool CanSpawnAtPosition(Vector3 Position)
        => !PhysicsWorld.CheckSphere(Position, 1f, ExitVehicleObstacleLayers);

    public void SetSpawnPosition(Vector3 Position, Vector3 Forward)
    {
        // Standing up at once: the exit point is at the truck's floor, the fireman's pivot 1.5 m over the ground.
        if (PhysicsWorld.Raycast(Position + new Vector3(0f, 1f, 0f), Vec3.Down, out RaycastHit ground, 4f, GroundLayers))
            Position.Y = ground.Point.Y + 1.5f;
        pos = Position;
        Vector3 flat = new(Forward.X, 0f, Forward.Z);
        if (flat.LengthSquared() > 1e-8f) rot = Quat.LookRotation(flat, Vec3.Up);
        LastYPos = Position.Y;
        WantedRotation = Vector2.Zero;
        HeadbobVal = 0f;
        _hasStepPose = false;
    }

    public Vector3 GetPosition() => pos;
    public Quaternion GetRotation() => rot;
    public Vector3 GetCameraPosition()
    {
        Transform eye = CameraTransform ?? trans;
        if (!_hasStepPose || eye.Parent != trans && eye != trans) return eye.Position;
        float a = EngineLoop.Interpolation;
        Vector3 local = eye == trans ? Vector3.Zero : eye.LocalPosition;
        return Vector3.Lerp(_posPrev, _posCur, a) + Vector3.Transform(local, Quaternion.Slerp(_rotPrev, _rotCur, a));
    }

    public Quaternion GetCameraRotation()
    {
        Transform eye = CameraTransform ?? trans;
        if (!_hasStepPose || eye.Parent != trans && eye != trans) return eye.Rotation;
        Quaternion body = Quaternion.Slerp(_rotPrev, _rotCur, EngineLoop.Interpolation);
        return eye == trans ? body : body * eye.LocalRotation;
    }
}
