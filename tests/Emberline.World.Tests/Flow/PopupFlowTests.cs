/*
 * Plays popups, the back key, the map choice and the store links through GameFlowHarness, using
 * key taps and mouse clicks at real screen positions. Tests that need a level go through
 * EnterLevel, and buttons inside a popup are pressed by ClickInPopup, because the harness's own
 * Click is given a screen. After each step the tests compare the topmost screen with the popup
 * state and the game's pause and quit screen flags, which have to agree. Input, the popup manager
 * and the link launcher are reached through static members, so whatever a test changes there has
 * to be put back.
 */
using Emberline.Engine.Input;
using Emberline.Engine.Platform;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flow;

/// <summary>Popups, the back key and the quit question on the real game scene, as a player meets them.</summary>
public sealed class PopupFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-popups-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Input state is static and outlives the harness. A key or controller left behind by a
        // test that failed halfway would otherwise reach the next one.
        InputFeed.ReleaseAll();
        InputFeed.SetJoystick(0, "");
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Looked up again at each use, so it follows the manager of the game that is running now.
    /// </summary>
    private static MessagePopupManager Popup => MessagePopupManager.Instance!;

    /// <summary>
    /// Presses a popup button the way a player would: finds it by its action under the popup root,
    /// turns its centre into pixels and clicks there. Throws when no button there has the action.
    /// </summary>
    private static void ClickInPopup(GameFlowHarness run, Action action)
    {
        Emberline.Game.Core.Buttons.ButtonHandler button = Array.Find(run.Ctx.PopupRoot!.GetComponentsInChildren<Emberline.Game.Core.Buttons.ButtonHandler>(),
            b => b.ButtonActionType == action) ?? throw new InvalidOperationException("no shown " + action + " in the popup");
        Emberline.Engine.UI.Widget w = button.GetComponent<Emberline.Engine.UI.Widget>()!;
        System.Numerics.Vector2 px = Emberline.Engine.UI.UIRoot.Main!.UIToScreen(w.RootRect.Center);
        // Something lying over the button would take the click, so the hit test has to return this
        // very widget before the mouse is pressed.
        Assert.Same(w, Emberline.Engine.UI.UIInput.HitTest(px));
        InputFeed.SetMousePosition(px);
        InputFeed.SetMouseButton(0, true);
        // Press and release each get a frame of their own, so the game sees the button go down and
        // then come up.
        run.Host.RunFrame();
        InputFeed.SetMouseButton(0, false);
        run.Host.RunFrame();
    }

    /// <summary>
    /// Goes from the consent screen to driving on the first map. Call it on a freshly started game
    /// with nothing saved, since its first click expects the consent screen. Loading gets up to 5
    /// seconds to reach the control choice.
    /// </summary>
    private static void EnterLevel(GameFlowHarness run)
    {
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        Assert.True(run.Screens.IsIngame());
    }

    [Fact]
    public void TheHelpPopupHoldsTheTruckAndClosesWithHWithOneEnterOrWithEscAlone()
    {
        using var run = new GameFlowHarness(_data);
        EnterLevel(run);
        VehicleManager roster = VehicleManager.Instance!;

        run.Tap(KeyCode.H);
        Assert.True(Popup.IsOpen);
        // Throttle is held for 1.5 seconds while the popup is open. The absolute speed is checked,
        // so rolling backwards counts too, and 1 mph is left for the truck settling.
        InputFeed.SetKey(KeyCode.W, true);
        run.Host.RunFor(1.5f);
        Assert.True(MathF.Abs(roster.GetSpeed()) < 1f, $"the truck drove {roster.GetSpeed():0.0} mph under the popup");
        InputFeed.SetKey(KeyCode.W, false);

        run.Tap(KeyCode.H);
        Assert.False(Popup.IsOpen);

        run.Tap(KeyCode.H);
        run.Tap(KeyCode.Return);
        Assert.False(Popup.IsOpen);

        run.Tap(KeyCode.H);
        // The same Esc must not also reach the game behind the popup, where it would pause. That
        // is why the screen and the pause flag are checked as well as the popup.
        run.Tap(KeyCode.Escape);
        Assert.False(Popup.IsOpen);
        Assert.True(run.Screens.IsIngame(), run.Describe());
        Assert.False(run.Game.IsPaused);

        // With nothing in front, Esc pauses again.
        run.Tap(KeyCode.Escape);
        Assert.Equal(Screen.Pause, run.Topmost);
    }

    [Fact]
    public void TheQuitQuestionOffersCancelAndEscBackToWhereThePlayerWas()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);

        // From the menu's own Quit button: Cancel goes back to the menu.
        run.Click(Screen.Menu, Action.BackscreenQuit);
        Assert.True(Popup.IsOpen);
        Assert.Equal(Emberline.Game.Core.Buttons.ButtonHandler.QuitTitle, Popup.CurrentTitle);
        Assert.True(Popup.CancelContainer!.ActiveSelf);
        // Cancel has to uncover the menu itself, not the quit screen, because the question was
        // asked from the menu.
        ClickInPopup(run, Action.PopupMessageCancelButton);
        Assert.False(Popup.IsOpen);
        Assert.Equal(Screen.Menu, run.Topmost);

        // From the quit screen: Esc closes only the question, the quit screen stays.
        run.Tap(KeyCode.Escape);
        Assert.Equal(Screen.Backscreen, run.Topmost);
        run.Click(Screen.Backscreen, Action.BackscreenQuit);
        Assert.True(Popup.IsOpen);
        // Each Esc goes back one level: this one closes the question, the next one the quit
        // screen. The quit request must stay unset throughout.
        run.Tap(KeyCode.Escape);
        Assert.False(Popup.IsOpen);
        Assert.Equal(Screen.Backscreen, run.Topmost);
        Assert.False(App.IsQuitRequested);

        run.Tap(KeyCode.Escape);
        Assert.Equal(Screen.Menu, run.Topmost);
        // The flag is checked besides the topmost screen, since the two are separate pieces of
        // state.
        Assert.False(run.Game.IsBackscreenOpen);
    }

    [Fact]
    public void EscDuringLoadingLeavesNoQuitScreenBehind()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        Assert.Equal(Screen.Loading, run.Topmost);
        run.Tap(KeyCode.Escape);
        Assert.Equal(Screen.Backscreen, run.Topmost);

        // Loading goes on under the quit screen, and the control choice then comes to the top
        // without another Esc.
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        // Had the quit screen's flag or its pause survived the change of screens, the player would
        // start driving in a game that still counts as stopped.
        Assert.False(run.Game.IsBackscreenOpen);
        Assert.False(run.Game.IsPaused);

        // Esc pauses, opens the quit screen, and closing it leaves the game paused on the pause screen.
        run.Tap(KeyCode.Escape);
        Assert.Equal(Screen.Pause, run.Topmost);
        run.Tap(KeyCode.Escape);
        Assert.Equal(Screen.Backscreen, run.Topmost);
        run.Tap(KeyCode.Escape);
        Assert.Equal(Screen.Pause, run.Topmost);
        Assert.True(run.Game.IsPaused, run.Describe());
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    public void OneEnterAnswersThePopupAlsoWithAControllerConnected(KeyCode enter)
    {
        using var run = new GameFlowHarness(_data);
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        // The controller is noticed while frames run, so the check on the input manager has to
        // wait for them.
        run.Host.RunFrames(2);
        Assert.True(InputManager.Instance!.IsControllerAvailable);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.ShowAboutDialog);
        Assert.True(Popup.IsOpen);

        // A popup that is still closed after the tap also shows that the same press did not open
        // it again through the menu button beneath.
        run.Tap(enter);
        Assert.False(Popup.IsOpen);

        // Esc stays the back key with the controller connected.
        run.Tap(KeyCode.Escape);
        Assert.Equal(Screen.Backscreen, run.Topmost);
    }

    [Fact]
    public void ThePreferencesToggleIsReachableOnlyWhileItsPanelIsShown()
    {
        using var run = new GameFlowHarness(_data);
        ScreenOptionHighlightHandler consent = run.Ctx.ScreenRoot(Screen.AdPersonalisation)!.GetComponent<ScreenOptionHighlightHandler>()!;
        // The list holds the toggle even while its panel is hidden, so its index can be taken now
        // and compared later. FindIndex gives -1 when no button has the action, hence the check
        // that follows.
        int toggle = consent.Buttons.FindIndex(b => b.ButtonEvent?.ButtonActionType == Action.AdPersonalisationTogglePersonalisation);
        Assert.True(toggle >= 0);

        int manage = consent.Buttons.FindIndex(b => b.ButtonEvent?.ButtonActionType == Action.AdPersonalisationTogglePreferences);
        // The first arrow shows the highlight and the five in the loop move it, never onto the
        // hidden toggle. The selection has to end on the button that opens the preferences,
        // because Return then presses whatever is selected. A change to the buttons of this screen
        // can move that end point.
        run.Tap(KeyCode.DownArrow);
        for (int i = 0; i < 5; i++)
        {
            run.Tap(KeyCode.DownArrow);
            Assert.NotEqual(toggle, consent.SelectedID);
        }
        Assert.Equal(manage, consent.SelectedID);
        run.Tap(KeyCode.Return);   // opens the preferences
        run.Host.RunFor(0.5f);
        bool reached = false;
        // Up to four presses may be needed; the loop stops at the first that lands on the toggle,
        // so that a further one cannot move past it.
        for (int i = 0; i < 4 && !reached; i++)
        {
            run.Tap(KeyCode.DownArrow);
            reached = consent.SelectedID == toggle;
        }
        Assert.True(reached, "the shown toggle cannot be reached");
    }

    [Fact]
    public void TheMapChoiceShowsBothMapsAndStartsTheChosenOne()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.GoLevelSelect);
        // The map choice is a panel within the menu screen, neither a popup nor a screen of its
        // own. The main menu part is hidden while the topmost screen stays Menu, so Esc must bring
        // that part back rather than open the quit screen.
        Assert.False(Popup.IsOpen);
        MapChoicePanel choice = run.Ctx.MapChoice!;
        Assert.True(choice.IsOpen);
        Assert.False(run.Ctx.MenuMain!.ActiveSelf);
        Assert.Contains(choice.Panel!.GetComponentsInChildren<Emberline.Engine.UI.Label>(), l => l.Text == "CALLOWAY BAY");

        run.Tap(KeyCode.Escape);
        Assert.False(choice.IsOpen);
        Assert.Equal(Screen.Menu, run.Topmost);
        Assert.True(run.Ctx.MenuMain.ActiveSelf);

        run.Click(Screen.Menu, Action.GoLevelSelect);
        run.Click(Screen.Menu, Action.StartGameMap2);
        Assert.Equal(Screen.Loading, run.Topmost);
        // Map ids count from zero, so the action for map 2 starts id 1.
        Assert.Equal(1, run.Game.ActiveMapID);
        Assert.False(choice.IsOpen);
    }

    [Fact]
    public void WithoutABrowserTheStoreLinksShowTheirAddress()
    {
        using var run = new GameFlowHarness(_data);
        // A launcher that throws stands for a machine without a browser. It is static, so the
        // finally block resets it even when a check fails.
        UrlOpener.Launcher = _ => throw new InvalidOperationException("no browser here");
        try
        {
            run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
            run.Click(Screen.Menu, Action.MoreGames);
            Assert.Equal(Emberline.Game.Core.Flow.GameManager.NoBrowserToastStart + run.Game.MoreGamesURL, Emberline.Engine.UI.Toast.Current);

            run.Host.RunFor(4f);   // the first notice has gone
            run.Tap(KeyCode.Escape);
            Assert.Equal(Screen.Backscreen, run.Topmost);
            run.Click(Screen.Backscreen, Action.BackscreenRate);
            Assert.Equal(Emberline.Game.Core.Flow.GameManager.NoBrowserToastStart + run.Game.RateUrl, Emberline.Engine.UI.Toast.Current);
        }
        finally
        {
            UrlOpener.Launcher = null;
        }
    }
}
