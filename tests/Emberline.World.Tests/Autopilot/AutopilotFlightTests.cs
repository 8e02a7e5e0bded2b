using System.Numerics;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;
using Phase = Emberline.Game.Autopilot.Autopilot.Phase;

namespace Emberline.World.Tests.Autopilot;

/// <summary>A call too far to drive in its time: the autopilot flies there, lands on the street by the spot and puts the fires out.</summary>
public sealed class AutopilotFlightTests : AutopilotRunTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AFarCallIsFlownLandedOnTheStreetAndCompleted(int map)
    {
        using var run = new GameFlowHarness(Data);
        Game.Autopilot.Autopilot pilot = run.Ctx.Autopilot!;
        var lines = new List<string>();
        var answers = new List<string>();
        pilot.MapId = map;
        pilot.JobReported = lines.Add;
        pilot.LandingReported = lines.Add;
        pilot.CallAnswered = (took, why) => answers.Add((took ? "took " : "declined ") + why);
        pilot.Engage();
        FireMissionManager missions = FireMissionManager.Instance!;
        string Describe() => $"{pilot.Status}, truck at {VehicleManager.Instance!.GetActiveVehicle()?.Container?.Transform.Position}, job {missions.TimeInMission:0}/{missions.MissionTotalTime:0} s; {string.Join("; ", answers)}; {string.Join("; ", lines)}; {pilot.History}";
        run.Host.RunUntil(() => pilot.Current == Phase.WaitForJob, 120f, Describe);

        // The call: the group whose fires lie 1.4–1.9 km away as the crow flies, far more by road.
        missions.PromptMission();
        Vector3 truck = VehicleManager.Instance!.GetActiveVehicle()!.Container!.Transform.Position;
        int far = -1;
        float best = 0f;
        for (int i = 0; i < missions.FireGroups.Count; i++)
        {
            Vector3 d = run.Game.ActiveMapWrap.Delta(truck, missions.FireGroups[i].GetMedianPosition());
            float crow = new Vector2(d.X, d.Z).Length();
            if (crow is > 1400f and < 1900f && crow > best)
            {
                best = crow;
                far = i;
            }
        }
        Assert.True(far >= 0, "no group at that distance");
        missions.LastPromptedMissionId = far == 0 ? missions.FireGroups.Count - 1 : far - 1;
        missions.PromptMission();

        run.Host.RunUntil(() => missions.IsInMission, 5f, Describe);
        Assert.True(answers.Count == 1 && answers[0].StartsWith("took", StringComparison.Ordinal) && answers[0].EndsWith(", flying", StringComparison.Ordinal), Describe());
        // Reckoned with the drive to the street it takes off from.
        Assert.Matches(@"taking off \d+ m on, flying$", answers[0]);
        run.Host.RunUntil(() => !missions.IsInMission, 200f, Describe);
        Assert.True(pilot.Landings >= 1, Describe());
        Assert.Equal(pilot.Landings, pilot.CleanLandings);
        Assert.Equal(0, pilot.Flips);
        Assert.True(missions.TotalJobsCompleted == 1, Describe());
    }
}
