/*
 * Checks when a ButtonHandler runs its action and what an action type with nothing to do leaves
 * behind. The event tests call the handler's input methods directly and count runs through
 * CountingButton, which puts a counter in place of the static URL launcher. A held button is
 * driven by host frames instead, so there the count depends on how many frames pass between press
 * and release. The last test compares the screens, the pause state and the log around a single
 * click.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Event = Emberline.Game.Core.Buttons.ButtonHandler.EventType;

namespace Emberline.Game.Tests.Flow;

public sealed class ButtonHandlerTests
{
    /// <summary>A button whose action opens the more-games page, counted through the URL launcher.</summary>
    private static (ButtonHandler button, Func<int> runs) CountingButton(Event type)
    {
        // The fixture itself is not kept; constructing it is enough to put a screen manager and a
        // game manager in the scene.
        new FlowFixture();
        int opened = 0;
        UrlOpener.Launcher = _ => opened++;
        ButtonHandler button = new GameObject("button").AddComponent<ButtonHandler>(b =>
        {
            b.ButtonEventType = type;
            b.ButtonActionType = ButtonHandler.ButtonType.MoreGames;
        });
        // The launcher and the returned function capture the same local, so runs() reads the
        // current count at each call, not a snapshot.
        return (button, () => opened);
    }

    /// <summary>
    /// The three numbers are the runs added by a click, a press and a double click. For OnPress the
    /// count reads 0, 0, 1, 1 and finally 2 after the controller press.
    /// </summary>
    [Theory]
    [InlineData(Event.OnClick, 1, 0, 0)]
    [InlineData(Event.OnPress, 0, 1, 0)]
    [InlineData(Event.OnRelease, 0, 0, 0)]
    [InlineData(Event.OnDoubleClick, 0, 0, 1)]
    [InlineData(Event.OnUpdateWhilePressed, 0, 0, 0)]
    public void EachEventTypeAnswersOnlyItsOwnEvent(Event type, int onClick, int onPressDown, int onDoubleClick)
    {
        using var host = new HeadlessHost();
        var (button, runs) = CountingButton(type);

        button.OnClick();
        Assert.Equal(onClick, runs());
        button.OnPress(false);                    // a release never runs an action
        Assert.Equal(onClick, runs());
        // No frame runs between press and release, so OnUpdateWhilePressed adds nothing here.
        button.OnPress(true);
        button.OnPress(false);
        Assert.Equal(onClick + onPressDown, runs());
        button.OnDoubleClick();
        Assert.Equal(onClick + onPressDown + onDoubleClick, runs());

        // A controller press runs the action whatever the event type.
        button.OnControllerSelect();
        Assert.Equal(onClick + onPressDown + onDoubleClick + 1, runs());
    }

    [Fact]
    public void HeldButtonRunsOncePerFrameUntilReleasedOrDisabled()
    {
        using var host = new HeadlessHost();
        var (button, runs) = CountingButton(Event.OnUpdateWhilePressed);
        host.RunFrame();

        button.OnPress(true);
        // The count comes from frames alone: three held frames give 3, and the press adds none of
        // its own.
        host.RunFrames(3);
        Assert.Equal(3, runs());
        button.OnPress(false);
        host.RunFrames(2);
        Assert.Equal(3, runs());

        button.OnPress(true);
        host.RunFrame();
        // Disabling must drop the held state. If it survived, the two frames after reactivation
        // would raise the count from 4 to 6.
        button.GameObject.SetActive(false);
        Assert.False(button.IsPressDown);
        button.GameObject.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(4, runs());
    }

    [Theory]
    [InlineData(ButtonHandler.ButtonType.ResetVehiclePosition)]
    [InlineData(ButtonHandler.ButtonType.ToggleSirenWail)]
    [InlineData(ButtonHandler.ButtonType.RespawnTrailerItems)]
    [InlineData((ButtonHandler.ButtonType)27)]
    [InlineData((ButtonHandler.ButtonType)999)]
    public void NoActionAndUnknownValuesOnlyWriteTheLogLine(ButtonHandler.ButtonType action)
    {
        using var host = new HeadlessHost();
        var f = new FlowFixture();
        host.RunFrame();
        f.Screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
        // Copied to an array so that a later change to the manager's history cannot alter the
        // expected value.
        var screensBefore = f.Screens.ActiveScreens.ToArray();
        var lines = new List<string>();
        // Subscribed after the setup, so the list holds only lines written from here on, and the
        // comparison below demands exactly one.
        Log.MessageReceived += (m, _, _) => lines.Add(m);
        ButtonHandler button = new GameObject("button").AddComponent<ButtonHandler>(b => b.ButtonActionType = action);

        button.OnClick();

        Assert.Equal(new[] { ButtonHandler.UnknownActionLine }, lines);
        Assert.Equal(screensBefore, f.Screens.ActiveScreens);
        Assert.False(f.Game.IsPaused);
    }
}
