/*
 * Plays the crash tender and its trailer through the game flow, from menu clicks to driving, and
 * checks the hitch, the load, the loader and the repair button. EnterLevel must run first, because
 * it starts the level and makes the towing truck active; the tests then take the truck from
 * VehicleManager.Instance and reach the trailer and joint through it. Input goes in through the
 * static InputFeed and takes effect as the harness steps frames, so the assertions sit between
 * those steps. WallNear picks the crash site by probing the physics scene, so it too needs a level
 * that is already running.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Engine.Vehicles;
using Emberline.Game.Props;
using Emberline.Game.Vehicles;
using Emberline.World.Maps.Data;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Drive;

public sealed class TrailerScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid gives each test its own
    /// folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-trailer-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test's own using has disposed the harness. InputFeed is static, so a key left
    /// down would carry into the next test.
    /// </summary>
    public void Dispose()
    {
        InputFeed.ReleaseAll();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static void EnterLevel(GameFlowHarness run)
    {
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        Assert.True(run.Screens.IsIngame());
        // The crash tender tows the ramp trailer.
        run.Tap(KeyCode.Alpha4);
        // Vehicle ids count from zero, so key 4 selects id 3.
        Assert.Equal(3, VehicleManager.Instance!.ActiveVehicleId);
        run.Host.RunFrames(10);
    }

    // The two loads share some spawners, so items are counted once each.
    private static HashSet<GameObject> Items(TrailerController t)
    {
        var items = new HashSet<GameObject>();
        foreach (ItemSpawnerGroups g in t.ItemSpawnerGroups)
            foreach (RandomItemSpawner s in g.ItemSpawners) items.UnionWith(s.ActiveItems);
        return items;
    }

    private static int Loaded(TrailerController t) => Items(t).Count;

    /// <summary>
    /// An item counts as riding while it is not destroyed and its trailer-type ParentOnEnter holds
    /// a parent. One that has fallen off stays in Items but drops out here, so Riding can be
    /// compared with Loaded.
    /// </summary>
    private static int Riding(TrailerController t)
    {
        int n = 0;
        foreach (GameObject item in Items(t))
            if (!item.IsDestroyed && item.GetComponent<ParentOnEnter>() is { IsTrailerParent: true, ActiveParent: not null }) n++;
        return n;
    }

    /// <summary>
    /// Presses a button through the mouse path instead of calling its handler. The hit test comes
    /// first, so a button covered by another widget fails here. Press and release take separate
    /// frames so that the UI can see both.
    /// </summary>
    private static void Click(GameFlowHarness run, GameObject button)
    {
        Widget w = button.GetComponent<Widget>()!;
        Vector2 px = UIRoot.Main!.UIToScreen(w.RootRect.Center);
        Assert.Same(w, UIInput.HitTest(px));
        InputFeed.SetMousePosition(px);
        InputFeed.SetMouseButton(0, true);
        run.Host.RunFrame();
        InputFeed.SetMouseButton(0, false);
        run.Host.RunFrame();
    }

    [Fact]
    public void TheCrashTenderPullsItsLoadedTrailerDownTheStreetAndItsLoaderMovesOnU()
    {
        using var run = new GameFlowHarness(_data);
        EnterLevel(run);
        VehicleManager roster = VehicleManager.Instance!;
        VehicleData truck = roster.GetActiveVehicle()!;
        TrailerController trailer = truck.TrailerControl!;
        Assert.True(trailer.GameObject.ActiveInHierarchy);
        Assert.NotNull(truck.CarScript!.SelfJoint);
        Assert.True(roster.UnlinkTrailerButton!.ActiveInHierarchy);
        Assert.False(roster.RepairTrailerButton!.ActiveSelf);
        run.Host.RunFrames(90);
        Assert.Equal(750000f, truck.CarScript.SelfJoint!.BreakForce);
        int loaded = Loaded(trailer);
        Assert.InRange(loaded, 10, 12);
        // One item may have missed the bed while settling; the check after the drive allows two in
        // all.
        Assert.True(Riding(trailer) >= loaded - 1, $"{Riding(trailer)} of {loaded} items on the bed after settling");

        Transform body = truck.Container!.Transform;
        Vector3 start = body.Position;
        float heading = body.EulerAngles.Y;
        // Holds the starting heading with a dead band of 1.5 degrees either way. With a heading of
        // 90 and a yaw of 93 the error is 3, so A steers left and D stays up; at 91 neither key is
        // held.
        run.Host.BeforeFrame = _ =>
        {
            float error = MathX.DeltaAngle(heading, body.EulerAngles.Y);
            InputFeed.SetKey(KeyCode.W, true);
            InputFeed.SetKey(KeyCode.A, error > 1.5f);
            InputFeed.SetKey(KeyCode.D, error < -1.5f);
        };
        run.Host.RunUntil(() => Vector3.Distance(body.Position, start) > 150f, 40f, () => $"truck at {body.Position}");
        run.Host.BeforeFrame = null;
        InputFeed.ReleaseAllKeys();

        // Still hitched, trailing straight behind, with its load.
        Assert.False(trailer.IsTrailerBroken);
        Vector3 behind = trailer.Transform.Position - body.Position;
        // A negative dot product with the truck's forward axis means behind it, here by more than
        // 4 m. The next check puts the trailer's origin within 0.3 m of the joint anchor in world
        // space.
        Assert.True(Vector3.Dot(behind, body.Forward) < -4f, $"trailer at {behind} from the truck");
        Assert.True(Vector3.Distance(trailer.Transform.Position, body.TransformPoint(truck.CarScript.SelfJoint!.Anchor)) < 0.3f);
        Assert.True(Riding(trailer) >= loaded - 2, $"{Riding(trailer)} of {loaded} items still riding after 150 m");

        run.Tap(KeyCode.U);
        Assert.True(trailer.WantSpecialOpen);
        run.Host.RunFor(1f);
        Assert.True(trailer.IsHydraulicPlaying && trailer.HydraulicSound!.IsPlaying);
        // At a steady rate this range means a full opening in about 1.2 to 1.7 seconds, so another
        // second must bring progress to exactly 1 and stop the sound.
        Assert.InRange(trailer.SpecialProgress, 0.6f, 0.85f);
        run.Host.RunFor(1f);
        Assert.Equal(1f, trailer.SpecialProgress);
        Assert.False(trailer.IsHydraulicPlaying);
    }

    [Fact]
    public void RammingAWallAtTopSpeedSnapsTheTrailerSlowsTheTruckAndTheRepairButtonPutsItBack()
    {
        using var run = new GameFlowHarness(_data);
        EnterLevel(run);
        VehicleManager roster = VehicleManager.Instance!;
        VehicleData truck = roster.GetActiveVehicle()!;
        TrailerController trailer = truck.TrailerControl!;
        VehicleController drive = truck.CarScript!.SelfVehicleController!;
        // Read before the crash, because the break lowers both values and the repair is checked
        // against these.
        float force = drive.MaxDriveForce, top = drive.MaxForwardSpeed;

        // A long wall with open street west of it; the truck comes at it from 60 m at top speed.
        BuildingData wall = WallNear(run.Ctx.Maps[0].Data, truck.Container!.Transform.Position);
        // Starts 40 m west of the wall's west face. With Base.X 100 and Footprint.X 20 that is 100
        // - 10 - 40 = 50. A yaw of 90 faces +X, toward the wall.
        Vector3 at = new(wall.Base.X - wall.Footprint.X * 0.5f - 40f, wall.Base.Y + 0.3f, wall.Base.Z);
        roster.SpawnVehicle(truck, at, Quat.Euler(0f, 90f, 0f));
        run.Host.RunFrames(10);
        // MaxForwardSpeed is in mph while Velocity is in metres per second. Truck and trailer get
        // the same velocity, so the joint does not start with a jerk between them.
        float speed = top / VehicleController.MphPerMetrePerSecond;
        truck.SelfRigidbody!.Velocity = new Vector3(speed, 0f, 0f);
        trailer.SelfRigidbody!.Velocity = new Vector3(speed, 0f, 0f);
        run.Host.BeforeFrame = _ => InputFeed.SetKey(KeyCode.W, true);
        run.Host.RunUntil(() => trailer.IsTrailerBroken, 6f, () => $"truck at {truck.Container.Transform.Position}, {roster.GetSpeed():0} mph, joint force {truck.CarScript.SelfJoint?.CurrentForce:0}");
        run.Host.BeforeFrame = null;
        InputFeed.ReleaseAllKeys();

        Assert.Null(truck.CarScript.SelfJoint);
        // A broken trailer costs the truck drive force and top speed: 1000 becomes 800, and 90 mph
        // becomes 50.
        Assert.Equal(force / 1.25f, drive.MaxDriveForce, 1);
        Assert.Equal(top / 1.8f, drive.MaxForwardSpeed, 3);
        Assert.Equal(Layers.NameToLayer("AIVehicles"), trailer.GameObject.Layer);
        run.Host.RunFrames(2);
        Assert.True(roster.RepairTrailerButton!.ActiveInHierarchy);
        Assert.False(roster.UnlinkTrailerButton!.ActiveSelf);
        Assert.True(run.Game.HasTrailerBeenBroke);

        Click(run, roster.RepairTrailerButton);
        Assert.False(trailer.IsTrailerBroken);
        Assert.NotNull(truck.CarScript.SelfJoint);
        // Compared without tolerance, unlike the lowered values above, so the repair has to bring
        // back the exact figures.
        Assert.Equal(force, drive.MaxDriveForce);
        Assert.Equal(top, drive.MaxForwardSpeed);
        Assert.Equal(Layers.NameToLayer("Bike"), trailer.GameObject.Layer);
        Assert.True(roster.UnlinkTrailerButton.ActiveInHierarchy);
        // Thirty more frames show that the new joint holds under simulation and does not snap
        // again at once.
        run.Host.RunFrames(30);
        Assert.False(trailer.IsTrailerBroken);
        Assert.True(Vector3.Distance(trailer.Transform.Position, truck.Container.Transform.TransformPoint(truck.CarScript.SelfJoint!.Anchor)) < 0.3f);
    }

    /// <summary>
    /// Returns the nearest building, measured on the ground plane, that is at least 16 m long in Z,
    /// 6 m high, within 800 m and has open ground to its west. The cheap size and distance tests
    /// come before the physics probes. It throws when nothing qualifies, so the caller never gets
    /// null.
    /// </summary>
    private static BuildingData WallNear(MapData map, Vector3 spawn)
    {
        BuildingData? best = null;
        float bestDistance = float.MaxValue;
        foreach (BuildingData b in map.Buildings)
        {
            Vector2 size = b.Footprint;
            if (size.Y < 16f || b.Size.Y < 6f) continue;
            float d = Vector2.Distance(new Vector2(b.Base.X, b.Base.Z), new Vector2(spawn.X, spawn.Z));
            if (d > 800f || d >= bestDistance) continue;
            bool clear = true;
            // Thirteen spheres of radius 3.5 m, 4 m apart, overlap to cover from 0.5 to 55.5 m
            // before the face, which takes in the truck's start at 40 m. Starting at 4 m keeps the
            // first sphere off the wall itself.
            for (float x = 4f; x <= 52f && clear; x += 4f)
            {
                Vector3 p = new(b.Base.X - size.X * 0.5f - x, b.Base.Y + 1.8f, b.Base.Z);
                clear = !PhysicsWorld.CheckSphere(p, 3.5f, Layers.GetMask("Buildings"));
            }
            if (!clear) continue;
            best = b;
            bestDistance = d;
        }
        return best ?? throw new InvalidOperationException("no wall with 50 m of street before it near the spawn");
    }
}
