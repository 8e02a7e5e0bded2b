using System.Numerics;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;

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
}
