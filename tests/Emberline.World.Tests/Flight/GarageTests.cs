/*
 * Plays the garage part of the main menu on the real game scene: wing choice, truck choice, the
 * return from a level and the unlock texts. Each test gets past the consent screen through Start,
 * then clicks buttons through GameFlowHarness and reads the outcome from singletons such as
 * FlyMenu and VehicleManager. Those exist once the harness has loaded the game scene, so they are
 * fetched after Start. Truck and wing indexes count from zero, while button names and the wing
 * label count from one.
 */
using Emberline.Engine.Input;
using Emberline.Engine.Physics;
using Emberline.Game.Camera;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Firefighting;
using Emberline.Game.Flight;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flight;

public sealed class GarageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each test an empty
    /// folder and therefore a true first start.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-garage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The input feed is static, so a key or button left down here would reach the next test.
        InputFeed.ReleaseAll();
        // Runs after the test's harness is disposed. An IOException, which covers a folder that
        // does not exist, must not fail a test that passed.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Needs a data folder with no stored consent, because Click throws when the consent button is
    /// not shown. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static GameFlowHarness Start(string data)
    {
        var run = new GameFlowHarness(data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Host.RunFrames(3);
        return run;
    }

    [Fact]
    public void AFirstStartShowsTruckZeroWithItsFirstWingsOutAndTheWingButtonsGoRoundBothWays()
    {
        using GameFlowHarness run = Start(_data);
        FlyMenu menu = FlyMenu.instance!;
        Assert.Equal(Screen.Menu, run.Topmost);
        Assert.Equal(0, menu.curVehicle);
        Assert.Equal(0, menu.curWings);
        VehicleData truck = VehicleManager.Instance!.Vehicles[0];
        FlightHandler flight = truck.Container!.GetComponent<FlightHandler>()!;
        Assert.True(truck.Container.ActiveSelf);
        Assert.Same(flight, menu.wings);
        Assert.Same(flight.availableWings[0], flight.myWings);
        Assert.Equal("WINGS: [FFFF00]1/3[-]", menu.wingText!.Text);
        Assert.True(InputManager.Instance!.isFly);
        // Lets the first wings finish unfolding, within six seconds of game time, before the
        // choice changes.
        run.Host.RunUntil(() => flight.myWings!.foldstate == WingStateHandler.FOLDSTATE.extended, 6f);

        // Stepping back from index 0 wraps to 2, shown as 3/3; the step forward from 2 then wraps
        // to 0.
        run.Click(Screen.Menu, Action.prevWing);
        Assert.Equal(2, menu.curWings);
        Assert.Equal("WINGS: [FFFF00]3/3[-]", menu.wingText.Text);
        Assert.Same(flight.availableWings[2], flight.myWings);
        Assert.True(flight.availableWings[2].GameObject.ActiveSelf && !flight.availableWings[0].GameObject.ActiveSelf);
        run.Click(Screen.Menu, Action.nextWing);
        Assert.Equal(0, menu.curWings);

        // Another truck takes the same wing choice.
        run.Click(Screen.Menu, Action.nextWing);
        // Wing 1 is chosen before the truck changes, so finding availableWings[1] on the third
        // truck shows that the choice moved over and was not reset to 0.
        run.Click(Screen.Menu, Action.selectVehicleMenu3);
        VehicleData third = VehicleManager.Instance.Vehicles[2];
        Assert.True(third.Container!.ActiveSelf && !truck.Container.ActiveSelf);
        Assert.Same(third.Container.GetComponent<FlightHandler>()!.availableWings[1], third.Container.GetComponent<FlightHandler>()!.myWings);
    }

    [Fact]
    public void TheGarageOpenedOnFootPutsThePlayerBackInTheTruckWithTheHoseOffAndPlayDrivesTheNewChoice()
    {
        using GameFlowHarness run = Start(_data);
        run.Click(Screen.Menu, Action.selectVehicleMenu2);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        VehicleManager roster = VehicleManager.Instance!;
        Assert.Equal(1, roster.ActiveVehicleId);
        Assert.False(InputManager.Instance!.isFly);

        run.Game.SetVehicleMode(false);
        PlayerHandler fireman = run.Game.Player!;
        // The hose has to be running before the garage opens, or finding it off afterwards would
        // prove nothing.
        fireman.ToggleHose();
        run.Host.RunFrames(2);
        Assert.True(fireman.IsHoseActive);

        ButtonHandler.pauseUI();
        run.Host.RunFrames(3);
        Assert.Equal(Screen.Menu, run.Topmost);
        Assert.True(run.Game.IsInVehicleMode);
        Assert.False(fireman.IsHoseActive);
        Assert.Equal(CameraManager.CameraMode.Menu, CameraManager.Instance!.CurrentCameraMode);
        Rigidbody body = roster.Vehicles[1].SelfRigidbody!;
        // The truck is held kinematic in the menu; starting the map must release the body of the
        // newly chosen one.
        Assert.True(body.IsKinematic);
        Assert.True(FlyMenu.instance!.shouldUseSavePos);

        run.Click(Screen.Menu, Action.selectVehicleMenu4);
        run.Click(Screen.Menu, Action.StartGameMap1);
        // The controls were chosen on the first start of the map, so this one skips ControlSelect
        // and lands in the game.
        run.RunUntilTopmost(Screen.Ingame, 5f);
        Assert.Equal(3, roster.ActiveVehicleId);
        Assert.False(roster.Vehicles[3].SelfRigidbody!.IsKinematic);
        Assert.False(InputManager.Instance.isFly);
    }

    [Fact]
    public void TheTruckListSaysWhatIsStillMissingToEachThreshold()
    {
        using GameFlowHarness run = Start(_data);
        VehicleManager roster = VehicleManager.Instance!;
        FireMissionManager jobs = FireMissionManager.Instance!;
        // Truck 2 needs 60 miles and 8 jobs.
        (float miles, int done, string text)[] cases =
        [
            (47.5f, 0, "[b][33FF33]DRIVE 12.50MILES[-][/b]"),
            (60f, 6, "[b][33FF33]COMPLETE 2 JOBS[-][/b]"),
            (60f, 8, "[b][33FF33]Locked![-][/b]"),
        ];
        // Miles are reported before jobs: 47.5 of 60 leaves 12.50 miles, although all 8 jobs are
        // missing too. With the miles met, 6 of 8 leaves 2 jobs; with both met the text falls back
        // to Locked!.
        BikeSelectUpdater list = BikeSelectUpdater.Instance!;
        foreach ((float miles, int done, string text) in cases)
        {
            roster.TotalDriveDistance = miles;
            jobs.TotalJobsCompleted = done;
            list.UpdateScreen();
            Assert.Equal(text, list.BikeOptions[2].UnlockMethodLabel!.Text);
        }
        Assert.Equal("75 MPH", list.BikeOptions[2].TopSpeedValue!.Text);
        Assert.Equal("2400L", list.BikeOptions[2].WaterCapacityValue!.Text);
        // The totals still hold the last case, 60 miles and 8 jobs.
        Assert.StartsWith("[FFEE00][b]60.00[/b][-] total miles driven\n[sup][FFBB00]8[-]", list.MilesDrivenLabel!.Text);
    }
}
