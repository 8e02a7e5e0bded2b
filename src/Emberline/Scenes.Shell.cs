/*
 * Plays the game's start by itself and then brings up one part of the shell for a screenshot.
 * AttachShellWalkthrough hooks scene loading, so it must be called before the game scene loads;
 * the component it adds moves through _step in Update, pausing while _wait is above zero. Console
 * and garage end at the menu, while the other moments go on into the level, where Show sets up the
 * picture. Each path ends in Finish, which starts a last wait and then quits.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Debug;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Screens;
using Emberline.Game.Services;
using Emberline.World.Scene;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline;

public static partial class Scenes
{
    /// <summary>
    /// For screenshots of the shell: plays the first start into a level on map 0 (joystick controls)
    /// and then shows one thing: joystick (waits 25 s for a mouse drag from outside), rating,
    /// rating-stars, statistics, console, garage (the garage;
    /// waits 25 s for a mouse drag that turns its camera), message (a long in-game message), left-handed (the stick
    /// and the driving buttons on the left). Without --frames it quits a little after.
    /// </summary>
    public const string ShellShotVariable = "EMBERLINE_SHELL_SHOT";

    public static void AttachShellWalkthrough()
    {
        string? moment = Environment.GetEnvironmentVariable(ShellShotVariable);
        if (string.IsNullOrWhiteSpace(moment)) return;
        // Each load of the game scene adds a new walker, which starts over at step 0.
        SceneManager.SceneLoaded += index =>
        {
            if (index == Game) new GameObject("Shell Walkthrough").AddComponent<ShellWalkthrough>(w => w.Moment = moment.Trim().ToLowerInvariant());
        };
    }

    private sealed class ShellWalkthrough : Component
    {
        /// <summary>
        /// Matched against lower-case words. A word that is not listed reaches the level and waits
        /// 25 s, like joystick.
        /// </summary>
        public string Moment = "joystick";
        private int _step;
        private float _wait;

        /// <summary>
        /// Searches below the named screen's root, whichever screen is topmost, and fires the first
        /// matching button's event directly. A missing root or button is passed over in silence.
        /// </summary>
        private static void Press(Screen screen, Action action)
        {
            GameObject? root = GameScenes.Current?.ScreenRoot(screen);
            if (root is null) return;
            foreach (ButtonHandler b in root.GetComponentsInChildren<ButtonHandler>())
                if (b.ButtonActionType == action) { b.CallEvent(); return; }
        }

        protected override void Update()
        {
            ScreenManager? screens = ScreenManager.Instance;
            GameManager? game = GameManager.Instance;
            if (screens is null || game is null) return;
            if (_wait > 0f)
            {
                // Counts real seconds, so a paused game still reaches its end. A negative step
                // means the picture has been set up, and only then does the end of the wait quit
                // the program.
                _wait -= Engine.Time.Clock.UnscaledDeltaTime;
                if (_wait <= 0f && _step < 0) App.Quit();
                return;
            }
            Screen top = screens.GetTopmostScreen();
            switch (_step)
            {
                case 0 when top == Screen.AdPersonalisation:
                    Press(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
                    break;
                case 0 when top == Screen.Menu:
                    // Both moments are handled before the start button is pressed, since the level
                    // would replace the menu they are shown over.
                    if (Moment == "console") { ShowConsole(); return; }
                    if (Moment == "garage") { Finish(25f); return; }
                    Press(Screen.Menu, Action.StartGameMap1);
                    _step = 1;
                    break;
                case 1 when top == Screen.ControlSelect:
                    Press(Screen.ControlSelect, Action.SelectJoystickControls);
                    break;
                case 1 when top == Screen.Ingame:
                    if (Moment is "joystick" or "left-handed") Emberline.Game.Input.OnScreenControls.Instance?.Set(true);
                    // The handedness is set here and not in Show, so the layout has the two
                    // seconds of waiting to settle before the picture.
                    if (Moment == "left-handed") game.SetHandedMode(false, false);
                    _step = 2;
                    _wait = 2f;
                    break;
                case 2:
                    // Runs once: each branch of Show calls Finish, which leaves step 2.
                    Show();
                    break;
            }
        }

        private void Show()
        {
            switch (Moment)
            {
                case "rating":
                    RatingPopupManager.Instance?.ShowRatePromptFirst();
                    Finish(1.5f);
                    break;
                case "rating-stars":
                    // The order matters: the prompt has to be up before the yes click can answer
                    // it, and the stars are set after that answer.
                    RatingPopupManager.Instance?.ShowRatePromptFirst();
                    MessagePopupManager.Instance?.OnYesClick();
                    RatingPopupManager.Instance?.SetStarLevel(4);
                    Finish(1.5f);
                    break;
                case "message":
                    IngameMessageManager.Instance?.ShowMessage(Emberline.Game.Firefighting.PlayerHandler.HoseMaxLengthMessage, 5f, 0.2f, true);
                    Finish(1.5f);
                    break;
                case "left-handed":
                    Finish(1.5f);
                    break;
                case "statistics":
                    // Statistics is reached by way of the pause screen. Both presses fit into one
                    // frame because Press looks the buttons up by screen and does not wait for the
                    // topmost one to change.
                    Press(Screen.Ingame, Action.PauseGame);
                    Press(Screen.Pause, Action.ShowStatistics);
                    Finish(1.5f);
                    break;
                default:
                    // The long wait leaves time for a mouse drag from outside.
                    Finish(25f);
                    break;
            }
        }

        private void ShowConsole()
        {
            // One line of each level is logged before the console opens, so the picture has all
            // three to show.
            Log.Info("Menu shown; the developer console lists the log.");
            Log.Warning("A warning line, in yellow.");
            Log.Error("An error line, in red (shown for the screenshot).");
            DebugLogger.forceOpen();
            Finish(1.5f);
        }

        private void Finish(float seconds)
        {
            // From here on no case in Update matches; the wait alone decides when the program
            // quits.
            _step = -1;
            _wait = seconds;
        }
    }
}
