using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Input;

/// <summary>
/// The desktop keyboard's driving shortcuts, which on the desktop is not a controller: Q siren,
/// C get out or in, V next camera angle, F flip, 1 to 4 a truck, and Space (or a controller's left bumper) held as
/// the handbrake. They act only while the in-game screen is on top and the game runs.
/// </summary>
public sealed class DriveKeyShortcuts : Component
{
    public KeyCode SirenKey = KeyCode.Q;
    public KeyCode VehicleModeKey = KeyCode.C;
    public KeyCode CameraKey = KeyCode.V;
    public KeyCode FlipKey = KeyCode.F;
    public KeyCode HandbrakeKey = KeyCode.Space;

    /// <summary>Keys 1 to 4 (main row or keypad) pick the truck with that number.</summary>
    public KeyCode[] TruckKeys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4];
    public KeyCode[] TruckKeypadKeys = [KeyCode.Keypad1, KeyCode.Keypad2, KeyCode.Keypad3, KeyCode.Keypad4];

    private bool _handbrakeHeld;

    protected override void Update()
    {
        InputManager? input = InputManager.Instance;
        GameManager? game = GameManager.Instance;
        bool playing = ScreenManager.Instance is { } screens && screens.IsIngame() && !(game?.IsPaused ?? false) && !MessagePopupManager.IsAnyOpen;

        bool handbrake = playing && (InputSystem.GetKey(HandbrakeKey) || (input?.GetHandbrake() ?? 0f) > 0f);
        if (handbrake != _handbrakeHeld && input is not null)
        {
            input.SetAxis(VehicleStandardInput.HandbrakeAxis, handbrake ? 1f : 0f);
            _handbrakeHeld = handbrake;
        }
        if (!playing) return;

        if (InputSystem.GetKeyDown(CameraKey)) CameraManager.Instance?.NextCameraAngle();
        if (InputSystem.GetKeyDown(VehicleModeKey) && game is not null) game.SetVehicleMode(!game.IsInVehicleMode);
        if (InputSystem.GetKeyDown(SirenKey) && (game?.IsInVehicleMode ?? true)) ButtonHandler.ToggleSiren();
        if (game?.IsInVehicleMode ?? true)
        {
            for (int i = 0; i < TruckKeys.Length; i++)
            {
                if (!InputSystem.GetKeyDown(TruckKeys[i]) && !(i < TruckKeypadKeys.Length && InputSystem.GetKeyDown(TruckKeypadKeys[i]))) continue;
                ButtonHandler.SelectTruck(i);
                break;
            }
        }
        if (InputSystem.GetKeyDown(FlipKey) && VehicleManager.Instance is { } roster)
        {
            roster.FlipVehicle();
            roster.RepairVehicle();
        }
    }
}
