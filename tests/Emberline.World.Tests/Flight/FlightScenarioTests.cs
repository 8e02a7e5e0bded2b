/*
 * Flies the truck through its input and physics: one test takes off, crosses the city, lands and
 * drives on, and the other checks which landings on a mission's ring are counted. G toggles
 * flight, and it must be pressed before the ring shows. The local helpers Fly and Drop step frames
 * one at a time, checking on each that the body's state is still finite. Both tests read the
 * truck's rigidbody directly, but only Drop writes to it.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Game.Firefighting;
using Emberline.Game.Flight;
using Emberline.Game.Guidance;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Flight;

public sealed class FlightScenarioTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-flight-" + Guid.NewGuid().ToString("N"));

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
    }

    [Fact]
    public void TakeOffFromAStreetFlyOverTheCityLandAndDriveOn()
    {
        using var run = new GameFlowHarness(_data);
        EnterLevel(run);
        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        var body = truck.SelfRigidbody!;
        FlightHandler flight = truck.Container!.GetComponent<FlightHandler>()!;
        Vector3 start = body.Position;

        run.Tap(KeyCode.G);
        Assert.True(InputManager.Instance!.isFly);
        float maxAlt = start.Y, maxSpeed = 0f, airTime = 0f;
        bool flew = false;
        // Holds the given keys for a time, counted as 60 frames a second, or until the condition
        // is met after a frame. It also gathers peak height, peak speed and air time for the
        // checks at the end. Keys are released on return, so a call without keys lets the truck
        // coast.
        void Fly(float seconds, Func<bool>? until, params KeyCode[] keys)
        {
            for (int i = 0; i < (int)(seconds * 60f); i++)
            {
                foreach (KeyCode k in keys) InputFeed.SetKey(k, true);
                run.Host.RunFrame();
                Vector3 p = body.Position, v = body.Velocity;
                Assert.True(Vec3.IsFinite(p) && Vec3.IsFinite(v) && Quat.IsFinite(body.Rotation), $"not finite at {p} {v}");
                maxAlt = MathF.Max(maxAlt, p.Y);
                maxSpeed = MathF.Max(maxSpeed, v.Length());
                if (flight.IsFlying) { airTime += 1f / 60f; flew = true; }
                if (until?.Invoke() == true) break;
            }
            InputFeed.ReleaseAllKeys();
        }
        // Up from the avenue and on along it, high over the blocks on either side, then down
        // onto it again as gently as the stick allows: nose down while the descent is slow.
        Fly(4f, null, KeyCode.W);
        Fly(12f, null);
        Assert.True(maxAlt - start.Y > 60f, $"climbed only {maxAlt - start.Y:0.0} m");
        // Steps one frame per call, so the choice of key follows the latest descent speed: at -3
        // m/s S is held, at -5 it is let go. It gives up after 2400 frames, or 40 seconds, and
        // three wheels on the ground count as landed.
        for (int i = 0; i < 60 * 40 && flight.myCar!.GroundedWheels < 3; i++)
            Fly(1f / 60f, null, body.Velocity.Y > -4f ? [KeyCode.S] : []);
        // Wheels down: wings in at once, and the brakes.
        run.Tap(KeyCode.G);
        Assert.False(InputManager.Instance!.isFly);
        Fly(2f, null, KeyCode.Space);
        Assert.True(flight.myCar!.GroundedWheels >= 3, "landed");
        Vector3 landed = body.Position;
        Fly(6f, null, KeyCode.W);
        Assert.True(Vector3.Distance(landed, body.Position) > 30f, $"drove only from {landed} to {body.Position}");
        Assert.True(flight.myCar!.GroundedWheels >= 3);
        Assert.Equal(WingStateHandler.FOLDSTATE.tucked, flight.myWings!.foldstate);
        // The climb and cruise last 16 seconds at most, so at least 4 must come from the descent.
        Assert.True(flew && airTime >= 20f, $"in the air {airTime:0.0} s");
        // The limit holds after the flight step; gravity in the same step adds at most g·dt.
        Assert.True(maxSpeed <= 47f + 9.81f * 0.02f + 0.01f, $"top speed {maxSpeed:0.00} m/s");
    }

    [Fact]
    public void DuringAJobTheRingShowsFromTheAirAGentleLandingOnItCountsAndAHardOneOnlyBounces()
    {
        using var run = new GameFlowHarness(_data);
        EnterLevel(run);
        FireMissionManager missions = FireMissionManager.Instance!;
        // A mission must be offered before it can be accepted, and ActiveFireGroup below is read
        // only once the mission is running.
        missions.PromptMission();
        missions.AcceptMission();
        run.Host.RunFrames(2);
        Assert.True(missions.IsInMission);
        Vector3 spot = missions.ActiveFireGroup!.GetComponent<ParkingSpot>()!.Position;
        LandingMarker landing = run.Ctx.ManagersRoot!.GetComponentInChildren<LandingMarker>()!;
        Assert.False(landing.Marker!.ActiveSelf);
        run.Tap(KeyCode.G);
        Assert.True(landing.Marker.ActiveSelf);
        // On the spot, or its copy past the wrap nearest the truck.
        Assert.True(run.Game.ActiveMapWrap.Delta(spot, landing.Marker.Transform.Position).Length() < 0.01f, $"ring at {landing.Marker.Transform.Position}, spot {spot}");

        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        var body = truck.SelfRigidbody!;
        // Puts the truck at a point with a given velocity and no spin, then steps until the
        // condition or the time is met. With held set, that velocity is written again on each
        // frame while no wheel touches, which cancels gravity; with null the truck falls freely.
        void Drop(Vector3 at, Vector3 velocity, Vector3? held, float seconds, Func<bool>? until = null)
        {
            body.Teleport(at, body.Rotation);
            body.Velocity = velocity;
            body.AngularVelocity = Vector3.Zero;
            for (int i = 0; i < (int)(seconds * 60f); i++)
            {
                if (held is { } v && truck.CarScript!.GetGroundedWheels() == 0) body.Velocity = v;
                run.Host.RunFrame();
                Assert.True(Vec3.IsFinite(body.Position) && Vec3.IsFinite(body.Velocity), $"not finite at {body.Position}");
                Assert.True(body.Position.Y > spot.Y - 1f, $"through the ground at {body.Position}");
                if (until?.Invoke() == true) return;
            }
        }

        // Let down onto the ring at 2 m/s after a moment in the air.
        Drop(spot + new Vector3(0f, 4f, 0f), Vector3.Zero, new Vector3(0f, -2f, 0f), 4f, () => landing.CleanLandings > 0);
        Assert.Equal(1, landing.CleanLandings);
        Assert.EndsWith(LandingMarker.BriefLine, missions.MissionBriefLabel!.Text);

        // Dropped hard from 40 m: it bounces and settles, never through the street, and does not count.
        Drop(spot + new Vector3(0f, 40f, 0f), new Vector3(0f, -30f, 8f), null, 4f);
        Assert.Equal(1, landing.CleanLandings);
    }
}
