/*
 * Drives the truck through the whole game with simulated keys and checks what a player would see.
 * Each test starts a harness on its own data folder, goes through EnterLevel to reach driving, and
 * then uses DriveStraight to hold a heading until a condition is met. One test compares mileage,
 * speed and camera with the distance covered, one crosses the map's wrapping edge while watching
 * for jumps, and one counts the speed readouts on the HUD. The keys and the harness's BeforeFrame
 * hook are shared state, so DriveStraight clears both when it ends.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Storage;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Camera;
using Emberline.Game.Vehicles;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Runtime;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Drive;

public sealed class DriveScenarioTests : IDisposable
{
    private const float MetresPerMile = 1609.344f;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-drive-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Keys live in static input state, which would otherwise reach the next test.
        InputFeed.ReleaseAll();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>From the first start to driving: consent, play map 0, the joystick controls.</summary>
    private static void EnterLevel(GameFlowHarness run)
    {
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        Assert.True(run.Screens.IsIngame());
    }

    /// <summary>Holds W and steers with A and D to keep the spawn heading, as a player driving down the street would.</summary>
    private static void DriveStraight(GameFlowHarness run, VehicleData truck, float heading, Func<bool> until, float seconds)
    {
        // The keys are set anew before each frame from the current yaw. With a heading of 90 and a
        // yaw of 93 the error is 3, so A steers left; at 87 it is -3 and D steers right. Within
        // 1.5 degrees neither is held, which keeps the truck from weaving.
        run.Host.BeforeFrame = _ =>
        {
            float error = MathX.DeltaAngle(heading, truck.Container!.Transform.EulerAngles.Y);
            InputFeed.SetKey(KeyCode.W, true);
            InputFeed.SetKey(KeyCode.A, error > 1.5f);
            InputFeed.SetKey(KeyCode.D, error < -1.5f);
        };
        // The condition may itself throw a failed assertion, so the hook and the keys are cleared
        // in the finally block.
        try
        {
            run.Host.RunUntil(until, seconds, () => $"truck at {truck.Container!.Transform.Position}, {VehicleManager.Instance!.GetSpeed():0.0} mph");
        }
        finally
        {
            run.Host.BeforeFrame = null;
            InputFeed.ReleaseAllKeys();
        }
    }

    [Fact]
    public void DrivingFiveHundredMetresDownTheStreetCountsTheMilesShowsTheSpeedAndTheCameraFollows()
    {
        using var run = new GameFlowHarness(_data);
        EnterLevel(run);
        VehicleManager roster = VehicleManager.Instance!;
        CameraManager cameras = CameraManager.Instance!;
        VehicleData truck = roster.GetActiveVehicle()!;
        Vector3 start = truck.Container!.Transform.Position;
        float heading = truck.Container.Transform.EulerAngles.Y;
        Assert.True(Vector3.Distance(run.Game.SpawnPositions[0].Position, start) < 0.5f, $"spawned at {start}");
        Assert.Same(truck.SelfRigidbody, cameras.ActiveFollowTarget);
        float total = roster.TotalDriveDistance;

        static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        DriveStraight(run, truck, heading, () => Flat(truck.Container.Transform.Position, start) >= 500f, 90f);

        // The roster counts in miles: 500 m is about 0.311, so the session total may lie between
        // roughly 0.295 and 0.326. The 5% covers the difference between the path driven and the
        // straight line measured here.
        float travelled = Flat(truck.Container.Transform.Position, start) / MetresPerMile;
        Assert.InRange(roster.TotalDriveDistanceSession, travelled * 0.95f, travelled * 1.05f);
        Assert.Equal(roster.TotalDriveDistanceSession, truck.Mileage, 4);
        Assert.Equal(total + roster.TotalDriveDistanceSession, roster.TotalDriveDistance, 4);

        float mph = MathF.Abs(roster.GetSpeed());
        Assert.True(mph > 20f, $"only {mph} mph after 500 m");
        string shown = run.Ctx.SpeedometerLabel!.Text;
        Assert.EndsWith(" mph", shown);
        // Cuts the four characters of " mph" off the label. The 3 mph margin allows for a label
        // that lags or rounds the speed.
        Assert.InRange(float.Parse(shown[..^4], System.Globalization.CultureInfo.InvariantCulture), mph - 3f, mph + 3f);
        Assert.Equal(roster.DistanceText(roster.TotalDriveDistance), run.Ctx.DistanceReadout!.ShownText + "mi");

        // The first-person camera rides in the cab.
        Vector3 cab = truck.Camera1stPersonTransform!.Position;
        Assert.True(Vector3.Distance(run.Ctx.CameraCarrier!.Position, cab) < 1f);

        // Far view: behind the truck, within the chase distance.
        cameras.NextCameraAngle();
        cameras.NextCameraAngle();
        Assert.Equal(CameraManager.DrivingAngle.Far, cameras.CameraAngle);
        // Ends on a frame count rather than a place, giving the camera 180 frames to settle in the
        // new view while the truck keeps moving.
        int until = run.Host.FramesRun + 180;
        DriveStraight(run, truck, heading, () => run.Host.FramesRun >= until, 4f);
        Vector3 toCamera = run.Ctx.CameraCarrier.Position - truck.Container.Transform.Position;
        Assert.InRange(new Vector2(toCamera.X, toCamera.Z).Length(), 5f, 30f);
        Assert.True(Vector3.Dot(toCamera, truck.Container.Transform.Forward) < 0f, "the camera is not behind the truck");
        // Stepping the view must also store it: the preference reads 3 once the far view is
        // chosen.
        Assert.Equal(3, Prefs.GetInt(CameraManager.CameraAnglePref));
    }
    // The truck, the camera and the drawn city all wrap by the same rule: driving across the
    // east edge of map 0 the camera keeps its place behind the truck, and nothing in view moves
    // relative to the camera by more than the camera itself does in a frame.
    [Fact]
    public void TheCameraAndTheCityFollowTheTruckAcrossTheWrapWithoutAJump()
    {
        using var run = new GameFlowHarness(_data);
        EnterLevel(run);
        CameraManager cameras = CameraManager.Instance!;
        cameras.NextCameraAngle();
        cameras.NextCameraAngle();
        Assert.Equal(CameraManager.DrivingAngle.Far, cameras.CameraAngle);
        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        Transform body = truck.Container!.Transform;
        MapScene city = run.Ctx.Maps[0];
        MapChunkView view = city.Root.GetComponent<MapChunkView>()!;
        Transform eye = Camera.Main!.Transform;

        // An avenue that runs off the east edge and on at the west one; start on it short of the edge.
        MapData map = city.Data;
        // A positive X offset picks an edge that leaves on the east side. First throws if the map
        // has no such avenue.
        StreetEdge across = map.Edges.First(e => e.CrossesWrap && e.WrapOffset.X > 0f && e.IsAvenue && !e.IsBridge);
        Vector3 start = map.Nodes[across.A].Position + new Vector3(15f, 1f, 0f);
        // A yaw of 90 degrees points the truck along +X, towards the edge it is to cross.
        truck.SelfRigidbody!.Rotation = Quat.Euler(0f, 90f, 0f);
        // The teleport takes an offset, not a destination, hence the subtraction of the current
        // position.
        run.Game.SeamlessTeleport(start - body.Position);
        run.Host.RunFrame(); // the view jumps with the camera and settles the colliders there
        run.Game.SeamlessTeleport(Vector3.Zero); // onto the street
        VehicleManager.Instance!.ResetTrailer(false); // the truck was turned by hand: hitch the trailer behind it again
        run.Host.RunFor(2f);

        Vector3 lastOffset = eye.Position - body.Position;
        // Recorded only after the two seconds of settling, so that the first frame driven is
        // compared with a steady view and not with the teleport.
        var lastSeen = new Vector3[view.Chunks.Length];
        for (int i = 0; i < lastSeen.Length; i++) lastSeen[i] = view.Chunks[i].Position - eye.Position;
        bool wrapped = false;
        int frames = 0;
        // The condition doubles as the per-frame check: each time it is polled it compares the
        // view with the one before and then stores it.
        DriveStraight(run, truck, 90f, () =>
        {
            frames++;
            Vector3 offset = eye.Position - body.Position;
            Assert.True(Vector3.Distance(offset, lastOffset) < 1.5f, $"frame {frames}: camera offset jumped from {lastOffset} to {offset}");
            lastOffset = offset;
            for (int i = 0; i < lastSeen.Length; i++)
            {
                Vector3 seen = view.Chunks[i].Position - eye.Position;
                // A chunk at its nearest copy is at most half the map away on either axis; one
                // chunk size is allowed on top.
                Assert.True(MathF.Max(MathF.Abs(seen.X), MathF.Abs(seen.Z)) <= map.Wrap.Half + view.ChunkSize, $"frame {frames}: chunk {i} drawn {seen} from the camera, not at its nearest copy");
                // A far chunk rightly changes sides when its other copy becomes the nearer one, so
                // only chunks within 1500 m both before and now are held to the 2 m limit.
                if (seen.Length() < 1500f && lastSeen[i].Length() < 1500f)
                    Assert.True(Vector3.Distance(seen, lastSeen[i]) < 2f, $"frame {frames}: chunk {i} jumped from {lastSeen[i]} to {seen} relative to the camera");
                lastSeen[i] = seen;
            }
            // The start is near the east edge, where X is positive, so a negative X shows that the
            // truck has come in on the west side.
            wrapped |= body.Position.X < 0f;
            return wrapped && body.Position.X > -map.Wrap.Half + 60f;
        }, 30f);
        // The drive stops 60 m in from the west edge; the remaining 40 m leave room for overshoot.
        Assert.InRange(body.Position.X, -map.Wrap.Half, -map.Wrap.Half + 100f);
        // The camera's offset along the truck's forward is negative behind it, so this asks for 3
        // to 40 m behind. A camera left at the east edge would be nearly a map's width off.
        Assert.InRange(Vector3.Dot(eye.Position - body.Position, body.Forward), -40f, -3f);
    }

    /// <summary>
    /// Strips the markup first, so that digits inside a tag do not pass for a shown speed. Text
    /// without digits gives an empty string.
    /// </summary>
    private static string Digits(string text)
    {
        string plain = Emberline.Engine.UI.Markup.Strip(text);
        return new string(plain.Where(char.IsDigit).ToArray());
    }

    [Fact]
    public void TheHudShowsTheSpeedOnceWhileDriving()
    {
        using var run = new GameFlowHarness(_data);
        EnterLevel(run);
        VehicleManager roster = VehicleManager.Instance!;
        VehicleData truck = roster.GetActiveVehicle()!;
        float heading = truck.Container!.Transform.EulerAngles.Y;
        DriveStraight(run, truck, heading, () => MathF.Abs(roster.GetSpeed()) > 15f, 30f);

        var shown = new List<string>();
        foreach (Emberline.Engine.UI.Label l in run.Ctx.ScreenRoot(Screen.Ingame)!.GetComponentsInChildren<Emberline.Engine.UI.Label>())
            if (l.IsVisible && Emberline.Engine.UI.Markup.Strip(l.Text).Contains("mph", StringComparison.Ordinal)) shown.Add(l.Text);
        // Comparing whole lists fails on a second visible readout as well as on a missing one.
        Assert.Equal([roster.IngameSpeedometerLabel!.Text], shown);
        Assert.NotEqual("", Digits(shown[0]));
    }
}
