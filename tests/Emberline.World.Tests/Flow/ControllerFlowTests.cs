/*
 * Drives the game's screens with a scripted controller and checks which entry is highlighted after
 * each press. Presses go through PadButton, which holds a button for one frame and releases it for
 * one, and the result is read back by Highlighted from the button colours. The tests cover a whole
 * level from consent to main menu, quitting through the popup, and holding the stick on the
 * sensitivity row. Each step starts from the highlight the previous one left, so adding or
 * removing a press shifts all that follow.
 */
using Emberline.Engine.Input;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flow;

public sealed class ControllerFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-pad-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The screen's root object itself must carry the highlight handler; children are not searched.
    /// </summary>
    private static string Highlighted(GameFlowHarness run, Screen screen)
        => Highlighted(run.Ctx.ScreenRoot(screen)!.GetComponent<ScreenOptionHighlightHandler>()!);

    /// <summary>
    /// Joins the names of all highlighted buttons with a plus sign, so comparing with one name also
    /// proves that no second button is lit. No highlight gives an empty string, and buttons without
    /// a sprite are passed over.
    /// </summary>
    private static string Highlighted(ScreenOptionHighlightHandler h)
    {
        string found = "";
        foreach (ScreenButtons b in h.Buttons)
            if (b.ButtonSprite is { } s && s.Color == ScreenOptionHighlightHandler.HighlightColor)
                found += (found.Length > 0 ? "+" : "") + s.Name;
        return found;
    }

    [Fact]
    public void AControllerWalksEveryScreenOfALevelWithoutTheMouse()
    {
        using var run = new GameFlowHarness(_data);
        InputFeed.SetAccelerometerPresent(true);   // a device with a tilt sensor, where tilt is offered
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        // This first press only hands the input to the controller: the consent screen stays open
        // with its button highlighted.
        run.PadButton(GamepadLayout.ButtonTop);       // any face button makes the controller the input
        Assert.True(InputManager.Instance!.IsControllerActive);

        Assert.Equal("Continue Button", Highlighted(run, Screen.AdPersonalisation));
        run.PadButton(GamepadLayout.ButtonBottom);
        Assert.Equal(Screen.Menu, run.Topmost);

        // Down moves to the second map; up from the first wraps to the last entry.
        Assert.Equal("Play City", Highlighted(run, Screen.Menu));
        run.PadButton(GamepadLayout.DpadUp);
        Assert.Equal("Quit", Highlighted(run, Screen.Menu));
        // The first press wraps from Quit back to Play City, the second reaches Play Coast.
        run.PadButton(GamepadLayout.DpadDown);
        run.PadButton(GamepadLayout.DpadDown);
        Assert.Equal("Play Coast", Highlighted(run, Screen.Menu));
        // Start confirms the highlighted entry, as the bottom face button does elsewhere in this
        // test. Play Coast is the second map, hence ActiveMapID 1 below.
        run.PadButton(GamepadLayout.Start);
        Assert.Equal(Screen.Loading, run.Topmost);
        run.RunUntilTopmost(Screen.ControlSelect);
        Assert.Equal(1, run.Game.ActiveMapID);

        run.PadButton(GamepadLayout.DpadRight);
        Assert.Equal("Controller", Highlighted(run, Screen.ControlSelect));
        run.PadButton(GamepadLayout.ButtonBottom);
        Assert.True(run.Screens.IsIngame());
        Assert.Equal(GameManager.ControlMethods.Joystick, run.Game.SelectedControlMethod); // stored as the saves know it
        Assert.True(InputManager.Instance.IsControllerActive);
        // Controller layout: the touch pause button is hidden, the controller hints shown.
        Assert.False(run.Ctx.PauseButton!.GameObject.ActiveSelf);

        // Select pauses, opens and closes the quit screen, as Escape does.
        run.PadButton(GamepadLayout.Select);
        Assert.Equal(Screen.Pause, run.Topmost);
        run.PadButton(GamepadLayout.Select);
        Assert.Equal(Screen.Backscreen, run.Topmost);
        Assert.Equal("Resume", Highlighted(run, Screen.Backscreen));
        // Resume on the quit screen only closes that screen; the game beneath stays paused.
        run.PadButton(GamepadLayout.ButtonBottom);
        Assert.Equal(Screen.Pause, run.Topmost);
        Assert.True(run.Game.IsPaused);

        // A popup over the pause screen takes the controller until it closes.
        ScreenOptionHighlightHandler popup = run.Ctx.PopupRoot!.GetComponent<ScreenOptionHighlightHandler>()!;
        // Up from the starting entry wraps to the end of the list, so three presses pass Quit and
        // Statistics and reach About.
        run.PadButton(GamepadLayout.DpadUp);
        Assert.Equal("Quit", Highlighted(run, Screen.Pause));
        run.PadButton(GamepadLayout.DpadUp);
        Assert.Equal("Statistics", Highlighted(run, Screen.Pause));
        run.PadButton(GamepadLayout.DpadUp);
        Assert.Equal("About", Highlighted(run, Screen.Pause));
        run.PadButton(GamepadLayout.ButtonBottom);
        Assert.True(MessagePopupManager.Instance!.IsOpen);
        Assert.Equal("Ok", Highlighted(popup));
        // The press must not move the pause screen's highlight while the popup is open.
        run.PadButton(GamepadLayout.DpadDown);
        Assert.Equal("About", Highlighted(run, Screen.Pause));
        Assert.Equal("Ok", Highlighted(popup));          // only the ok answer is offered
        // Closes the popup and nothing more: if the same press also reached About underneath, the
        // popup would open again.
        run.PadButton(GamepadLayout.ButtonBottom);
        Assert.False(MessagePopupManager.Instance.IsOpen);
        Assert.Equal(Screen.Pause, run.Topmost);

        // Four presses undo the three upward ones and go one further: Statistics, Quit, the
        // starting entry, Main Menu.
        run.PadButton(GamepadLayout.DpadDown);
        run.PadButton(GamepadLayout.DpadDown);
        run.PadButton(GamepadLayout.DpadDown);
        run.PadButton(GamepadLayout.DpadDown);
        Assert.Equal("Main Menu", Highlighted(run, Screen.Pause));
        run.PadButton(GamepadLayout.ButtonBottom);
        Assert.Equal(Screen.Menu, run.Topmost);
        Assert.False(run.Game.IsPaused);

        // The mouse takes over again: the highlight goes away.
        Widget more = run.Button(Screen.Menu, ButtonHandler.ButtonType.MoreGames).GetComponent<Widget>()!;
        // The pointer is placed 400 pixels from the button's centre, so that the click switches
        // the input back to the mouse without being aimed at that button.
        InputFeed.SetMousePosition(UIRoot.Main!.UIToScreen(more.RootRect.Center) + new System.Numerics.Vector2(0f, 400f));
        InputFeed.SetMouseButton(0, true);
        run.Host.RunFrame();
        InputFeed.SetMouseButton(0, false);
        run.Host.RunFrame();
        Assert.False(InputManager.Instance.IsControllerActive);
        Assert.Equal("", Highlighted(run, Screen.Menu));
    }

    [Fact]
    public void QuittingFromTheQuitScreenAsksFirstAndThenQuits()
    {
        using var run = new GameFlowHarness(_data);
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        run.PadButton(GamepadLayout.Select);              // on the consent screen, back opens the quit screen
        // As in the level test, this press makes the controller the input and leaves the open
        // screen alone.
        run.PadButton(GamepadLayout.ButtonTop);
        Assert.Equal(Screen.Backscreen, run.Topmost);
        run.PadButton(GamepadLayout.DpadUp);
        Assert.Equal("Quit", Highlighted(run, Screen.Backscreen));
        // Choosing Quit opens a question first; the game has not been asked to stop yet.
        run.PadButton(GamepadLayout.ButtonBottom);

        MessagePopupManager popup = MessagePopupManager.Instance!;
        Assert.True(popup.IsOpen);
        Assert.Equal(ButtonHandler.QuitTitle, popup.TitleLabel!.Text);
        // The No answer carries the JustQuit caption, so No is the answer that quits, while Yes is
        // highlighted first.
        Assert.Equal(ButtonHandler.JustQuit, popup.NoLabel!.Text);
        ScreenOptionHighlightHandler h = run.Ctx.PopupRoot!.GetComponent<ScreenOptionHighlightHandler>()!;
        Assert.Equal("Yes", Highlighted(h));
        run.PadButton(GamepadLayout.DpadRight);
        Assert.Equal("No", Highlighted(h));
        // Checked right before the last press, so the request can only come from confirming No.
        Assert.False(Emberline.Engine.Platform.App.IsQuitRequested);
        // Pressed by hand instead of through PadButton, to check the request in the very frame of
        // the press, with no release frame after it.
        InputFeed.SetJoystickButton(0, GamepadLayout.ButtonBottom, true);
        run.Host.RunFrame();
        Assert.True(Emberline.Engine.Platform.App.IsQuitRequested);
    }

    [Fact]
    public void HoldingTheStickOnTheSensitivityRowAdjustsItEveryFrameAndKeepsTheHighlight()
    {
        using var run = new GameFlowHarness(_data);
        InputFeed.SetAccelerometerPresent(true);   // a device with a tilt sensor, where tilt is offered
        // The way to the advanced controls screen is made with the mouse; the controller takes
        // over only once that screen is open.
        run.Click(Screen.AdPersonalisation, ButtonHandler.ButtonType.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, ButtonHandler.ButtonType.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect);
        run.Click(Screen.ControlSelect, ButtonHandler.ButtonType.SelectJoystickControls);
        run.Click(Screen.Ingame, ButtonHandler.ButtonType.PauseGame);
        run.Click(Screen.Pause, ButtonHandler.ButtonType.ChangeControls);
        Assert.Equal(Screen.ControlSelectAdvanced, run.Topmost);

        ScreenOptionHighlightHandler h = run.Ctx.ScreenRoot(Screen.ControlSelectAdvanced)!.GetComponent<ScreenOptionHighlightHandler>()!;
        var turns = new List<float>();
        // Takes the place of the handler's callback, so each adjustment is recorded in the list
        // with its value.
        h.AdjustSensitivity = turns.Add;
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        run.PadButton(GamepadLayout.ButtonTop);
        run.PadButton(GamepadLayout.DpadDown);
        run.PadButton(GamepadLayout.DpadDown);
        Assert.Equal("Sensitivity Bar", Highlighted(h));

        // Five frames at 0.8 must give five calls, one per frame. The extra frame with the stick
        // back at 0 adds none, so the count stays 5.
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickX, 0.8f);
        run.Host.RunFrames(5);
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickX, 0f);
        run.Host.RunFrame();
        Assert.Equal(5, turns.Count);
        // The sign and strength of the stick must come through: 0.8 to the right has to arrive as
        // more than 0.5.
        Assert.All(turns, t => Assert.True(t > 0.5f));
        Assert.Equal("Sensitivity Bar", Highlighted(h));

        // Without the stick, navigation goes on from the row.
        run.PadButton(GamepadLayout.DpadDown);
        // One press down reaches the next row, which shows that the held stick had not moved the
        // selection on the quiet.
        Assert.Equal("Done", Highlighted(h));
    }
}
