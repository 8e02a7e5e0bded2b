using Emberline.Game.Camera;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Core.Buttons;

// The driving actions: camera angle, flip, truck choice, siren, getting out and in, flight.
public sealed partial class ButtonHandler
{
    public const string NoSirenTitle = "Vehicle does not have a siren attached!";
    public const string NoSirenBody = "This vehicle does not have a siren!";

    /// <summary>Runs a truck or camera action; false when <paramref name="action"/> is none of them.</summary>
    private static bool RunVehicleAction(ButtonType action)
    {
        GameManager? game = GameManager.Instance;
        VehicleManager? roster = VehicleManager.Instance;
        switch (action)
        {
            case ButtonType.NextCameraAngle:
                CameraManager.Instance?.NextCameraAngle();
                break;
            case ButtonType.FlipVehicle:
                roster?.FlipVehicle();
                roster?.RepairVehicle();
                break;
            case ButtonType.SelectBike1:
            case ButtonType.SelectBike2:
            case ButtonType.SelectBike3:
            case ButtonType.SelectBike4:
                SelectTruck(action - ButtonType.SelectBike1);
                break;
            case ButtonType.ToggleSiren:
                ToggleSiren();
                break;
            case ButtonType.ExitVehicle:
                game?.SetVehicleMode(false);
                break;
            case ButtonType.EnterVehicle:
                game?.SetVehicleMode(true);
                break;
            case ButtonType.ToggleHose:
                game?.Player?.ToggleHose();
                break;
            case ButtonType.fly:
                if (InputManager.Instance is { } input) input.isFly = !input.isFly;
                break;
            default:
                return false;
        }
        return true;
    }

    private static void SelectTruck(int vehicleId)
    {
        VehicleManager? roster = VehicleManager.Instance;
        if (roster is null || !roster.CanUseVehicle(vehicleId)) return;
        roster.OnVehicleChanged(vehicleId, true);
        ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Ingame, true);
        GameManager.Instance?.SetPausedState(false);
    }

    /// <summary>The siren button and the controller's siren button: off when on, the stinger when off.</summary>
    public static void ToggleSiren()
    {
        VehicleManager? roster = VehicleManager.Instance;
        if (roster is null) return;
        if (!roster.ToggleSiren()) MessagePopupManager.Instance?.ShowMessage(NoSirenTitle, NoSirenBody);
    }
}
