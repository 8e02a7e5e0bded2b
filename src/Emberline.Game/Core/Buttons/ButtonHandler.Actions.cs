/*
 * Turns a button's ButtonActionType into calls on the game's managers. CallEvent handles menu,
 * pause, popup, control and map actions in one switch, then offers any other type to the vehicle,
 * job and service handlers in turn. Choices that take several steps go through the private
 * helpers, which set state, save it and change the screen in a fixed order. Managers are reached
 * through their static instances with null checks, so when one is absent its step is skipped and
 * the remaining steps of the action still run, except in StartMap, which needs the game manager.
 */
using Emberline.Engine.Platform;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Emberline.Game.Services;

namespace Emberline.Game.Core.Buttons;

public sealed partial class ButtonHandler
{
    public const string TouchOnlyControlsToast = "You can only change controls while playing in touch mode!";
    public const string QuitTitle = "Thanks for playing!";
    public const string QuitBody = "Want to check out more of our games?";
    public const string QuitWithMoreGames = "Quit & Show More Games!";
    public const string JustQuit = "Just Quit";
    public const string QuitCancel = "Cancel";
    /// <summary>
    /// Shown only when there is no MapChoicePanel instance; with one, the same button opens the
    /// panel instead.
    /// </summary>
    public const string LevelSelectTitle = "Not implemented";
    public const string LevelSelectBody = "Level selection is not a feature of this game";
    public const string AboutTitle = "About";
    public const string AboutBody =
        "[FF7A1A][b]Created by[/b][-] the Emberline team\n" +
        "[FF7A1A][b]Music[/b][-] composed and synthesised in code\n" +
        "[FF7A1A][b]Icons[/b][-] painted in code";

    /// <summary>Runs the action (also used by the controller prompts).</summary>
    public void CallEvent()
    {
        // Read afresh on each press, so a manager created or replaced since the last one is picked
        // up.
        GameManager? game = GameManager.Instance;
        ScreenManager? screens = ScreenManager.Instance;
        switch (ButtonActionType)
        {
            case ButtonType.GoMainMenu:
                // The level is cleaned up before the menu screen comes up, and the garage is
                // requested last. With no game manager the screen change and the garage request
                // still happen.
                game?.CleanupLevel();
                screens?.SetScreen(ScreenManager.ScreenType.Menu, true);
                game?.Player?.ForceDisableHose();
                // The menu is the garage: it puts its camera and the chosen truck in place.
                RequestGarage();
                break;
            case ButtonType.MoreGames:
                game?.OpenMoreGamesLink();
                break;
            case ButtonType.PauseGame:
                screens?.SetScreen(ScreenManager.ScreenType.Pause, true);
                game?.SetPausedState(true);
                break;
            case ButtonType.UnPauseGame:
                // The pause is lifted last: the in-game screen is up, the tilt calibration taken
                // and the sensitivity bar finished before play resumes.
                screens?.SetScreen(ScreenManager.ScreenType.Ingame, true);
                AccelerometerManager.Instance?.SetCalibrationAngle();
                SensitivityBarHandler.Instance?.OnProgressBarFinished();
                game?.SetPausedState(false);
                break;
            case ButtonType.PopupMessageYesButton:
                MessagePopupManager.Instance?.OnYesClick();
                break;
            case ButtonType.PopupMessageNoButton:
                MessagePopupManager.Instance?.OnNoClick();
                break;
            case ButtonType.BackscreenQuit:
                // Both answers quit, so the question also offers a way back.
                MessagePopupManager.Instance?.ShowQuestionMessage(QuitTitle, QuitBody,
                    () => GameManager.Instance?.OpenMoreGamesLinkThenQuit(), App.Quit, QuitWithMoreGames, JustQuit, QuitCancel);
                break;
            case ButtonType.PopupMessageCancelButton:
                MessagePopupManager.Instance?.Hide();
                break;
            case ButtonType.GoLevelSelect:
                if (MapChoicePanel.Instance is { } choice) choice.Open();
                else MessagePopupManager.Instance?.ShowMessage(LevelSelectTitle, LevelSelectBody);
                break;
            case ButtonType.CloseLevelSelect:
                MapChoicePanel.Instance?.Close();
                break;
            case ButtonType.ShowAboutDialog:
                MessagePopupManager.Instance?.ShowMessage(AboutTitle, AboutBody);
                break;
            case ButtonType.SkipClickLock:
                ClickLockManager.Instance?.SkipClickLock();
                break;
            case ButtonType.BackscreenResume:
                game?.SetBackscreenState(false);
                break;
            case ButtonType.BackscreenRate:
                game?.OpenRateLink();
                break;
            case ButtonType.SelectJoystickControls:
                ChooseControlMethod(GameManager.ControlMethods.Joystick);
                break;
            case ButtonType.SelectTiltControls:
                ChooseControlMethod(GameManager.ControlMethods.Tilt);
                break;
            case ButtonType.SelectControllerControls:
                // Stored as the on-screen controls, which the saved setting already knows; the controller drives.
                ChooseControlMethod(GameManager.ControlMethods.Joystick);
                // Runs after the choice is saved and the game unpaused. The pattern matches only a
                // controller that is available but not yet active, so an active one is not
                // switched on again, and with none available the player simply gets the on-screen
                // controls.
                if (InputManager.Instance is { IsControllerAvailable: true, IsControllerActive: false } input) input.SetControllerActiveState(true);
                break;
            case ButtonType.ChangeControls:
                ChangeControls();
                break;
            case ButtonType.StartGameMap1:
                StartMap(0);
                break;
            case ButtonType.StartGameMap2:
                StartMap(1);
                break;
            case ButtonType.ToggleHandedMode:
                game?.ToggleHandedMode();
                break;
            case ButtonType.AdPersonalisationContinuePersonalised:
                PersonalisationManager.instance?.continueClick();
                break;
            case ButtonType.AdPersonalisationTogglePersonalisation:
                PersonalisationManager.instance?.OnPreferenceToggled();
                break;
            case ButtonType.AdPersonalisationTogglePreferences:
                PersonalisationManager.instance?.OnManagePreferencesClicked();
                break;
            case ButtonType.CycleGraphicsTier:
                Graphics.GraphicsTierManager.Instance?.NextTier();
                break;
            default:
                // The && chain stops at the first handler that returns true, so a type claimed by
                // the vehicle handler never reaches the job or service ones. The log line is
                // written only when all three return false; a new handler must therefore return
                // true for what it takes.
                if (!RunVehicleAction(ButtonActionType) && !RunJobAction(ButtonActionType) && !RunServiceAction(ButtonActionType))
                    Log.Info(UnknownActionLine);
                break;
        }
    }

