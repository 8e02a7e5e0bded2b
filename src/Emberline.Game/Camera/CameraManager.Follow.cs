/*
 * Moves the carrier that holds the main camera while the truck is driven. FixedUpdate places it
 * through UpdateIngameCam, or on the vehicle's mount in first person, and KeepStepPose records the
 * placements made outside first person; LateUpdate then draws the camera between the last two
 * records. Update smooths the chase distance, reports camera time and runs down manual control.
 * LastPosition, LastVelocity and LastTargetAngle carry the travel direction from one placement to
 * the next, and an imposed direction can stand in for the measured travel.
 */
using System.Collections;
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Camera;

// Following the truck: the frame update, the physics-step placement and the imposed directions.
public sealed partial class CameraManager
{
    private Coroutine? _releaseInitial;

    /// <summary>Seconds the truck has been reversing without a break.</summary>
    private float _reversingTime;

    protected override void Update()
    {
        // Awake gives up Instance when Tuning is missing, so this check also keeps the code below
        // from reading a null Tuning.
        if (!IsInstance) return;
        ScreenManager? screens = ScreenManager.Instance;
        if (screens is null || !screens.IsIngame()) return;
        float dt = Clock.DeltaTime;

        InputManager? input = InputManager.Instance;
        float a = input?.GetAcceleration(InputManager.MovementType.Both) ?? 0f;
        bool grounded = input?.vehicleGrounded ?? true;
        // Negative acceleration in the air selects the air distance; without an input manager the
        // defaults of 0 and true lead to the truck's own distance.
        float wanted = a < 0f && !grounded ? maxDist : TruckChaseDistance();
        distanceToCar = MathX.SmoothDamp(distanceToCar, wanted, ref refDist, speedChange, dt);

        TimeSinceLastCameraAnalyticsLog += dt;
        if (TimeSinceLastCameraAnalyticsLog >= 60f)
        {
            TimeSinceLastCameraAnalyticsLog = 0f;
            Services.AnalyticsManager.LogEvent(CameraStatsCategory,
                HasCameraAngleBeenChangedThisSession ? "Time in mode (Changed this session)" : "Time in mode (Unchanged this session)",
                CameraAngleValue(CameraAngle));
        }

        if (CurrentCameraMode == CameraMode.IngameDriving && CameraAngle == DrivingAngle.FirstPerson) FollowFirstPerson(dt);

        SetUnderwaterEffects(MainCameraWaterDetectionHandler?.IsInWater ?? false);

        if (ManualControlTimer > 0f)
        {
            // Counted in unscaled time, so slowed game time does not lengthen the hold.
            ManualControlTimer -= Clock.UnscaledDeltaTime;
            if (ManualControlTimer <= 0f)
            {
                ManualControlTimer = 0f;
                // Only the turn is dropped; ManualHeightChange stays, so a raised camera keeps its
                // height when automatic following resumes.
                ManualAngleChange = 0f;
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (!IsInstance || CurrentCameraMode != CameraMode.IngameDriving || cameraHandler is null) return;
        switch (CameraAngle)
        {
            case DrivingAngle.FirstPerson:
                FollowFirstPerson(Clock.DeltaTime);
                break;
            case DrivingAngle.Cinematic:
                // The small step time as LerpValue makes both position and rotation trail behind;
                // the other chase angles pass 1, which turns the carrier fully to its aim in each
                // step.
                UpdateIngameCam(cameraHandler, ActiveFollowTarget, Vector3.Zero, Clock.FixedDeltaTime, true);
                KeepStepPose(false);
                break;
            default:
                UpdateIngameCam(cameraHandler, ActiveFollowTarget, Tuning.LiftedAim, 1f, true);
                KeepStepPose(false);
                break;
        }
    }

    protected override void LateUpdate()
    {
        FollowFireman();
        ShowBetweenSteps();
    }

    // The carrier moves at the physics rate while the truck is drawn between its steps; the
    // camera under it is drawn between the carrier's last two poses in the same way, so the
    // truck does not shake in the picture when frames and physics steps do not line up.
    private Vector3 _stepPosPrev, _stepPos;
    private Quaternion _stepRotPrev = Quaternion.Identity, _stepRot = Quaternion.Identity;
    private bool _hasStepPose;

    private void KeepStepPose(bool snap)
    {
        if (cameraHandler is null) return;
        Vector3 p = cameraHandler.Position;
        Quaternion r = cameraHandler.Rotation;
        // With both poses equal the interpolation gives this pose at any fraction, so a snap is
        // not drawn as a slide from the old place.
        if (snap || !_hasStepPose)
        {
            _stepPosPrev = p;
            _stepRotPrev = r;
        }
        else
        {
            _stepPosPrev = _stepPos;
            _stepRotPrev = _stepRot;
        }
        _stepPos = p;
        _stepRot = r;
        _hasStepPose = true;
    }

    private void ShowBetweenSteps()
    {
        if (MainCamera is null || cameraHandler is null || MainCamera.Transform.Parent != cameraHandler) return;
        Transform cam = MainCamera.Transform;
        if (CurrentCameraMode == CameraMode.IngameDriving && CameraAngle != DrivingAngle.FirstPerson && _hasStepPose)
        {
            float a = EngineLoop.Interpolation;
            cam.SetPositionAndRotation(Vector3.Lerp(_stepPosPrev, _stepPos, a), Quaternion.Slerp(_stepRotPrev, _stepRot, a));
        }
        else if (cam.LocalPosition != Vector3.Zero || cam.LocalRotation != Quaternion.Identity)
        {
            // Clears the offset left by the interpolation, so that the camera sits exactly on the
            // carrier again.
            cam.LocalPosition = Vector3.Zero;
            cam.LocalRotation = Quaternion.Identity;
        }
    }

    private void FollowFirstPerson(float dt)
    {
        Transform? mount = VehicleManager.Instance?.GetActiveVehicle()?.Camera1stPersonTransform;
        if (mount is null || cameraHandler is null) return;
        cameraHandler.Position = mount.Position;
        cameraHandler.Rotation = Quat.Slerp(cameraHandler.Rotation, mount.Rotation, dt * Tuning.FirstPersonTurnRate);
    }

    /// <summary>Places the carrier <paramref name="self"/> behind <paramref name="target"/> for the current angle.</summary>
    public void UpdateIngameCam(Transform self, Rigidbody? target, Vector3 targetOffset, float LerpValue, bool DoLerp)
    {
        if (target is null) return;
        CameraTuning tune = Tuning;
        float udt = Clock.UnscaledDeltaTime;
        Vector3 targetPos = target.Position;
        Vector3 aimBase = targetPos + targetOffset;

        // Travel is the aim point's movement since the last placement, so it must be taken before
        // LastPosition is overwritten below. An imposed direction is divided by the time as well:
        // a unit vector over 0.02 s counts as 50.
        Vector3 m = UseVelocityOverride ? VelocityOverride : aimBase - LastPosition;
        Vector3 v = udt > 0f ? m / udt : Vector3.Zero;

        if (HasBeenTeleported)
        {
            // SeamlessTeleport has already shifted LastPosition, so placement waits until the
            // body's own position arrives near it; otherwise the jump would be read as very fast
            // travel.
            if (Vector3.Distance(targetPos, LastPosition) >= tune.TeleportCatchUp) return;
            HasBeenTeleported = false;
        }
        LastPosition = aimBase;

        v.Y = 0f;
        // Below the minimum speed the old heading stays, so jitter at a standstill does not turn
        // the view, and the reversing time is left as it was.
        if (v.Length() > tune.MinTravelSpeed && !HoldHeadingWhileReversing(target, v, udt, DoLerp))
        {
            float rate = UseVelocityOverride ? tune.ImposedTravelEaseRate : tune.TravelEaseRate;
            LastVelocity = DoLerp ? Vector3.Lerp(LastVelocity, v, MathX.Clamp01(udt * rate)) : v;
            // Measured from +Z toward +X: travel along +X gives 90 degrees.
            LastTargetAngle = MathF.Atan2(LastVelocity.X, LastVelocity.Z) * MathX.Rad2Deg;
        }

        float h = CameraAngle switch
        {
            DrivingAngle.Side => tune.SideHeight + ManualHeightChange,
            DrivingAngle.Far or DrivingAngle.Cinematic => tune.ChaseHeight + ManualHeightChange,
            _ => ManualHeightChange,
        };

        float heading;
        // Manual turning is added without easing: a travel angle of 90 and a change of 30 give a
        // heading of 120 directly. Once the timer runs out, the last branch starts from the
        // carrier's present yaw and swings back gradually.
        if (ManualControlTimer > 0f) heading = LastTargetAngle + ManualAngleChange;
        else if (!DoLerp) heading = LastTargetAngle; // a placement without easing snaps behind the truck
        else heading = MathX.LerpAngle(self.EulerAngles.Y, LastTargetAngle, udt * tune.HeadingEaseRate);

        Vector3 wanted;
        switch (CameraAngle)
        {
            case DrivingAngle.Far:
            case DrivingAngle.Cinematic:
                wanted = targetPos - Vector3.Transform(Vec3.Forward, Quat.Euler(0f, heading, 0f)) * distanceToCar;
                break;
            case DrivingAngle.Side:
                Transform? mount = VehicleManager.Instance?.GetActiveVehicle()?.Camera3rdPersonTransform;
                // Placed by the mount's axes and not by the heading, so manual turning does not
                // move this angle, while manual height does.
                wanted = mount is null ? targetPos : targetPos - tune.SideOffsetLeft * mount.Right - tune.SideOffsetBack * mount.Forward;
                break;
            default:
                wanted = targetPos;
                break;
        }
        // Replaces the height computed above, so a pitched mount does not raise or lower the
        // camera.
        wanted.Y = targetPos.Y + targetOffset.Y + h;

        // The follow position eases on its own; what is shown is that position kept out of walls.
        Vector3 from = FollowPositionOf(self);
        Vector3 free = DoLerp ? Vector3.Lerp(from, wanted, MathX.Clamp01(Clock.SmoothDeltaTime * LerpValue * tune.PositionEaseScale)) : wanted;
        // Caps the trailing: with a limit of 5, a point 7 away from the wanted one is brought to 5
        // on the same line.
        if (CameraAngle == DrivingAngle.Cinematic) free = wanted + Vec3.ClampMagnitude(free - wanted, tune.CinematicMaxLag);

        Vector3 aim = aimBase + Vec3.Up * (CameraAngle == DrivingAngle.Side ? tune.SideLookLift : tune.LookLift);
        Vector3 pos = KeepClearOfWalls(aim, free, udt, snap: !DoLerp);
        SetFollowPosition(self, free, pos);

        Vector3 look = aim - pos;
        // When aim and camera nearly coincide there is no direction to look in, so the carrier
        // keeps its rotation.
        if (look.LengthSquared() < 1e-8f) return;
        Quaternion wantedRot = Quat.LookRotation(look, Vec3.Up);
        self.Rotation = DoLerp ? Quat.Slerp(self.Rotation, wantedRot, LerpValue) : wantedRot;
    }

    /// <summary>
    /// While the truck backs up, the heading keeps its old direction for a short while, so a tap
    /// of reverse does not swing the view round; steady reversing then turns it as usual.
    /// </summary>
    private bool HoldHeadingWhileReversing(Rigidbody target, Vector3 travel, float udt, bool doLerp)
    {
        Vector3 forward = target.Transform.Forward;
        forward.Y = 0f;
        bool reversing = !UseVelocityOverride && Vector3.Dot(travel, forward) < 0f;
        // Forward travel, an imposed direction or a placement without easing ends the hold and
        // restarts the count.
        if (!reversing || !doLerp)
        {
            _reversingTime = 0f;
            return false;
        }
        _reversingTime += udt;
        // With a delay of 0.5 s and calls 0.02 s apart, the heading is held for about 25 calls
        // before it may turn.
        return _reversingTime < Tuning.ReverseTurnDelay;
    }

    /// <summary>Snaps the driving camera behind a freshly placed truck facing along <paramref name="VehicleTransform"/>.</summary>
    public void SetInitialCamera(Transform? VehicleTransform)
    {
        if (VehicleTransform is null) return;
        // Has to come before the placement below, since a truck just set down has no travel of its
        // own to take a heading from.
        EnableOverrideVelocity(VehicleTransform.Forward, false);
        // An earlier release still waiting would cut the new hold short.
        if (_releaseInitial is { IsDone: false }) StopCoroutine(_releaseInitial);
        _releaseInitial = StartCoroutine(ReleaseInitialDirection());
        if (cameraHandler is not null) UpdateIngameCam(cameraHandler, ActiveFollowTarget, Tuning.LiftedAim, 1f, false);
        KeepStepPose(true);
    }

    private IEnumerator ReleaseInitialDirection()
    {
        yield return null;
        yield return new WaitForSeconds(Tuning.InitialDirectionHold);
        UseVelocityOverride = false;
    }

    public void EnableOverrideVelocity(Vector3 WantedVelocity, bool TireSkid)
    {
        VelocityOverride = WantedVelocity;
        UseVelocityOverride = true;
        VeloFromTireSkid = TireSkid;
    }

    /// <summary>Releases an imposed direction; a skid's release leaves one set by anything else alone.</summary>
    public void DisableOverrideVelocity(bool TireSkid)
    {
        if (TireSkid && !VeloFromTireSkid) return;
        UseVelocityOverride = false;
    }

    /// <summary>The world moved the truck by <paramref name="Movement"/>; the camera moves with it.</summary>
    public void SeamlessTeleport(Vector3 Movement)
    {
        // The stored positions must shift by the same amount as the carrier. One left behind would
        // show as a slide across the map, or make FollowPositionOf take the carrier as moved by
        // something else.
        LastPosition += Movement;
        if (cameraHandler is not null) cameraHandler.Position += Movement;
        MoveFollowPosition(Movement);
        _stepPosPrev += Movement;
        _stepPos += Movement;
        HasBeenTeleported = true;
    }

    // ---- manual control -----------------------------------------------------------------

    public void MoveAngleDelta(float Delta)
    {
        // The turn has no limit and is an offset from the travel angle, so the view still turns
        // with the truck while it is held.
        ManualAngleChange += Delta * Tuning.ManualAngleRate * Clock.DeltaTime;
        ManualControlTimer = WaitTimeForAutoControl;
    }

    public void MoveHeightDelta(float Delta)
    {
        ManualHeightChange = MathX.Clamp(ManualHeightChange + Delta * Tuning.ManualHeightRate * Clock.DeltaTime, minManual, maxManua);
        ManualControlTimer = WaitTimeForAutoControl;
    }

    /// <summary>The four angles have no zoom; a zoom still counts as manual control.</summary>
    public void MoveZoomDelta(float Delta) => ManualControlTimer = WaitTimeForAutoControl;

    public void ResetManualCameraMovement(bool UserControlled)
    {
        ManualControlTimer = 0f;
        ManualAngleChange = 0f;
        // Other callers only end the manual turn; the height the player chose survives unless the
        // player asked for the reset.
        if (UserControlled) ManualHeightChange = Tuning.ResetManualHeight;
    }
}
