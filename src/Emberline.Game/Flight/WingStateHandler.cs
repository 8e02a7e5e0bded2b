/*
 * Keeps a truck's wing parts in step with InputManager's isFly through a small state machine run
 * every frame. Update compares isFly with IsWingsDeployed, and on a difference SetWingState sets
 * the swing targets, foldstate and targetState. UpdateWingFolds poses the parts from fractions
 * between 0 and 1, while SlideOut or SlideIn moves the slide fractions and foldstate on towards
 * targetState. LeftWing and RightWing run apart from that sequence, scaled from ZWingScale. Awake
 * and OnDisable call ApplyFold before UpdateWingFolds(true), because the instant pass jumps to
 * whatever targets are already set.
 */
using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Input;

namespace Emberline.Game.Flight;

/// <summary>
/// One wing set on a truck: follows the flight switch, unfolding in steps (the main panels swing
/// out and slide outward, then the flaps slide out, then the fins grow) and folding in reverse;
/// while out, the flaps follow steering and throttle and the trails stretch with the engine.
/// Every step touches only the parts the model has.
/// </summary>
public sealed class WingStateHandler : Component
{
    /// <summary>
    /// Both directions share these states: foldstate is the current step and targetState, set only
    /// to tucked or extended, tells which way to walk them.
    /// </summary>
    public enum FOLDSTATE
    {
        tucked = 0,
        extending1 = 1,
        extending2 = 2,
        extending3 = 3,
        extended = 4,
    }

    public const string FlipFirstLine = "flip left first!";
    public const string MissingTuningLine = "A wing set has no tuning; it stays folded.";

    /// <summary>The wing set enabled last.</summary>
    public static WingStateHandler? Instance { get; private set; }

    public WingTuning? Tuning;

    public Transform? LeftWing;
    public Transform? RightWing;
    public Transform? foldingWingLeft;
    public Transform? foldingWingRight;
    public Transform? foldingWingLeft2;
    public Transform? foldingWingRight2;
    public Transform? flapLeft;
    public Transform? flapRight;
    public Transform? vertLeft;
    public Transform? vertRight;
    public ParticleSystem? newParticle1;
    public ParticleSystem? newParticle2;

    /// <summary>
    /// Z scale of LeftWing and RightWing, from 0 (hidden once folding) to 1.
    /// </summary>
    public float ZWingScale;
    /// <summary>
    /// When false, a switch changes only IsWingsDeployed: the fold sequence is not started, but
    /// ZWingScale still follows the flag.
    /// </summary>
    public bool IsPlayerWingHandler;
    public bool IsWingsDeployed;
    public FlightHandler? flightHandler;
    /// <summary>
    /// Mirrors the left side by a negative X scale, for a model whose left parts are built like the
    /// right ones.
    /// </summary>
    public bool flipLeft;
    public bool doesScale = true;

    /// <summary>
    /// Local positions of the parts before any tuck offset; step 11 measures from them, so they
    /// must be captured before it first runs.
    /// </summary>
    public Vector3 leftWingOriginalPos;
    public Vector3 rightWingOriginalPos;
    public Vector3 leftFlapOriginalPos;
    public Vector3 rightFlapOriginalPos;
    public bool gotInitialWingsPos;

    public float slideOutTarg;
    public float slideOutVal;
    public float slideOutTarg2;
    public float slideOutVal2;
    public float slideOutTarg3;
    public float slideOutVal3;
    /// <summary>
    /// The inner and outer swing values are fractions of the way from folded to out, not degrees;
    /// the flap values below are degrees.
    /// </summary>
    public float innerWingYawTarg;
    public float innerWingYawVal;
    public float outerWingYawTarg;
    public float outerWingYawPercent;
    public float outerWingRollTarg;
    public float outerWingRollPercent;
    public float flapLeftTarg;
    public float flapLeftVal;
    public float flapRightTarg;
    public float flapRightVal;
    public FOLDSTATE foldstate;
    public FOLDSTATE targetState;

    /// <summary>
    /// Starts outside the 0 to 1 range of ZWingScale, so the first UpdateWingScale with both wings
    /// present writes the scale.
    /// </summary>
    private float _lastZScale = -1f;

