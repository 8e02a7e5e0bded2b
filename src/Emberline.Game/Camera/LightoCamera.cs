using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

#pragma warning disable IDE1006 // the scene knows these fields by these names

namespace Emberline.Game.Camera;

/// <summary>
/// The garage's orbit camera: drags on the garage turn it round the truck and tip it up and down,
/// it eases after the truck's heading, widens the view with the truck's speed, stays clear of walls
/// and never drops below <see cref="MinimumHeight"/>. Nothing moves while the game is paused.
/// </summary>
public sealed class LightoCamera : Component
{
    /// <summary>The field of view at rest, degrees; speed widens it by up to <see cref="maxField"/>.</summary>
    public const float BaseFieldOfView = 60f;

    public Transform? target;
    public Transform? defTarget;
    public Engine.Rendering.Camera? cam;

    /// <summary>What is placed: the camera's carrier, or this object when not set.</summary>
    public Transform? rig;

    public float Height = 1.5f;
    public float HeightDumping = 2f;
    public float RotDumping = 3f;
    public float dist = 4.5f;
    public Vector2 offsetPos = new(0f, 0.5f);
    public float PitchAngle;
    public float orbitSmooth = 5f;
    public float interpolate = 0.1f;
    public float interpolateField = 0.5f;
    public float maxField = 10f;
    public Vector2 sensivityLook = new(0.3f, 0.3f);
    public float verticalMax = 60f;
    public float verticalMin = -10f;

    /// <summary>1: from behind, along the target's forward; anything else: from its front.</summary>
    public int direction;

    public bool useOcclusion = true;
    public bool cantUseOcclusionNow;

    /// <summary>Distance kept from a wall in the way, metres.</summary>
    public float sphereOcclusion = 0.3f;
    public int occlusionLayerMask = ~0;
    public float maximumTimeAfterMove = 3f;
    public float tiltMax;
    public float tiltMultiplier;

    /// <summary>The lowest world height the camera is placed at.</summary>
    public float MinimumHeight = 35.62f;

    // State.
    public Quaternion orbitRotation = Quaternion.Identity;
    public Quaternion curRotataion = Quaternion.Identity;
    public float vertical;
    public float horizontal;
    public float speed;
    public float playerSpeed;
    public float field;
    public float refField;
    public float curHeight;
    public Vector3 prevPosition;

    /// <summary>The drag of this frame, UI units; taken once by the next frame update.</summary>
    public Vector2 deltaPos;
    public float timeAfterMove;
    public bool returRot;
    public bool resetRotDump;
    public float tiltAngle;

    private const int MaxHits = 16;
    private readonly RaycastHit[] _hits = new RaycastHit[MaxHits];

    /// <summary>The target whose position <see cref="prevPosition"/> holds; another one (or none) starts afresh.</summary>
    private Transform? _measured;

    private Transform Rig => rig ?? Transform;

    protected override void Awake()
    {
        prevPosition = Transform.Position;
        timeAfterMove = maximumTimeAfterMove;
    }

    // A truck put on its spot or a new target is not movement: no burst of speed, the heading taken at once.
    protected override void OnEnable() => _measured = null;

    /// <summary>Back to the default target at the default distance and offset.</summary>
    public void defCam()
    {
        dist = 4.5f;
        target = defTarget;
        offsetPos = new Vector2(0f, 0.5f);
    }

    /// <summary>The player turned the view: the idle count starts again.</summary>
    public void onMoveLookpad()
    {
        returRot = false;
        timeAfterMove = maximumTimeAfterMove;
    }

