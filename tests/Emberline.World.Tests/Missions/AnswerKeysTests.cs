/*
 * Checks which keys and pad buttons answer a fire call, and which button names the prompts and
 * tutorial hints show. Each test starts a MissionFixture; where the labels or the pad's answers
 * matter, UsePad makes a pad the active device. Input goes in through InputFeed and takes effect
 * as the host runs frames, after which the tests read the job stage or the label text.
 */
using Emberline.Engine.Input;
using Emberline.Engine.UI;
using Emberline.Game.Input;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;
using Stage = Emberline.Game.Firefighting.FireMissionManager.Stage;

namespace Emberline.World.Tests.Missions;

public sealed class AnswerKeysTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case its own
    /// save folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-answers-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The fixture is disposed at the end of the test method, before this runs. A missing or
        // still locked folder raises an IOException, which must not fail the test.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The button stays down for one whole frame and is let go in the next, so the game sees both a
    /// press and a release.
    /// </summary>
    private static void PadButton(MissionFixture f, int button)
    {
        InputFeed.SetJoystickButton(0, button, true);
        f.Host.RunFrame();
        InputFeed.SetJoystickButton(0, button, false);
        f.Host.RunFrame();
    }

    /// <summary>A pad in use: connected, and a stick nudged so it becomes the input.</summary>
    private static void UsePad(MissionFixture f, string name)
    {
        InputFeed.SetJoystick(0, name);
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickX, 0.5f);
        f.Host.RunFrame();
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickX, 0f);
        f.Host.RunFrame();
        Assert.True(f.Input.IsControllerActive);
    }

    // Space and Left Shift are the keyboard's bumper names (handbrake and boost), so neither may
    // answer the call the wrong way.
    [Theory]
    [InlineData(KeyCode.LeftShift, Stage.Accepted)]
    [InlineData(KeyCode.Y, Stage.Accepted)]
    [InlineData(KeyCode.Escape, Stage.Idle)]
    [InlineData(KeyCode.N, Stage.Idle)]
    [InlineData(KeyCode.Space, Stage.Prompted)]
    [InlineData(KeyCode.Q, Stage.Prompted)]
    public void KeysAnswerTheCall(KeyCode key, Stage after)
    {
        using var f = new MissionFixture(_data);
        f.RunUntilPrompt();
        Assert.True(f.Game.IsBackButtonBusy);
        f.Tap(key);
        // An accepted job may move on to Driving within the frames of the tap, so both stages
        // count as accepted.
        Assert.Equal(after, f.Stage == Stage.Driving ? Stage.Accepted : f.Stage);
        // Esc declines: it neither pauses nor opens the quit screen.
        Assert.True(f.Screens.IsIngame());
        Assert.False(f.Game.IsPaused);
        // The back button is taken only while the call is still up: Space and Q leave it busy, the
        // other keys free it.
        Assert.Equal(after == Stage.Prompted, f.Game.IsBackButtonBusy);
    }

    [Theory]
    [InlineData(GamepadLayout.LeftBumper, Stage.Accepted)]
    [InlineData(GamepadLayout.RightBumper, Stage.Idle)]
    [InlineData(GamepadLayout.Select, Stage.Idle)]
    public void APadsBumpersAndBackButtonAnswerTheCall(int button, Stage after)
    {
        using var f = new MissionFixture(_data);
        // The pad must be the active device before its buttons are tried.
        UsePad(f, "Xbox Wireless Controller");
        f.RunUntilPrompt();
        PadButton(f, button);
        Assert.Equal(after, f.Stage == Stage.Driving ? Stage.Accepted : f.Stage);
        Assert.False(f.Game.IsPaused);
    }

    [Fact]
    public void TheAnswersNameTheKeysOfTheDeviceInUseAndFollowASwitch()
    {
        using var f = new MissionFixture(_data);
        f.RunUntilPrompt();
        Label accept = f.AcceptPrompt.SelfLabel!, decline = f.DeclinePrompt.SelfLabel!;
        Assert.Equal("Accept [[c]LSHIFT[/c]] or [[c]Y[/c]]", accept.Text);
        Assert.Equal("Decline [[c]ESC[/c]] or [[c]N[/c]]", decline.Text);
        // The outer brackets are text and only the inner [c] tags are markup, so stripping leaves
        // [LSHIFT].
        Assert.Equal("Accept [LSHIFT] or [Y]", Markup.Strip(accept.Text));

        UsePad(f, "Sony PLAYSTATION(R)3 Controller");
        Assert.Equal("Accept [[c]L1[/c]]", accept.Text);
        Assert.Equal("Decline [[c]R1[/c]]", decline.Text);
        // Once the pad is gone, the labels of the call still on screen must return to the
        // keyboard's names within two frames.
        InputFeed.SetJoystick(0, "");
        f.Host.RunFrames(2);
        Assert.Equal("Accept [[c]LSHIFT[/c]] or [[c]Y[/c]]", accept.Text);
    }

    [Fact]
    public void ATutorialHintNamesTheButtonOfTheDeviceInUseEachTimeItShows()
    {
        using var f = new MissionFixture(_data);
        Label label = UIBuilder.Label("Hint", null, "Press [KEY] to get out.");
        // The label is hidden while the component is added and given its type, so the hint is
        // filled in when it is shown.
        label.GameObject.SetActive(false);
        label.GameObject.AddComponent<ControllerButtonPromptTutorial>(t => t.Type = ControllerButtonPromptTutorial.PromptType.GetOut);
        label.GameObject.SetActive(true);
        Assert.Equal("Press [[c]C[/c]] to get out.", label.Text);
        label.GameObject.SetActive(false);

        UsePad(f, "Xbox Wireless Controller");
        // The first showing replaced [KEY] in the text, so this second one can name the pad's
        // button only if the hint still has its first wording.
        label.GameObject.SetActive(true);
        Assert.Equal("Press [[c]Y[/c]] to get out.", label.Text);
        Assert.Equal("[[c]CIRCLE[/c]]", ControllerButtonPromptTutorial.ButtonName(ControllerButtonPromptTutorial.PromptType.TurnOnHose, PromptDevice.Sony));
    }
}
