using System.Numerics;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;
using Phase = Emberline.Game.Autopilot.Autopilot.Phase;

namespace Emberline.World.Tests.Autopilot;

/// <summary>
/// On the coast the first job lies out at the quay, and calls from there are turned down: the autopilot
/// then drives off toward the middle of the map's jobs, and keeps moving rather than standing in a lane.
/// </summary>
public sealed class AutopilotCruiseTests : AutopilotRunTest
{
    [Fact]
    public void AfterACallIsTurnedDownFarOutItDrivesTowardTheMiddleOfTheJobs()
    {
        using var run = new GameFlowHarness(Data);
        Game.Autopilot.Autopilot pilot = run.Ctx.Autopilot!;
        var answers = new List<string>();
        var lines = new List<string>();
        pilot.MapId = 1;
        pilot.JobReported = lines.Add;
        pilot.CallAnswered = (took, why) => answers.Add((took ? "took " : "declined ") + why);
        // The call after the quay is 1.6 km by road, too far for its time: with flying ruled out it is turned down.
        pilot.Tuning = pilot.Tuning with { LeastFlight = float.PositiveInfinity };
        pilot.Engage();
        FireMissionManager missions = FireMissionManager.Instance!;
        Vector3 Truck() => VehicleManager.Instance!.GetActiveVehicle()!.Container!.Transform.Position;
        string Describe() => $"{pilot.Status}, truck at {Truck()}; {string.Join("; ", answers)}; {string.Join("; ", lines)}; {pilot.History}";

        run.Host.RunUntil(() => missions.TotalJobsCompleted + missions.TotalJobsFailed >= 1 || lines.Count >= 1, 200f, Describe);
        run.Host.RunUntil(() => pilot.IsCruising || missions.IsInMission, 200f, Describe);
        Assert.True(pilot.IsCruising, "took another job before turning one down: " + Describe());
        Assert.StartsWith("declined", answers[^1], StringComparison.Ordinal);
        Assert.True(pilot.Hub >= 0);

        // Under way between jobs: it covers ground and stays on its wheels, without a job running.
        Vector3 from = Truck();
        run.Host.RunUntil(() => Vector3.Distance(Truck(), from) > 50f || missions.IsInMission, 60f, Describe);
        Assert.Equal(0, pilot.Flips);
    }

    // Stuck while cruising (behind a bus knocked across the street, say): with no job to lose it goes back
    // with the flip key well before the next call, which it would otherwise take where it cannot move.
    [Fact]
    public void StuckWhileCruisingItGoesBackBeforeTheNextCall()
    {
        using var run = new GameFlowHarness(Data);
        Game.Autopilot.Autopilot pilot = run.Ctx.Autopilot!;
        var notes = new List<string>();
        pilot.MapId = 1;
        pilot.Noted = notes.Add;
        pilot.Tuning = pilot.Tuning with { LeastFlight = float.PositiveInfinity };
        pilot.Engage();
        FireMissionManager missions = FireMissionManager.Instance!;
        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        string Describe() => $"{pilot.Status}, truck at {truck.Container!.Transform.Position}; {pilot.History}";
        run.Host.RunUntil(() => missions.TotalJobsCompleted + missions.TotalJobsFailed >= 1, 200f, Describe);
        run.Host.RunUntil(() => pilot.IsCruising || missions.IsInMission, 200f, Describe);
        Assert.True(pilot.IsCruising, Describe());

        // Held fast where it is.
        truck.SelfRigidbody!.IsKinematic = true;
        int failed = missions.TotalJobsFailed;
        run.Host.RunUntil(() => notes.Exists(n => n.Contains("back to the station", StringComparison.Ordinal)) || missions.IsInMission, 15f, Describe);
        Assert.Contains(notes, n => n.Contains("wedged: back to the station", StringComparison.Ordinal));
        Assert.False(missions.IsInMission, Describe());
        Assert.Equal(failed, missions.TotalJobsFailed);
    }

