using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;

namespace Emberline.World.Tests.Autopilot;

/// <summary>
/// The coast's quay street runs along the water with nothing at its edge. A truck there facing away from
/// its route must come round without running off into the water; and a job the water ends is a failed job.
/// </summary>
public sealed class AutopilotQuayTests : AutopilotRunTest
{
    // Where a flight to the harbour fire leaves the truck: on the quay street, nose north, the route south.
    private static readonly Vector3 QuaySpot = new(496f, 0f, 305f);
    private const float QuayHeading = 11f;

    private sealed record Setup(GameFlowHarness Run, Game.Autopilot.Autopilot Pilot, FireMissionManager Missions, VehicleData Truck, List<string> Lines, Func<string> Describe);

    /// <summary>The first call put aside, the truck stood at the quay, and a call whose way leads back down the quay taken.</summary>
    private Setup StartAtTheQuay(GameFlowHarness run)
    {
        Game.Autopilot.Autopilot pilot = run.Ctx.Autopilot!;
        var lines = new List<string>();
        pilot.MapId = 1;
        pilot.JobReported = lines.Add;
        pilot.Engage();
        FireMissionManager missions = FireMissionManager.Instance!;
        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        Vector3 Pos() => truck.Container!.Transform.Position;
        string Describe() => $"{pilot.Status}, truck at {Pos()}; {string.Join("; ", lines)}; {pilot.History}";

        // In the street, before the first call: that call (which shuffles the list) is put aside unseen.
        run.Host.RunUntil(() => pilot.Current == Game.Autopilot.Autopilot.Phase.WaitForJob, 30f, Describe);
        Assert.False(missions.IsMissionPrompted || missions.IsInMission, Describe());
        missions.PromptMission();
        missions.DeclineMission();

        Assert.True(PhysicsWorld.Raycast(QuaySpot with { Y = 80f }, -Vector3.UnitY, out RaycastHit ground, 120f), "no ground at the quay");
        Transform t = truck.Container!.Transform;
        t.Position = ground.Point + Vector3.UnitY * 1.2f;
        float h = QuayHeading * MathF.PI / 180f;
        t.Forward = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        truck.SelfRigidbody!.Velocity = Vector3.Zero;
        truck.SelfRigidbody.AngularVelocity = Vector3.Zero;
        run.Host.RunFrames(60);

        // Of the jobs whose route runs back down the quay (south, to the bridge), the shortest.
        RouteGuide guide = RouteGuide.Instance!;
        var probe = new Route(128);
        int pick = -1;
        float shortest = float.PositiveInfinity;
        for (int i = 0; i < missions.FireGroups.Count; i++)
        {
            if (!guide.PlanRoute(Pos(), Spot(missions.FireGroups[i]), probe, Vector3.Zero) || probe.Length >= shortest) continue;
            probe.PointAt(12f, out Vector3 dir);
            if (Vector3.Dot(dir, t.Forward) > -0.5f) continue;
            shortest = probe.Length;
            pick = i;
        }
        Assert.True(pick >= 0, "no job back down the quay: " + Describe());
        missions.LastPromptedMissionId = pick == 0 ? missions.FireGroups.Count - 1 : pick - 1;
        // Taken and driven however it is reckoned: this is about the driving.
        pilot.Tuning = pilot.Tuning with { MaxDeclinesInRow = 0, LeastFlight = float.PositiveInfinity };
        missions.PromptMission();
        run.Host.RunUntil(() => missions.IsInMission, 5f, Describe);
        Assert.True(missions.IsInMission, Describe());
        run.Host.RunFrames(2);
        Route route = RouteGuide.Instance!.Route;
        route.PointAt(12f, out Vector3 way);
        Assert.True(Vector3.Dot(way, t.Forward) < -0.5f, $"the route does not start behind the truck: {route.Point(0)} {route.Point(1)} {route.Point(2)} {t.Forward}; " + Describe());
        return new Setup(run, pilot, missions, truck, lines, Describe);
    }

    private static Vector3 Spot(FireGroupHandler g) => g.GetComponent<ParkingSpot>()?.Position ?? g.GetMedianPosition();

    [Fact]
    public void FacingAwayFromItsRouteOnTheQuayItComesRoundWithoutGoingInTheWater()
    {
        using var run = new GameFlowHarness(Data);
        Setup s = StartAtTheQuay(run);
        WaterCollisionHandler water = s.Truck.Container!.GetComponent<WaterCollisionHandler>()!;
        RouteGuide guide = RouteGuide.Instance!;
        float start = guide.RemainingDistance;
        bool wet = false;
        run.Host.RunUntil(() =>
        {
            wet |= water.touched || run.Game.IsEnteringLevel;
            return wet || guide.RemainingDistance < start - 60f;
        }, 60f, s.Describe);
        Assert.False(wet, "ran into the water: " + s.Describe());
        Assert.True(guide.RemainingDistance < start - 60f, s.Describe());
        Assert.Equal(0, s.Pilot.Flips);
    }

    [Fact]
    public void AJobTheWaterEndsIsReportedFailed()
    {
        using var run = new GameFlowHarness(Data);
        Setup s = StartAtTheQuay(run);
        WaterCollisionHandler water = s.Truck.Container!.GetComponent<WaterCollisionHandler>()!;
        int failed = s.Missions.TotalJobsFailed;

        // Held under the harbour's surface until the game takes the truck back to the station.
        Vector3 sea = new(440f, -3f, 300f);
        run.Host.BeforeFrame = _ =>
        {
            s.Truck.Container.Transform.Position = sea;
            s.Truck.SelfRigidbody!.Velocity = Vector3.Zero;
        };
        try
        {
            run.Host.RunUntil(() => run.Game.IsEnteringLevel, 5f, s.Describe);
        }
        finally
        {
            run.Host.BeforeFrame = null;
        }
        run.Host.RunUntil(() => s.Lines.Count > 0, 5f, s.Describe);
        Assert.Equal(failed + 1, s.Missions.TotalJobsFailed);
        Assert.StartsWith("job 1 failed in ", s.Lines[0], StringComparison.Ordinal);
        Assert.Equal(1, s.Pilot.JobsFailed);
    }
}
