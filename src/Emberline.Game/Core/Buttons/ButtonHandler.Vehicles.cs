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
            case >= ButtonType.selectVehicleMenu1 and <= ButtonType.selectVehicleMenu8:
                FlyMenu.instance?.selectVehicle(action - ButtonType.selectVehicleMenu1);
                break;
            case ButtonType.clickPlay:
                PlayFromGarage(0);
                break;
            case ButtonType.nextWing:
                FlyMenu.instance?.nextWing();
                break;
            case ButtonType.prevWing:
                FlyMenu.instance?.prevWing();
                break;
            case ButtonType.ShowBikeSelect:
                pauseUI();
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>The truck buttons and number keys: truck <paramref name="vehicleId"/> in place of the active one, when the roster allows it.</summary>
    public static void SelectTruck(int vehicleId)
    {
        VehicleManager? roster = VehicleManager.Instance;
        if (roster is null || !roster.CanUseVehicle(vehicleId)) return;
        roster.OnVehicleChanged(vehicleId, true);
        // The garage shows, and a finished job keeps, the truck being driven.
        if (FlyMenu.instance is { } menu) menu.curVehicle = vehicleId;
        ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Ingame, true);
        GameManager.Instance?.SetPausedState(false);
    }

    /// <summary>The garage's play: the level on <paramref name="mapId"/>, the wings folded.</summary>
    private static void PlayFromGarage(int mapId)
    {
        FlyMenu.instance?.play(mapId);
        if (InputManager.Instance is { } input) input.isFly = false;
    }

    /// <summary>The garage over the paused level: the truck's pose kept unless it is in the water, the garage opened next frame.</summary>
    public static void pauseUI()
    {
        if (FlyMenu.instance is { } menu && !menu.isFiretruckInWater()) menu.savePos();
        RequestGarage();
        ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Menu, false);
        GameManager.Instance?.SetPausedState(true);
    }

    /// <summary>Asks the garage to open itself on its next frame.</summary>
    private static void RequestGarage()
    {
        if (InputManager.Instance is not { } input) return;
        input.timedSelect = true;
        input.forceSelect = true;
    }

    /// <summary>The siren button and the controller's siren button: off when on, the stinger when off.</summary>
    public static void ToggleSiren()
    {
        VehicleManager? roster = VehicleManager.Instance;
        if (roster is null) return;
        if (!roster.ToggleSiren()) MessagePopupManager.Instance?.ShowMessage(NoSirenTitle, NoSirenBody);
    }
}
