using Emberline.Engine.Mathematics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Vehicles;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
namespace Emberline.Game.Input;

/// <summary>
/// Turns the merged driving reads into the truck's steering, throttle, brake and handbrake.
/// Pulling back brakes while the truck rolls forward and reverses once it has stopped; a stopped
/// truck with no input is held with full brakes, and pulling back in a fast turn drifts.
/// </summary>
public sealed class VehicleStandardInput : Component
{
    public const string HandbrakeAxis = "handbrake";

    /// <summary>The authored thresholds, set by the truck's builder.</summary>
    public DrivingInputTuning Tuning = null!;

    public VehicleController? target;
    public float CurTurnTime;

    protected override void Awake()
    {
        if (Tuning is null) Log.Error("The driving input has no tuning; the truck ignores its controls.", this);
    }

    protected override void OnEnable()
    {
        target ??= GetComponent<VehicleController>();
    }

    protected override void Update()
    {
        if (target is null || Tuning is null) return;
        GameManager? game = GameManager.Instance;
        if (game is not null && game.IsPaused) return;
        if (game is not null && !game.IsInVehicleMode)
        {
            target.BrakeInput = 1f;
            target.HandbrakeInput = 1f;
            target.ThrottleInput = 0f;
            target.SteerInput = 0f;
            return;
        }
        // While a popup is open the controls answer the popup, not the truck.
        InputManager? input = MessagePopupManager.IsAnyOpen ? null : InputManager.Instance;
        float s = input?.GetHorizontalTurn(InputManager.MovementType.Both) ?? 0f;
        float f = input?.GetAcceleration(InputManager.MovementType.Both) ?? 0f;
        float h = input?.GetAxis(HandbrakeAxis) ?? 0f;
        Choose(Tuning, target.CurrentSpeed, s, f, h, out float throttle, out float brake, out float handbrake);
        target.SteerInput = s;
        target.ThrottleInput = throttle;
        target.BrakeInput = brake;
        target.HandbrakeInput = handbrake;
    }

    /// <summary>
    /// The throttle, brake and handbrake for signed speed <paramref name="v"/> (m/s, forward positive),
    /// steering <paramref name="s"/>, forward read <paramref name="f"/> and handbrake read <paramref name="h"/>.
    /// </summary>
    public static void Choose(DrivingInputTuning t, float v, float s, float f, float h, out float throttle, out float brake, out float handbrake)
    {
        throttle = 0f;
        brake = 0f;
        handbrake = h;
        if (v <= -t.StillSpeed)
        {
            if (f > 0f) brake = MathF.Abs(f);
            else if (f == 0f) brake = t.RollingBrake;
            else throttle = f;
        }
        else if (v < t.StillSpeed)
        {
            if (f == 0f)
            {
                brake = 1f;
                handbrake = 1f;
            }
            else
            {
                throttle = f;
            }
        }
        else if (f > 0f)
        {
            throttle = f;
        }
        else if (f == 0f)
        {
            brake = t.RollingBrake;
        }
        else if (MathF.Abs(s) <= t.DriftSteer || v < t.DriftSpeed)
        {
            brake = MathF.Abs(f);
        }
        else
        {
            handbrake = MathX.Clamp01(MathF.Abs(f) + h);
        }
    }
}
