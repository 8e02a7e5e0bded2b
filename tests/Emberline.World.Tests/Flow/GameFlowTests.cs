using Emberline.Engine.Input;
using Emberline.Engine.Storage;
using Emberline.Engine.Time;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Services;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flow;

public sealed class GameFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-flow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void FirstStartThroughALevelAndBackThenASecondStartRestoresTheSettings()
    {
        using (var run = new GameFlowHarness(_data))
        {
            InputFeed.SetAccelerometerPresent(true);   // a device with a tilt sensor, where tilt is offered
            // First start: the consent screen, in front of everything.
            Assert.Equal(Screen.AdPersonalisation, run.Topmost);
            Assert.True(run.Ctx.ScreenRoot(Screen.AdPersonalisation)!.ActiveSelf);
            Assert.False(run.Ctx.ScreenRoot(Screen.Menu)!.ActiveSelf);

            run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
            Assert.Equal(Screen.Menu, run.Topmost);
            Assert.Equal(1, Prefs.GetInt(PersonalisationManager.GrantedKey));

            // Play map 0: loading, then the control question of the first level.
            run.Click(Screen.Menu, Action.StartGameMap1);
            Assert.Equal(Screen.Loading, run.Topmost);
            Assert.Equal(0, run.Game.ActiveMapID);
            run.RunUntilTopmost(Screen.ControlSelect);
            Assert.False(run.Game.IsPaused);
            Assert.True(run.Game.IsInVehicleMode);

            // The desktop asks what it has; with no controller connected only keyboard and mouse is offered.
            Assert.False(run.Button(Screen.ControlSelect, Action.SelectJoystickControls).GetComponent<Emberline.Engine.UI.Widget>()!.Transform.Parent!
                .Find("Controller")!.GameObject.ActiveSelf);
            run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
            Assert.True(run.Screens.IsIngame());
            Assert.NotNull(Emberline.Engine.Rendering.Camera.Main);      // something to see behind the HUD
            Assert.Equal(GameManager.ControlMethods.Joystick, run.Game.SelectedControlMethod);
            Assert.False(run.Ctx.TiltControlsContainer!.ActiveSelf);
            Assert.True(run.Ctx.ButtonControlsContainer!.ActiveSelf);

            // Escape pauses; again opens the quit screen over the pause screen; again closes it, still paused.
            run.Tap(KeyCode.Escape);
            Assert.Equal(Screen.Pause, run.Topmost);
            Assert.True(run.Game.IsPaused);
            Assert.Equal(0f, Clock.TimeScale);
            run.Tap(KeyCode.Escape);
            Assert.Equal(Screen.Backscreen, run.Topmost);
            Assert.True(run.Ctx.ScreenRoot(Screen.Pause)!.ActiveSelf);
            run.Tap(KeyCode.Escape);
            Assert.Equal(Screen.Pause, run.Topmost);
            Assert.False(run.Game.IsBackscreenOpen);
            Assert.False(run.Ctx.ScreenRoot(Screen.Backscreen)!.ActiveSelf);
            Assert.True(run.Game.IsPaused);

            // The player switches to left-handed while paused, then resumes.
            run.Click(Screen.Pause, Action.ToggleHandedMode);
            Assert.Equal("Switch to right handed mode", run.Ctx.HandedModeLabel!.Text);
            run.Click(Screen.Pause, Action.UnPauseGame);
            Assert.True(run.Screens.IsIngame());
            Assert.False(run.Game.IsPaused);
            Assert.Equal(1f, Clock.TimeScale);

            // Back to the main menu through the pause screen's clean-up.
            run.Click(Screen.Ingame, Action.PauseGame);
            Assert.Equal(Screen.Pause, run.Topmost);
            run.Click(Screen.Pause, Action.GoMainMenu);
            Assert.Equal(Screen.Menu, run.Topmost);
            Assert.False(run.Game.IsPaused);
            Assert.False(run.Ctx.IngameScreen!.ActiveSelf);

            // The sensitivity bar would store an out-of-range value like this one.
            SaveDataManager.Instance!.PlayerSettings.RotationSensitivity = 35f;
            SaveDataManager.Instance.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Settings);
        }

        foreach (float saved in new[] { 35f, 5f })
        {
            using var run = new GameFlowHarness(_data);
            Assert.Equal(Screen.Menu, run.Topmost);
            Assert.Equal(new[] { Screen.Menu }, run.Screens.ActiveScreens);
            Assert.Equal(GameManager.ControlMethods.Joystick, run.Game.SelectedControlMethod);
            Assert.True(SaveDataManager.Instance!.PlayerAnalytics.HasSelectedControls);
            Assert.False(run.Game.IsRightHandedMode);
            Assert.Equal("Switch to right handed mode", run.Ctx.HandedModeLabel!.Text);
            Assert.Equal(saved, SaveDataManager.Instance!.PlayerSettings.RotationSensitivity);
            Assert.Equal(17f, run.Game.RotationSensitivity);

            // Having chosen once, the next level goes straight into the game.
            run.Click(Screen.Menu, Action.StartGameMap2);
            run.RunUntilTopmost(Screen.Ingame);
            Assert.Equal(1, run.Game.ActiveMapID);

            SaveDataManager.Instance.PlayerSettings.RotationSensitivity = 5f;
            SaveDataManager.Instance.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Settings);
        }
    }
}
