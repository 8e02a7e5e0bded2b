/*
 * Changes settings the way a player does, by keys and clicks in a started level, and compares the
 * running game with the stored player settings and the shown objects. The sensitivity test follows
 * one value from the bar to the live game and, on resuming, into the save data, and then switches
 * the handed mode. The truck test presses number keys and checks the active vehicle together with
 * the marks on its buttons.
 */
using Emberline.Engine.Input;
using Emberline.Game.Core.Save;
using Emberline.Game.Input;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flow;

public sealed class SettingsFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void TheSensitivityBarMovesWithTheArrowsAndResumingStoresItAndHandedModeMovesTheDrivingButtons()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);

        run.Tap(KeyCode.Escape);
        run.Click(Screen.Pause, Action.ChangeControls);
        Assert.Equal(Screen.ControlSelectAdvanced, run.Topmost);
        Assert.Equal(0.5f, run.Ctx.SensitivityBar!.Value, 3);   // 17, the default, is the middle

        // Arrows: the first shows the highlight, down to the bar's row, then right raises S.
        run.Tap(KeyCode.DownArrow);
        run.Tap(KeyCode.DownArrow);
        InputFeed.SetKey(KeyCode.RightArrow, true);
        // Holding the key for 20 frames raises the value step by step. The range starts above the
        // default of 17 to prove a real change, and ends at 30 to catch a bar that runs away.
        run.Host.RunFrames(20);
        InputFeed.SetKey(KeyCode.RightArrow, false);
        run.Host.RunFrames(2);
        float s = run.Game.RotationSensitivity;
        Assert.InRange(s, 18f, 30f);
        Assert.Equal(SensitivityBarHandler.BarValue(s), run.Ctx.SensitivityBar.Value, 3);
        // Moving the bar changes the live value alone; the stored one follows when the game is
        // resumed. The later check is for exact equality, so the value has to be stored unrounded.
        Assert.NotEqual(s, SaveDataManager.Instance!.PlayerSettings.RotationSensitivity);

        run.Click(Screen.ControlSelectAdvanced, Action.UnPauseGame);
        Assert.True(run.Screens.IsIngame());
        Assert.Equal(s, SaveDataManager.Instance.PlayerSettings.RotationSensitivity);

        // Left-handed, the driving buttons stand on the other side.
        Assert.True(run.Ctx.RightHandedObjects.TrueForAll(o => o.ActiveSelf));
        Assert.True(run.Ctx.LeftHandedObjects.TrueForAll(o => !o.ActiveSelf));
        run.Tap(KeyCode.Escape);
        run.Click(Screen.Pause, Action.ToggleHandedMode);
        // TrueForAll also holds for an empty list, so without this check the next one could pass
        // with no left-handed buttons at all.
        Assert.NotEmpty(run.Ctx.LeftHandedObjects);
        Assert.True(run.Ctx.LeftHandedObjects.TrueForAll(o => o.ActiveSelf));
        Assert.True(run.Ctx.RightHandedObjects.TrueForAll(o => !o.ActiveSelf));
    }

    [Fact]
    public void NumberKeysPickATruckAndItsButtonIsMarked()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);

        Emberline.Game.Vehicles.TruckChoiceButtons choice = run.Ctx.ScreenRoot(Screen.Ingame)!
            .GetComponentsInChildren<Emberline.Game.Vehicles.TruckChoiceButtons>()[0];
        Assert.Equal(4, choice.Backgrounds.Count);
        // Keys count from one and vehicle ids from zero, so Alpha3 picks id 2. Id 0 comes last,
        // after id 1, so it has to be picked by its key and cannot just be left over from the
        // start.
        foreach ((KeyCode key, int truck) in new[] { (KeyCode.Alpha3, 2), (KeyCode.Keypad2, 1), (KeyCode.Alpha1, 0) })
        {
            run.Tap(key);
            Assert.Equal(truck, Emberline.Game.Vehicles.VehicleManager.Instance!.ActiveVehicleId);
            // Goes through all four buttons, so a mark or colour that stays on the previous truck
            // fails too.
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(i == truck, choice.ActiveMarks[i].ActiveSelf);
                Assert.Equal(i == truck ? choice.ActiveColor : choice.IdleColor, choice.Backgrounds[i].Color);
            }
        }
        // Each button names its truck.
        Assert.Contains(choice.Backgrounds[3].GetComponentsInChildren<Emberline.Engine.UI.Label>(), l => l.Text == "Crash Tender 7");
    }
}
