/*
 * Checks that the chase camera of a standing truck stays on the street side of a wall right behind
 * it. The test clicks through to driving, picks a nearby tall building with TallBuildingNear, pins
 * the truck with its back to the west wall and switches to the far view. It then runs 120 frames,
 * checking in each that the camera is outside the buildings and has a clear line to the truck, and
 * tracking how far it moves between frames. The final checks need that loop to have run, as they
 * read the settled camera.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.Game.Vehicles;
using Emberline.World.Maps.Data;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Drive;

public sealed class CameraOcclusionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives a test its own save folder and
    /// no earlier consent or camera choice carries over.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-occlusion-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        // Runs after the test's harness is disposed. A folder that was never created or is still
        // in use raises an IOException, which must not fail the test.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A tall building near the spawn point with open street on its west side.</summary>
    private static BuildingData TallBuildingNear(MapData map, Vector3 spawn)
    {
        BuildingData? best = null;
        float bestDistance = float.MaxValue;
        foreach (BuildingData b in map.Buildings)
        {
            Vector2 size = b.Footprint;
            if (size.X < 14f || size.Y < 14f || b.Size.Y < 16f) continue;
            float d = Vector2.Distance(new Vector2(b.Base.X, b.Base.Z), new Vector2(spawn.X, spawn.Z));
            if (d > 600f || d >= bestDistance) continue;
            // Probes 8 m west of the wall, 1 m beyond where the truck will stand. With the base at
            // X 100 and a 20 m footprint the wall is at 90, the probe at 82 and the truck at 83.
            Vector3 street = new(b.Base.X - size.X * 0.5f - 8f, b.Base.Y + 1.5f, b.Base.Z);
            if (PhysicsWorld.CheckSphere(street, 3f, Layers.GetMask("Buildings"))) continue;
            best = b;
            bestDistance = d;
        }
        return best ?? throw new InvalidOperationException("no tall building with a street beside it near the spawn");
    }

    [Fact]
    public void TheChaseCameraStaysOutOfTheBuildingBehindTheTruckWithoutJitter()
    {
        using var run = new GameFlowHarness(_data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);

        CameraManager cameras = CameraManager.Instance!;
        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        BuildingData building = TallBuildingNear(run.Ctx.Maps[0].Data, truck.Container!.Transform.Position);
        // The truck stands in the street with its back to the building's west wall.
        Vector3 at = new(building.Base.X - building.Footprint.X * 0.5f - 7f, building.Base.Y + 0.6f, building.Base.Z);
        Rigidbody body = truck.SelfRigidbody!;
        // Kinematic, so that neither gravity nor contacts move the truck and any movement measured
        // below is the camera's own.
        body.IsKinematic = true;
        body.Position = at;
        body.Rotation = Quat.Euler(0f, 270f, 0f);
        run.Host.RunFrames(2);

        cameras.CameraAngle = CameraManager.DrivingAngle.Far;
        cameras.SetCameraAngle(0, false);
        cameras.SetInitialCamera(truck.Camera3rdPersonTransform);
        int walls = Layers.GetMask("Buildings");
        Vector3 previous = run.Ctx.CameraCarrier!.Position;
        float largestStep = 0f;
        for (int i = 0; i < 120; i++)
        {
            run.Host.RunFrame();
            Vector3 camera = run.Ctx.CameraCarrier.Position;
            Assert.False(PhysicsWorld.CheckSphere(camera, 0.2f, walls), $"frame {i}: the camera at {camera} is inside a building");
            Vector3 aim = body.Position + new Vector3(0f, 3f, 0f);
            Assert.False(PhysicsWorld.Linecast(aim, camera, walls), $"frame {i}: a wall stands between the truck and the camera");
            // The first eleven frames are left out, while the camera is still moving from its
            // starting place to the pulled-in one.
            if (i > 10) largestStep = MathF.Max(largestStep, Vector3.Distance(camera, previous));
            previous = camera;
        }
        Assert.True(cameras.IsPulledIn);
        Assert.True(largestStep < 0.05f, $"the camera of a standing truck moves by up to {largestStep:0.000} m a frame");
        // Without the wall it would stand 15 m behind, inside the building.
        Vector3 behind = run.Ctx.CameraCarrier.Position - body.Position;
        // The wall is 7 m behind the truck's centre, so a shorter flat offset keeps the camera on
        // the street side.
        Assert.True(new Vector2(behind.X, behind.Z).Length() < 7f, $"camera offset {behind}");
        // A yaw of 270 degrees faces the truck along -X, which makes +X the side behind it.
        Assert.True(behind.X > 0f, "the camera is not behind the truck");
    }
}