    // A call taken at speed whose way lies back down the street: a swing round from speed on the coast's
    // narrow streets ran the truck into the houses; it stops in the lane first and turns round in legs.
    [Fact]
    public void ACallTakenOnTheMoveWithTheWayBehindStopsBeforeTurningRound()
    {
        using var run = new GameFlowHarness(Data);
        Game.Autopilot.Autopilot pilot = run.Ctx.Autopilot!;
        var answers = new List<string>();
        pilot.MapId = 1;
        pilot.CallAnswered = (took, why) => answers.Add((took ? "took " : "declined ") + why);
        var notes = new List<string>();
        pilot.Noted = notes.Add;
        // As above: the call after the quay turned down, so the truck cruises.
        pilot.Tuning = pilot.Tuning with { LeastFlight = float.PositiveInfinity };
        pilot.Engage();
        FireMissionManager missions = FireMissionManager.Instance!;
        VehicleData truck = VehicleManager.Instance!.GetActiveVehicle()!;
        Vector3 Pos() => truck.Container!.Transform.Position;
        Vector3 Forward() => truck.Container!.Transform.Forward;
        float Speed() => Vector3.Dot(truck.SelfRigidbody!.Velocity, Forward());
        string Describe() => $"{pilot.Status}, truck at {Pos()} {Speed():0.0} m/s; {string.Join("; ", answers)}; {pilot.History}";

        run.Host.RunUntil(() => missions.TotalJobsCompleted + missions.TotalJobsFailed >= 1, 200f, Describe);
        run.Host.RunUntil(() => (pilot.IsCruising && Speed() > 8f) || missions.IsInMission, 200f, Describe);
        Assert.True(pilot.IsCruising, Describe());

        // Of the jobs whose route from here starts back the way the truck came, the shortest.
        RouteGuide guide = RouteGuide.Instance!;
        var route = new Route(128);
        int pick = -1;
        float shortest = float.PositiveInfinity;
        for (int i = 0; i < missions.FireGroups.Count; i++)
        {
            FireGroupHandler g = missions.FireGroups[i];
            Vector3 spot = g.GetComponent<ParkingSpot>()?.Position ?? g.GetMedianPosition();
            if (!guide.PlanRoute(Pos(), spot, route, guide.TruckVelocity) || route.Length > 700f) continue;
            route.PointAt(12f, out Vector3 dir);
            Vector3 f = Forward();
            if (dir.X * f.X + dir.Z * f.Z > -0.35f || route.Length >= shortest) continue;
            shortest = route.Length;
            pick = i;
        }
        Assert.True(pick >= 0, "no job behind: " + Describe());
        missions.LastPromptedMissionId = pick == 0 ? missions.FireGroups.Count - 1 : pick - 1;
        int answered = answers.Count;
        // Its reckoning of the call varies with the traffic; this one is taken however it is reckoned.
        pilot.Tuning = pilot.Tuning with { MaxDeclinesInRow = 0 };
        missions.PromptMission();
        run.Host.RunUntil(() => missions.IsInMission || answers.Count > answered, 10f, Describe);
        run.Host.RunUntil(() => missions.IsInMission, 3f, Describe);
        Assert.True(missions.IsInMission, Describe());
        // Reckoned with the turn round it will make.
        Assert.Contains("turning round first", answers[^1], StringComparison.Ordinal);
        int taken = notes.Count;

        // Braking straight: under walking pace before the nose has come 30° round.
        Vector3 heading = Forward();
        bool stopped = false, swung = false;
        run.Host.RunUntil(() =>
        {
            Vector3 f = Forward();
            swung |= !stopped && (f.X * heading.X + f.Z * heading.Z) < MathF.Cos(30f * MathF.PI / 180f);
            stopped |= MathF.Abs(Speed()) < 1f;
            return stopped || swung;
        }, 10f, Describe);
        Assert.False(swung, "swung round before stopping: " + Describe());

        // Then round in legs, or backed up the street when the way runs straight back along it, and away
        // along the route, on its wheels.
        float start = guide.RemainingDistance;
        run.Host.RunUntil(() => guide.RemainingDistance < start - 40f || pilot.Current != Phase.Driving, 45f, Describe);
        Assert.True(guide.RemainingDistance < start - 40f || pilot.Current is Phase.Parking or Phase.OnFoot, Describe());
        Assert.Contains(notes.Skip(taken), n => n.Contains("turning round", StringComparison.Ordinal) || n.Contains("backing out", StringComparison.Ordinal));
        Assert.Equal(0, pilot.Flips);
    }
}
