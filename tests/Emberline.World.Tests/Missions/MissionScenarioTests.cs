/*
 * Plays a whole fire job in the real scene, once to completion and once until the time runs out,
 * then starts the game again on the same data folder to see that the result was kept. A shared
 * helper clicks from the first screen into the level and waits for the radio call; each test then
 * accepts the call in its own way and follows the job to its end. The first harness is disposed
 * before the second is built, so the second start reads what the first left on disk. The managers
 * are reached through static Instance properties, which have to be read again after each start.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Save;
using Emberline.Game.Firefighting;
using Emberline.Game.Guidance;
using Emberline.Game.Vehicles;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;
using Stage = Emberline.Game.Firefighting.FireMissionManager.Stage;

namespace Emberline.World.Tests.Missions;

/// <summary>Whole jobs on map 0 of the real scene, from the radio call to the saved result and a second start.</summary>
public sealed class MissionScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the Guid gives every test its
    /// own folder, while the two starts inside one test share it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-job-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // InputFeed is static, so a key still held when a test fails would otherwise stay down for
        // the next test.
        InputFeed.ReleaseAll();
        // A folder that was never created or a file still in use raises an IOException, which is
        // swallowed so that cleaning up cannot fail a test.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static FireMissionManager EnterLevelAndWaitForTheCall(GameFlowHarness run)
    {
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        FireMissionManager missions = FireMissionManager.Instance!;
        Assert.Same(run.Ctx.FireGroups[0], missions.FireGroups);
        // The call must not come before 10 s, as the next check demands, so the 11 s limit leaves
        // one second of slack. The message is built only on failure and shows how far the clock
        // had got.
        run.Host.RunUntil(() => missions.IsMissionPrompted, 11f, () => $"no call after {missions.TimeSinceLastMissionPrompt} s");
        Assert.True(missions.TimeSinceLastMissionPrompt >= 10f);
        Assert.True(run.Ctx.JobPrompt!.ActiveInHierarchy);
        Assert.Equal(MissionTexts.RadioText(missions.LastPromptedMissionId), run.Ctx.JobPromptLabel!.Text);
        Assert.True(run.Ctx.JobHints[0].ActiveInHierarchy);
        return missions;
    }

    /// <summary>The truck at the group's kerb, the driver's door toward the fires.</summary>
    private static void ParkAt(GameFlowHarness run, FireGroupHandler group)
    {
        Vector3 park = group.GetComponent<ParkingSpot>()!.Position;
        Vector3 toFire = group.MedianPosition - park;
        // Atan2(X, Z) gives the yaw toward the fires, with zero along +Z, and the extra 90 degrees
        // puts the truck side-on to them. Fires straight along +X give Atan2(1, 0) = 90, so the
        // truck is set down at a heading of 180.
        float heading = MathF.Atan2(toFire.X, toFire.Z) * MathX.Rad2Deg + 90f;
        // The active vehicle is placed at the kerb instead of being driven there; the second of
        // play that follows gives the mission time to notice it before the caller reads the brief.
        VehicleManager.Instance!.SpawnVehicle(VehicleManager.Instance.GetActiveVehicle(), park, Quat.Euler(0f, heading, 0f));
        run.Host.RunFor(1f);
    }

    [Fact]
    public void ACallTakenWithTheKeyIsCompletedOnFootAndTheTotalIsThereAtTheNextStart()
    {
        using (var run = new GameFlowHarness(_data))
        {
            FireMissionManager missions = EnterLevelAndWaitForTheCall(run);
            run.Tap(KeyCode.LeftShift);
            Assert.True(missions.IsInMission);
            FireGroupHandler group = missions.ActiveFireGroup!;
            Assert.True(group.GameObject.ActiveInHierarchy);
            Assert.True(run.Ctx.JobTime!.ActiveInHierarchy && run.Ctx.JobArrow!.ActiveInHierarchy && run.Ctx.JobBrief!.ActiveInHierarchy);
            Assert.Equal(MissionTexts.FollowArrow, run.Ctx.JobBriefLabel!.Text);
            // The guide has to lead to the very spot that ParkAt uses next, or the brief would not
            // move on to parking.
            Assert.Same(group.GetComponent<ParkingSpot>(), RouteGuide.Instance!.ActiveSpot);

            ParkAt(run, group);
            Assert.Equal(MissionTexts.ParkAndGetOut, run.Ctx.JobBriefLabel.Text);
            Assert.True(run.Ctx.JobHints[1].ActiveInHierarchy);
            run.Tap(KeyCode.C);
            Assert.False(run.Game.IsInVehicleMode);
            Assert.Equal(MissionTexts.AimHose, run.Ctx.JobBriefLabel.Text);
            run.Tap(KeyCode.Q);
            Assert.Equal(MissionTexts.PutOutFires, run.Ctx.JobBriefLabel.Text);

            // Water on every fire until the group is out.
            GameObject jet = run.Ctx.Player!.GameObject;
            // The hits are handed to each burning fire before every frame, with the player's
            // object as their source, so the result does not depend on where the hose points.
            run.Host.BeforeFrame = _ =>
            {
                foreach (FireHandler f in group.Fires)
                    if (!f.IsFireExtinguished) f.OnParticleCollision(jet);
            };
            try
            {
                run.Host.RunUntil(() => !missions.IsInMission, 60f, () => $"stage {(Stage)missions.JobState}");
            }
            finally
            {
                // The hook is cleared even when the wait above times out, so no later frame goes
                // on putting water on the group.
                run.Host.BeforeFrame = null;
            }
            Assert.Equal(FireMissionManager.CompletedMessage, run.Ctx.Messages!.MessageLabel!.Text);
            Assert.False(run.Ctx.Player.IsHoseActive);
            Assert.Equal(1, SaveDataManager.Instance!.PlayerAnalytics.TotalJobsCompleted);
            // The last hint is looked for one frame after the completed message.
            run.Host.RunFrame();
            Assert.True(run.Ctx.JobHints[3].ActiveInHierarchy);
            run.Tap(KeyCode.C);
            Assert.Equal(Stage.Idle, (Stage)missions.JobState);
        }

        using var again = new GameFlowHarness(_data);
        Assert.Equal(1, FireMissionManager.Instance!.TotalJobsCompleted);
        // One finished job brings the second vehicle one job closer: if it needs 5, then 4 remain.
        // This shows that the loaded total also feeds the unlock count.
        Assert.Equal(VehicleManager.Instance!.Vehicles[1].JobsNeededToUse - 1, VehicleManager.Instance.JobsNeededVehicle(1));
    }

    [Fact]
    public void ACallTakenWithTheMouseFailsWhenTheTimeRunsOutAndTheFailureIsThereAtTheNextStart()
    {
        using (var run = new GameFlowHarness(_data))
        {
            FireMissionManager missions = EnterLevelAndWaitForTheCall(run);
            run.Click(Screen.Ingame, Action.AcceptMission);
            Assert.True(missions.IsInMission);
            Assert.False(run.Game.IsBackButtonBusy);

            // Close to the end of the time allowed: the clock shows the last seconds, then the job fails.
            missions.TimeInMission = missions.MissionTotalTime - 3f;
            run.Host.RunFrame();
            Assert.Equal("00:02", run.Ctx.JobTimeLabel!.Text);
            run.Host.RunFor(3.1f);
            Assert.False(missions.IsInMission);
            Assert.Equal("Job Failed!\nYou ran out of time!", run.Ctx.Messages!.MessageLabel!.Text);
            Assert.False(run.Ctx.JobTime!.ActiveInHierarchy);
            Assert.Equal(1, SaveDataManager.Instance!.PlayerAnalytics.TotalJobsFailed);

            // The back key is the pause key again.
            run.Tap(KeyCode.Escape);
            Assert.True(run.Game.IsPaused);
        }

        using var again = new GameFlowHarness(_data);
        Assert.Equal(1, FireMissionManager.Instance!.TotalJobsFailed);
        Assert.Equal(0, FireMissionManager.Instance.TotalJobsCompleted);
    }
}
