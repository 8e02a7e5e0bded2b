using Emberline.Game.Core.Save;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;

namespace Emberline.World.Tests.Autopilot;

/// <summary>The game as a whole: the autopilot plays a real radio job from the menu to the end, with traffic.</summary>
public sealed class AutopilotLoopTests : AutopilotRunTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ItCompletesRadioJobsInTimeAndTheTotalIsReadBackAtTheNextStart(int map)
    {
        var lines = new List<string>();
        int completed;
        using (var run = new GameFlowHarness(Data))
        {
            Game.Autopilot.Autopilot pilot = run.Ctx.Autopilot!;
            pilot.MapId = map;
            pilot.JobReported = lines.Add;
            pilot.Engage();
            FireMissionManager missions = FireMissionManager.Instance!;
            string Describe() => $"{pilot.Status}, truck at {VehicleManager.Instance!.GetActiveVehicle()?.Container?.Transform.Position}, job {missions.TimeInMission:0}/{missions.MissionTotalTime:0} s; jobs: {string.Join("; ", lines)}; {pilot.History}";

            run.Host.RunUntil(() => missions.IsInMission, 300f, Describe);
            Assert.Equal(map, run.Game.ActiveMapID);
            Assert.True(run.Ctx.Traffic is { TotalAIVehicles: > 0 }, "no traffic on the map");
            // It takes the calls it judges it can make; one of the first five it takes must be completed in its time.
            run.Host.RunUntil(() => missions.TotalJobsCompleted >= 1 || lines.Count >= 5, 1500f, Describe);
            Assert.True(missions.TotalJobsCompleted >= 1, Describe());
            Assert.Contains(lines, l => l.Contains(" completed in ", StringComparison.Ordinal));
            run.Host.RunUntil(() => run.Game.IsInVehicleMode && !missions.IsInMission, 60f, Describe);
            Assert.Equal(0, pilot.Flips);
            completed = missions.TotalJobsCompleted;
        }
        using (var again = new GameFlowHarness(Data))
        {
            Assert.Equal(completed, SaveDataManager.Instance!.PlayerAnalytics.TotalJobsCompleted);
            Assert.Equal(completed, FireMissionManager.Instance!.TotalJobsCompleted);
        }
    }
}