    protected override void Awake()
    {
        if (Tuning is null) Log.Error(MissingTuningLine, this);
        UpdateWingScale();
        ApplyFold();
        UpdateWingFolds(true);
    }

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        // Clearing the flag lets the next Update after enabling see a difference and unfold again
        // if isFly is still set.
        IsWingsDeployed = false;
        ApplyFold();
        UpdateWingFolds(true);
    }

    protected override void OnDestroy()
    {
        // A set enabled later may have taken Instance over, so only the current holder clears it.
        if (Instance == this) Instance = null;
    }

    public void SetWingState(bool State)
    {
        if (State == IsWingsDeployed) return;
        IsWingsDeployed = !IsWingsDeployed;
        if (!IsPlayerWingHandler) return;
        if (IsWingsDeployed) ApplyUnfold();
        else ApplyFold();
    }

    /// <summary>Deploys when <paramref name="force"/> is set, otherwise inverts.</summary>
    public void ToggleWingState(bool force, bool viaPlayerInteraction)
    {
        // force can only deploy, never fold. Update compares the flag with isFly each frame, so a
        // state set here that disagrees with the switch is reversed on the next Update.
        bool want = force || !IsWingsDeployed;
        if (want == IsWingsDeployed) return;
        IsWingsDeployed = want;
        if (!IsPlayerWingHandler) return;
        if (IsWingsDeployed) ApplyUnfold();
        else ApplyFold();
    }

    /// <summary>Starts the unfold sequence, leaving the deployed flag alone.</summary>
    public void FoldOut() => ApplyUnfold();

    /// <summary>Starts the fold sequence, leaving the deployed flag alone.</summary>
    public void FoldIn() => ApplyFold();

    private void ApplyUnfold()
    {
        innerWingYawTarg = outerWingYawTarg = 1f;
        slideOutTarg = 1f;
        // slideOutVal is not reset, so an unfold begun during a fold carries on from the width the
        // panels have.
        foldstate = FOLDSTATE.extending1;
        targetState = FOLDSTATE.extended;
    }

    private void ApplyFold()
    {
        innerWingYawTarg = outerWingYawTarg = 0f;
        slideOutTarg2 = 0f;
        // Starting at extending3 makes SlideIn take the flaps in before the panels. slideOutTarg
        // is left alone here and drops to 0 only when the panels' turn comes.
        foldstate = FOLDSTATE.extending3;
        targetState = FOLDSTATE.tucked;
    }

    protected override void Update()
    {
        // With no InputManager the wings fold.
        bool fly = InputManager.Instance?.isFly ?? false;
        if (IsWingsDeployed != fly) SetWingState(fly);
        UpdateWingFolds(false);

        float z = ZWingScale;
        // Moves by 1 per second whatever the tuning, so a full change takes one second. The clamps
        // land exactly on 0 or 1, which lets the comparison below stop the writes at either end.
        z = IsWingsDeployed ? MathF.Min(1f, z + Clock.DeltaTime) : MathF.Max(0f, z - Clock.DeltaTime);
        if (z != ZWingScale)
        {
            ZWingScale = z;
            UpdateWingScale();
        }
    }

    public void UpdateWingScale()
    {
        // Returning before _lastZScale is stored means wings assigned later still get their scale.
        if (LeftWing is null || RightWing is null) return;
        if (ZWingScale == _lastZScale) return;
        _lastZScale = ZWingScale;
        LeftWing.LocalScale = new Vector3(flipLeft ? -1f : 1f, 1f, ZWingScale);
        RightWing.LocalScale = new Vector3(1f, 1f, ZWingScale);
    }

    public void UpdateWingFolds(bool instant)
    {
        WingTuning? t = Tuning;
        // Without tuning no panel, flap, fin or trail is touched; only the ZWingScale part of
        // Update still works.
        if (t is null) return;
        float dt = Clock.DeltaTime;
        float side = flipLeft ? -1f : 1f;

        // 1. Swing.
        innerWingYawVal += (innerWingYawTarg - innerWingYawVal) * dt * t.FoldSpeed1;
        // Each frame closes a share dt * FoldSpeed2 of the remaining gap: at rate 5 and a 0.02 s
        // frame, a tenth of it. A share above 1 would overshoot.
        outerWingYawPercent += (outerWingYawTarg - outerWingYawPercent) * dt * t.FoldSpeed2;
        // The outer panels tilt only once their swing is past nine tenths, and start to level as
        // soon as a fold brings it back to 0.9.
        outerWingRollTarg = outerWingYawPercent > 0.9f ? 1f : 0f;
        outerWingRollPercent += (outerWingRollTarg - outerWingRollPercent) * dt * t.FoldSpeed2;
        if (instant)
        {
            innerWingYawVal = innerWingYawTarg;
            outerWingYawPercent = outerWingYawTarg;
            outerWingRollTarg = 0f;
            outerWingRollPercent = 0f;
            slideOutVal = slideOutTarg;
            // Creation and disabling leave the set folded away, not sliding in from wherever it was.
            if (targetState == FOLDSTATE.tucked)
            {
                slideOutVal = slideOutVal2 = slideOutVal3 = 0f;
                foldstate = FOLDSTATE.tucked;
            }
        }

        // 2. Angles.
        float aR = t.WingAngleInsideRight + (t.WingAngleOutside - t.WingAngleInsideRight) * innerWingYawVal;
        // A straight blend: with 80 degrees inside, 0 outside and a fraction of 0.25 the angle is
        // 60. aL and aR are used again in step 6, so the flaps turn with the inner panels.
        float aL = t.WingAngleInsideLeft + (t.WingAngleOutside - t.WingAngleInsideLeft) * innerWingYawVal;
        if (foldingWingRight is not null) foldingWingRight.LocalEulerAngles = new Vector3(0f, aR, 0f);
        if (foldingWingLeft is not null) foldingWingLeft.LocalEulerAngles = new Vector3(0f, aL, 0f);
        if (foldingWingRight2 is not null)
            foldingWingRight2.LocalEulerAngles = new Vector3(0f,
                t.WingAngleInsideRight + (t.WingAngleOutside - t.WingAngleInsideRight) * outerWingYawPercent,
                t.RightWingZAngleInside + (t.RightWingZAngleOutside - t.RightWingZAngleInside) * outerWingRollPercent);
        if (foldingWingLeft2 is not null)
            foldingWingLeft2.LocalEulerAngles = new Vector3(0f,
                t.WingAngleInsideLeft + (t.WingAngleOutside - t.WingAngleInsideLeft) * outerWingYawPercent,
                (t.LeftWingZAngleInside + (t.LeftWingZAngleOutside - t.LeftWingZAngleInside) * outerWingRollPercent) * side);

        // 3. Visibility.
        bool extendedTarget = targetState == FOLDSTATE.extended;
        // An unfold shows all parts at once, while a fold hides each group when its own fraction
        // has shrunk to 0.01. These tests run before the slide step, so they see the previous
        // frame's slide values.
        bool panels = extendedTarget || slideOutVal > 0.01f;
        bool outer = extendedTarget || outerWingYawPercent > 0.01f;
        bool flaps = extendedTarget || slideOutVal2 > 0.01f;
        Show(foldingWingLeft, panels);
        Show(foldingWingRight, panels);
        Show(foldingWingLeft2, outer);
        Show(foldingWingRight2, outer);
        Show(flapLeft, flaps);
        Show(flapRight, flaps);
        Show(LeftWing, extendedTarget || ZWingScale > 0f);
        Show(RightWing, extendedTarget || ZWingScale > 0f);
        Show(vertLeft, extendedTarget || slideOutVal3 > 0.01f);
        Show(vertRight, extendedTarget || slideOutVal3 > 0.01f);

        // 4. Panel and fin scale.
        if (doesScale)
        {
            if (foldingWingLeft is not null && foldingWingRight is not null)
            {
                // Depth stays at 0.2 while the panels are still sliding out, then grows with the
                // flaps: slideOutVal2 of 0.5 gives 0.6. In a fold the difference is zero or
                // negative, so the second branch applies and shrinks back to 0.2.
                float z = slideOutTarg - slideOutVal > 0.01f ? 0.2f : 0.2f + 0.8f * slideOutVal2;
                foldingWingLeft.LocalScale = new Vector3(slideOutVal * side, 1f, z);
                foldingWingRight.LocalScale = new Vector3(slideOutVal, 1f, z);
            }
            FinScale(vertLeft);
            FinScale(vertRight);
        }

        // 5. Flap scale.
        if (flapLeft is not null && flapRight is not null)
        {
            if (slideOutTarg - slideOutVal > 0.01f)
            {
                // slideOutTarg is 1 here, so the flaps have full width from the start while the
                // panels are still widening.
                flapRight.LocalScale = new Vector3(slideOutTarg, 1f, 0.2f);
                flapLeft.LocalScale = new Vector3(slideOutTarg * side, 1f, 0.2f);
            }
            else
            {
                float z = 0.2f + 0.8f * slideOutVal2;
                flapRight.LocalScale = new Vector3(slideOutVal, 1f, z);
                flapLeft.LocalScale = new Vector3(slideOutVal * side, 1f, z);
            }
        }

        // 6. Flap deflection.
        float x = flightHandler?.input_player_x ?? 0f, y = flightHandler?.input_player_y ?? 0f;
        // Steering moves the flaps in opposite directions and throttle moves them together. With
        // FlapPitchMax 20, x 0.5 and y 0.25 the left target is -5 and the right 15; x and y both
        // at 1 give 0 and 40.
        flapLeftTarg = t.FlapPitchMax * (y - x);
        flapRightTarg = t.FlapPitchMax * (x + y);
        flapLeftVal += (flapLeftTarg - flapLeftVal) * dt * t.FlapSpeed;
        flapRightVal += (flapRightTarg - flapRightVal) * dt * t.FlapSpeed;
        if (flapRight is not null) flapRight.LocalEulerAngles = new Vector3(flapRightVal, aR, 0f);
        if (flapLeft is not null) flapLeft.LocalEulerAngles = new Vector3(flapLeftVal, aL, 0f);

        // 7. Trails.
        if (newParticle1 is not null && newParticle2 is not null)
        {
            // Half of ParticleSystemFullSize is added per unit of engine value: base 0.2, full
            // size 1 and engine 1 give 0.7 seconds.
            float life = t.ParticleSystemBaseSpeed + t.ParticleSystemFullSize * (flightHandler?.engineTargetValue ?? 0f) * 0.5f;
            Trail(newParticle1, outer, life);
            Trail(newParticle2, outer, life);
        }

        // 8-9. The slide sequence.
        if (targetState == FOLDSTATE.extended) SlideOut(t, dt);
        else SlideIn(t, dt);

        // 10. Rest positions, once.
        if (!gotInitialWingsPos)
        {
            // Captured before step 11 first moves the parts. Reading them again later would take
            // in the tuck offset and let it add up.
            gotInitialWingsPos = true;
            if (foldingWingLeft is not null) leftWingOriginalPos = foldingWingLeft.LocalPosition;
            if (foldingWingRight is not null) rightWingOriginalPos = foldingWingRight.LocalPosition;
            if (flapLeft is not null) leftFlapOriginalPos = flapLeft.LocalPosition;
            if (flapRight is not null) rightFlapOriginalPos = flapRight.LocalPosition;
        }

        // 11. Slide positions: tucked parts sit towards the middle.
        if (foldingWingLeft is not null && foldingWingRight is not null && flapLeft is not null && flapRight is not null)
        {
            // The offset fades as the panels slide out: InsideOffset 2 and slideOutVal 0.25 give
            // 1.5, added to X on the left and subtracted on the right. If one of the four parts is
            // missing, none is moved.
            float k = (1f - slideOutVal) * t.InsideOffset;
            foldingWingLeft.LocalPosition = leftWingOriginalPos + new Vector3(k, 0f, 0f);
            flapLeft.LocalPosition = leftFlapOriginalPos + new Vector3(k, 0f, 0f);
            foldingWingRight.LocalPosition = rightWingOriginalPos - new Vector3(k, 0f, 0f);
            flapRight.LocalPosition = rightFlapOriginalPos - new Vector3(k, 0f, 0f);
        }
    }

    private void SlideOut(WingTuning t, float dt)
    {
        if (foldstate == FOLDSTATE.tucked) foldstate = FOLDSTATE.extending1;
        if (foldstate == FOLDSTATE.extending1)
        {
            slideOutTarg = 1f;
            // The ease alone only nears 1, so 0.99 counts as done and is snapped to 1. From 0 that
            // takes about 0.77 / WingSlideSpeed seconds.
            slideOutVal += (1f - slideOutVal) * t.WingSlideSpeed * dt * 6f;
            slideOutVal2 = slideOutTarg2 = 0f;
            if (slideOutVal < 0.99f) return;
            slideOutVal = 1f;
            slideOutVal2 = 0f;
            foldstate = FOLDSTATE.extending2;
        }
        // A separate if, not an else, so a finished step hands over to the next within the same
        // call.
        if (foldstate == FOLDSTATE.extending2)
        {
            slideOutVal = 1f;
            slideOutTarg2 = 1f;
            slideOutVal2 += (1f - slideOutVal2) * t.WingSlideSpeed * dt * 6f;
            if (slideOutVal2 < 0.99f) return;
            slideOutVal2 = 1f;
            foldstate = FOLDSTATE.extending3;
        }
        if (foldstate == FOLDSTATE.extending3)
        {
            slideOutVal = slideOutVal2 = 1f;
            slideOutTarg3 = 1f;
            // The factor 1.4 instead of 6 makes the fins the slowest step, about 3.3 /
            // WingSlideSpeed seconds. Once extended, no branch matches and the values rest.
            slideOutVal3 += (1f - slideOutVal3) * t.WingSlideSpeed * dt * 1.4f;
            if (slideOutVal3 < 0.99f) return;
            slideOutVal3 = 1f;
            foldstate = FOLDSTATE.extended;
        }
    }

    private void SlideIn(WingTuning t, float dt)
    {
        slideOutTarg3 = 0f;
        // The first call only steps the state back; from the next one the fins shrink alongside
        // the flaps, and faster (12 against 8). This goes on after tucked is reached, since no
        // step waits for the fins.
        if (foldstate == FOLDSTATE.extending3 || foldstate == FOLDSTATE.extended) foldstate = FOLDSTATE.extending2;
        else slideOutVal3 -= slideOutVal3 * t.WingSlideSpeed * dt * 12f;
        if (foldstate == FOLDSTATE.extending2)
        {
            // Panels are held at full width until the flaps are in, even when the fold began
            // before they were fully out.
            slideOutVal = 1f;
            slideOutVal2 -= slideOutVal2 * t.WingSlideSpeed * dt * 8f;
            if (slideOutVal2 > 0.01f) return;
            slideOutVal2 = 0f;
            foldstate = FOLDSTATE.extending1;
        }
        if (foldstate == FOLDSTATE.extending1)
        {
            // Lowered only now: left at 1, it would exceed the shrinking slideOutVal and send step
            // 5 down its slide-out branch, with the flaps at full width.
            slideOutTarg = 0f;
            slideOutVal -= slideOutVal * t.WingSlideSpeed * dt * 8f;
            slideOutVal2 = 0f;
            if (slideOutVal > 0.01f) return;
            slideOutVal = 0f;
            foldstate = FOLDSTATE.tucked;
        }
    }

    private void FinScale(Transform? fin)
    {
        if (fin is null) return;
        Vector3 s = fin.LocalScale;
        // Only the height follows the fold; X and Z are read back to keep the model's own scale.
        fin.LocalScale = new Vector3(s.X, slideOutVal3, s.Z);
    }

    private static void Show(Transform? part, bool shown)
    {
        // SetActive is called only on a change, as this runs for each part every frame.
        if (part is not null && part.GameObject.ActiveSelf != shown) part.GameObject.SetActive(shown);
    }

    private static void Trail(ParticleSystem trail, bool on, float lifetime)
    {
        trail.EmissionEnabled = on;
        trail.StartLifetime = lifetime;
    }
}