    protected override void Update()
    {
        if (Clock.TimeScale == 0f) return;
        float dt = Clock.DeltaTime;

        if (!returRot)
        {
            timeAfterMove -= dt;
            if (timeAfterMove <= 0f)
            {
                returRot = true;
                timeAfterMove = maximumTimeAfterMove;
            }
        }

        field = MathF.Min(MathX.SmoothDamp(field, speed, ref refField, interpolateField, dt), maxField);
        if (cam is not null) cam.FieldOfView = BaseFieldOfView + field;

        // Drag events come only when the pointer moves, so a held pointer must not keep turning it.
        if (deltaPos != Vector2.Zero) onMoveLookpad();
        vertical -= deltaPos.Y * sensivityLook.Y;
        horizontal += deltaPos.X * sensivityLook.X;
        deltaPos = Vector2.Zero;
        if (horizontal > 180f) horizontal = -180f;
        else if (horizontal < -180f) horizontal = 180f;
        vertical = MathX.Clamp(vertical, verticalMin, verticalMax);

        if (target is null) return;
        Vector3 p = target.Position;
        if (_measured != target)
        {
            _measured = target;
            prevPosition = p;
            resetRotDump = true;
        }
        float moved = dt > 0f ? Vector3.Distance(p, prevPosition) / dt : 0f;
        speed = MathX.Lerp(speed, moved, interpolate);
        if (!float.IsFinite(speed)) speed = 0f;
        prevPosition = p;
    }

    protected override void LateUpdate()
    {
        if (Clock.TimeScale == 0f || target is null) return;
        float dt = Clock.DeltaTime;
        bool settled = Clock.TimeSinceLevelLoad > 1f;

        if (settled) orbitRotation = Quaternion.Normalize(Quaternion.Lerp(orbitRotation, Quat.Euler(vertical, horizontal, 0f), MathX.Clamp01(orbitSmooth * dt)));
        playerSpeed = MathX.Lerp(playerSpeed, speed * 3.6f, dt * 5f);
        if (!float.IsFinite(playerSpeed)) playerSpeed = 0f;

        Quaternion r = target.Rotation;
        if (direction != 1) r *= Quat.AngleAxis(180f, Vec3.Up);
        Vector3 at = target.Position;
        curHeight = MathX.Lerp(curHeight, at.Y + Height + offsetPos.Y, HeightDumping * Clock.FixedDeltaTime);
        if (resetRotDump)
        {
            curRotataion = r;
            resetRotDump = false;
        }
        curRotataion = settled ? Quat.Slerp(curRotataion, r, 1f - MathF.Exp(-RotDumping * dt)) : r;

        Transform rigT = Rig;
        Vector3 pos = at - Vector3.Transform(Vec3.Forward, curRotataion * orbitRotation) * dist + Vec3.Up * (Height * SpeedFactor(speed * 3.6f));
        rigT.Position = pos;
        rigT.LookAt(at);
        pos += rigT.Right * offsetPos.X + rigT.Up * offsetPos.Y;
        rigT.Rotation *= Quat.Euler(PitchAngle * SpeedFactor(playerSpeed), 0f, 0f);

        if (useOcclusion && !cantUseOcclusionNow && Occluder(at, pos, out RaycastHit hit))
            pos = hit.Point + hit.Normal * sphereOcclusion;
        if (pos.Y < MinimumHeight) pos.Y = MinimumHeight;
        rigT.Position = pos;
    }

    /// <summary>1 at standstill down to 0.75 at 100 km/h and beyond.</summary>
    public static float SpeedFactor(float kmh) => 1f - 0.25f * MathX.Clamp01(kmh / 100f);

    /// <summary>The nearest solid collider between the target and the camera that is not part of the target.</summary>
    private bool Occluder(Vector3 from, Vector3 to, out RaycastHit nearest)
    {
        nearest = default;
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-4f || target is null) return false;
        int n = PhysicsWorld.RaycastNonAlloc(from, d / len, _hits, len, occlusionLayerMask);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            RaycastHit h = _hits[i];
            if (h.Transform is null || h.Transform.IsChildOf(target)) continue;
            if (found && h.Distance >= nearest.Distance) continue;
            nearest = h;
            found = true;
        }
        return found;
    }
}
