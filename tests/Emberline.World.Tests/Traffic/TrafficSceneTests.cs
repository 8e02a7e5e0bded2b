/*
 * Plays the game through GameFlowHarness from the first consent screen into a level and checks the
 * AI traffic there. The test checks the prefilled car count, moves the active truck behind a car
 * chosen by FindInnerLaneCar, then expects the siren to cause a lane change and car parts to be
 * drawn. Each step builds on the state left by the one before, and the traffic and vehicle
 * singletons are read only after EnterLevel has run.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Traffic;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Traffic;

public sealed class TrafficSceneTests : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each test instance its own folder, so data from one run can't affect
    /// another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-traffic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        // A missing or locked folder raises an IOException, which is swallowed so that cleanup
        // can't fail the test.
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

    private static int CarsNear(TrafficLaneManager traffic, Vector3 at, float radius)
    {
        int n = 0;
        // Cars with a null LaneRecord or a CalculationMode above 2 are not counted.
        foreach (CarData car in traffic.CarObjects)
            if (car.LaneRecord is { CalculationMode: <= 2 } && Vector3.Distance(car.VehicleObj.Transform.Position, at) < radius) n++;
        return n;
    }

    [Fact]
    public void LevelEntryFillsTheCityAndTheCameraDrivingDownAnAvenueSeesCarsThatGiveWayToTheSiren()
    {
        using var run = new GameFlowHarness(_data);
        EnterLevel(run);
        TrafficLaneManager traffic = TrafficLaneManager.Instance!;
        Assert.Equal(traffic.PrefillCount(0), traffic.TotalAIVehicles);
        // The floor stops the equality above from passing with both counts at zero.
        Assert.True(traffic.TotalAIVehicles >= 150);
        Assert.Contains(run.Ctx.CameraCarrier!, traffic.TrafficMonitoredTransforms);

        // Put the truck behind a car in the inner lane of an avenue, siren on, and follow it.
        VehicleManager roster = VehicleManager.Instance!;
        VehicleData truck = roster.GetActiveVehicle()!;
        (Road road, Lane lane, AIVehicleLaneData rec) = FindInnerLaneCar(traffic);
        // Progress is a fraction of the lane, so 28 units become 0.2 on a lane 140 long. On one 80
        // long they become 0.35, which would put a car at 0.3 below zero, hence the clamp.
        float back = 28f / lane.Bezier!.GetLength(10, false);
        Vector3 at = lane.Bezier.GetPosition(Math.Max(0f, rec.VehicleProgress - back), true) + new Vector3(0f, 0.6f, 0f);
        float heading = Vec3.Heading(Vector3.Transform(Vec3.Forward, lane.Bezier.GetDirection(rec.VehicleProgress)));
        roster.SpawnVehicle(truck, at, Quat.Euler(0f, heading, 0f));
        run.Host.RunFor(1.5f);
        Assert.True(CarsNear(traffic, truck.Container!.Transform.Position, 200f) >= 1);

        // Taken before the siren starts, so earlier lane changes don't satisfy the wait.
        int changes = traffic.TotalLaneChanges;
        run.Tap(KeyCode.Q);
        Assert.True(roster.IsActiveVehicleSirenOn());
        run.Host.RunUntil(() => traffic.TotalLaneChanges > changes, 6f, () => $"no car moved over on {road.RoadObj?.Name}");

        DynamicBatch bodies = run.Ctx.TrafficBodies!;
        bodies.Rebuild();
        Assert.True(bodies.DrawnMembers > 0, "no car part in view");
    }

    // An avenue lane 1 car with room beside it in lane 0, not too close to either end of its lane
    // (a block of an avenue, from one side street to the next).
    private static (Road, Lane, AIVehicleLaneData) FindInnerLaneCar(TrafficLaneManager traffic)
    {
        foreach (Road road in traffic.ActiveMapTrafficData!.RoadData)
        {
            // The lane count check also makes Lanes[1] and Lanes[0] valid below.
            if (road.IntersectionID >= 0 || road.LaneCount < 2) continue;
            Lane lane = road.Lanes[1];
            if (lane.Bezier!.GetLength(10, false) < 80f) continue;
            foreach (AIVehicleLaneData rec in lane.ActiveAIVehicles)
            {
                if (rec.VehicleProgress is < 0.3f or > 0.6f) continue;
                bool room = true;
                // Lane 1's length scales both lanes' progress: a difference of 0.1 on 100 units is
                // a gap of 10, too little. An empty lane 0 leaves room true.
                foreach (AIVehicleLaneData other in road.Lanes[0].ActiveAIVehicles)
                    room &= MathF.Abs(other.VehicleProgress - rec.VehicleProgress) * lane.Bezier.GetLength(10, false) > 35f;
                bool alone = true;
                // The candidate is exempt because its gap to itself is zero.
                foreach (AIVehicleLaneData other in lane.ActiveAIVehicles)
                    alone &= other == rec || MathF.Abs(other.VehicleProgress - rec.VehicleProgress) * lane.Bezier.GetLength(10, false) > 30f;
                if (room && alone) return (road, lane, rec);
            }
        }
        throw new InvalidOperationException("no car in an inner lane");
    }
}
