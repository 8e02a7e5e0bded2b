/*
 * Sinks the truck in the sea of the second map and checks that the water reset returns it to that
 * map's spawn with a message. The test enters the map through the menus, places the truck's body
 * under water and then only steps frames, leaving the handler to bring up the loading screen and
 * the game to come back. Map indices count from zero, so the coast map is 1 throughout.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Physics;
using Emberline.Game.Core.Messages;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;
using Emberline.World.Maps.Data;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Drive;

public sealed class WaterResetTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-water-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void ATruckInTheSeaOfTheCoastMapIsPutBackOnTheCoastMapWithAWord()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap2);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        Assert.Equal(1, run.Game.ActiveMapID);

        MapData coast = run.Ctx.Maps[1].Data;
        // Takes the water volume with the largest ground area, so its centre is well away from the
        // shore.
        WaterVolumeData sea = coast.Water.OrderByDescending(w => (w.Max.X - w.Min.X) * (w.Max.Z - w.Min.Z)).First();
        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        Rigidbody body = truck.SelfRigidbody!;
        // Moving the body 1 m below the surface with no velocity leaves the reset to the water
        // handler alone; nothing else in the test asks for it.
        body.Position = new Vector3((sea.Min.X + sea.Max.X) * 0.5f, sea.Surface - 1f, (sea.Min.Z + sea.Max.Z) * 0.5f);
        body.Velocity = Vector3.Zero;
        // The loading screen must show within the sink delay plus two seconds of slack.
        run.Host.RunUntil(() => run.Topmost == Screen.Loading, WaterCollisionHandler.SinkDelay + 2f, run.Describe);
        run.RunUntilTopmost(Screen.Ingame, 5f);
        run.Host.RunFor(0.5f);

        Assert.Equal(1, run.Game.ActiveMapID);
        // Both roots are checked, because a reset that fell back to the first map could still show
        // the in-game screen.
        Assert.True(run.Ctx.Maps[1].Root.ActiveSelf && !run.Ctx.Maps[0].Root.ActiveSelf);
        Vector3 spawn = run.Game.SpawnPositions[1].Position;
        Assert.True(Vector3.Distance(spawn, truck.Container!.Transform.Position) < 3f, $"truck at {truck.Container.Transform.Position}, spawn {spawn}");
        Assert.Equal(WaterCollisionHandler.FellInWaterMessage, IngameMessageManager.Instance!.MessageLabel!.Text);
    }
}
