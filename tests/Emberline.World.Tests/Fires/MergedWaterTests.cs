/*
 * Drags the truck through two adjoining water cells of the river and measures how long it is in
 * the water before the level reset starts. A frame hook sets the truck's position on a fixed path,
 * while the test watches the handler's touched flag and then the game's IsEnteringLevel. The hold
 * has to last 1.5 seconds across the seam, so contact must carry over from one cell to the next.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;
using Emberline.World.Maps.Data;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Fires;

public sealed class MergedWaterTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-water-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void ATruckHeldInTheRiverAcrossWhatWereTwoBoxesIsResetAfterOnePointFiveSeconds()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        WaterCollisionHandler water = truck.Container!.GetComponent<WaterCollisionHandler>()!;

        // Two neighbouring cells of the river, as the map draws them: the truck drifts across their seam.
        MapData map = run.Ctx.Maps[0].Data;
        // The test relies on the order of the map's water list; the equality check fails early if
        // these two entries stop sharing an edge.
        WaterVolumeData a = map.Water[10], b = map.Water[11];
        Assert.Equal(a.Max.X, b.Min.X, 2);
        float z = (a.Min.Z + a.Max.Z) * 0.5f, seam = a.Max.X;
        float start = run.Host.FramesRun;
        run.Host.BeforeFrame = f =>
        {
            float t = (f - start) * run.Host.FrameTime;
            // Starts 5 m before the seam and moves at 5 m/s, so it crosses after 1 second and is
            // 2.5 m beyond at 1.5. Writing position and velocity on each frame keeps gravity and
            // water forces from changing the path.
            truck.Container.Transform.Position = new Vector3(seam - 5f + 5f * t, -3f, z);
            truck.SelfRigidbody!.Velocity = Vector3.Zero;
        };
        try
        {
            // Contact must come within half a second, while the truck's origin is still at least
            // about 2.5 m short of the seam.
            run.Host.RunUntil(() => water.touched, 0.5f);
            float entered = run.Host.FramesRun * run.Host.FrameTime;
            run.Host.RunUntil(() => run.Game.IsEnteringLevel, 3f, () => $"truck at {truck.Container.Transform.Position}, touched {water.touched}, wait {water.waitTime}");
            float held = run.Host.FramesRun * run.Host.FrameTime - entered;
            // The upper bound allows two and a half frames, about 1.54 seconds at 60 frames a
            // second. A wait that began again at the seam would take about 2.5 seconds and fail.
            Assert.InRange(held, 1.5f - 0.001f, 1.5f + 2.5f * run.Host.FrameTime);
        }
        finally
        {
            run.Host.BeforeFrame = null;
        }
    }
}
