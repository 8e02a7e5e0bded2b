using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;

namespace Emberline.Bench;

/// <summary>
/// The drive of <see cref="DriveScenario"/> with a fire job running: the call came, was accepted,
/// and the time, arrow, distance and brief change every frame as the truck drives on.
/// </summary>
public sealed class JobDriveScenario : IQuickScenario
{
    public string Name => "Level with the truck driving on a fire job";

    public void Build()
    {
        new DriveScenario().Build();
        FireMissionManager missions = FireMissionManager.Instance!;
        for (int i = 0; i < 3000 && !missions.IsMissionPrompted; i++) EngineLoop.Frame(1f / 60f);
        missions.AcceptMission();
        // Long enough that the job is still running at the end of any measured run.
        missions.MissionTotalTime = 100_000f;
        for (int i = 0; i < 120; i++) EngineLoop.Frame(1f / 60f);
    }
}
