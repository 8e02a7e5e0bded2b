using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;

namespace Emberline.Game.Vehicles;

/// <summary>
/// The trailer's keys while driving: T lets it go or, once it is off, re-attaches it; U raises or
/// lowers the loader; R loads fresh cargo. On a controller the right bumper works the loader with
/// a tap and the hitch when held (not while a job call waits for its answer, which the bumper declines).
/// Unfolding the wings leaves the trailer behind.
/// </summary>
public sealed class TrailerControls : Component
{
    public KeyCode HitchKey = KeyCode.T;
    public KeyCode LoaderKey = KeyCode.U;
    public KeyCode CargoKey = KeyCode.R;

    /// <summary>Seconds the bumper is held for the hitch rather than the loader.</summary>
    public float HoldForHitch = 0.6f;

    private float _bumperHeld = -1f;

    protected override void Update()
    {
        VehicleManager? roster = VehicleManager.Instance;
        GameManager? game = GameManager.Instance;
        bool playing = ScreenManager.Instance is { } screens && screens.IsIngame() && !(game?.IsPaused ?? false)
            && !MessagePopupManager.IsAnyOpen && (game?.IsInVehicleMode ?? true);
        VehicleData? v = roster?.GetActiveVehicle();
        if (!playing || roster is null || v?.TrailerControl is not { } trailer)
        {
            _bumperHeld = -1f;
            return;
        }
        // Wings out: the truck leaves its trailer on the ground at once, even from a hitch just made.
        if (InputManager.Instance is { isFly: true } && !trailer.IsTrailerBroken && v.CarScript?.SelfJoint is not null)
        {
            roster.DestroyJoint(v);
            trailer.OnTrailerBreak(0f);
        }
        if (InputSystem.GetKeyDown(HitchKey)) Hitch(roster, trailer);
        if (InputSystem.GetKeyDown(LoaderKey)) roster.ToggleSpecialAction();
        if (InputSystem.GetKeyDown(CargoKey)) roster.RespawnTrailerItems();

        bool busy = game?.IsBackButtonBusy ?? false;
        bool held = BumperHeld();
        if (held)
        {
            // A press that answered a job call is used up until it is let go.
            if (busy) _bumperHeld = HoldForHitch;
            else if (_bumperHeld < 0f) _bumperHeld = 0f;
            else if (_bumperHeld < HoldForHitch)
            {
                _bumperHeld += Clock.UnscaledDeltaTime;
                if (_bumperHeld >= HoldForHitch) Hitch(roster, trailer);
            }
        }
        else
        {
            if (_bumperHeld >= 0f && _bumperHeld < HoldForHitch) roster.ToggleSpecialAction();
            _bumperHeld = -1f;
        }
    }

    /// <summary>Unlinks an attached trailer, re-attaches (and reloads) one that is off.</summary>
    public static void Hitch(VehicleManager roster, TrailerController trailer)
    {
        if (trailer.IsTrailerBroken)
        {
            roster.ResetTrailer(true);
            roster.RespawnTrailerItems();
        }
        else roster.UnlinkTrailer();
    }

    private static bool BumperHeld()
    {
        for (int j = 0; j < GamepadLayout.MaxControllers; j++)
            if (InputSystem.GetKey(GamepadLayout.ButtonKey(j, GamepadLayout.RightBumper))) return true;
        return false;
    }
}