    /// <summary>
    /// Applies the method to the running game, stores it, then returns to play. Without a save
    /// manager the choice still takes effect but is not written.
    /// </summary>
    private static void ChooseControlMethod(GameManager.ControlMethods method)
    {
        GameManager? game = GameManager.Instance;
        game?.SetControlMethod(method);
        if (SaveDataManager.Instance is { } save)
        {
            // Both values are set before the single SaveData call, so the flag and the method are
            // stored together.
            save.PlayerAnalytics.HasSelectedControls = true;
            save.PlayerSettings.ControlMethod = method;
            save.SaveData();
        }
        ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Ingame, true);
        // Calibrated for every method, not just tilt, and before the pause is lifted.
        AccelerometerManager.Instance?.SetCalibrationAngle();
        game?.SetPausedState(false);
    }

    private static void ChangeControls()
    {
        InputManager? input = InputManager.Instance;
        // A null input manager fails this pattern too, so the control selection screen opens
        // unless a controller is known to be active.
        if (input is { IsControllerActive: true })
        {
            JarLoader.DisplayToastMessage(TouchOnlyControlsToast);
            // Comparing with true turns a missing controller (null) into no popup. The ordinal
            // match is case-sensitive: a RefName holding "keyboard" passes, "Keyboard" does not.
            if (input.MainController?.RefName.Contains("keyboard", StringComparison.Ordinal) == true)
                input.ShowKeyboardControlHelpPopup();
            return;
        }
        ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.ControlSelectAdvanced, true);
    }

    /// <summary>
    /// Takes a zero-based map id: the StartGameMap1 button passes 0 and StartGameMap2 passes 1.
    /// </summary>
    private static void StartMap(int mapId)
    {
        GameManager? game = GameManager.Instance;
        // Leaves before the panel is closed, so without a game manager the map choice stays on
        // screen.
        if (game is null) return;
        MapChoicePanel.Instance?.Close();
        // When a FlyMenu instance exists, PlayFromGarage takes over the start, and the direct path
        // below is not run as well.
        if (Vehicles.FlyMenu.instance is not null)
        {
            PlayFromGarage(mapId);
            return;
        }
        // The map and the saved vehicle are both settled before EnterGame, which comes last.
        game.SetMap(mapId);
        Vehicles.VehicleManager.Instance?.LoadSavedVehicleSelection();
        game.EnterGame();
    }
}
