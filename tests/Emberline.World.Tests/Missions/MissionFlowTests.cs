/*
 * Checks the whole course of a fire job: when calls come and in what order, the time allowed, the
 * tutorial's stages and hints, success and failure, the saved totals, garbage made per frame, and
 * calls per map. The tests drive a MissionFixture by moving the truck, changing the player's mode
 * and running frames, then read the stage, labels and counters. Many assertions depend on earlier
 * steps in the same test, because the stage and the hints build on each other.
 */
using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Game.Core.Save;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;
using Stage = Emberline.Game.Firefighting.FireMissionManager.Stage;

namespace Emberline.World.Tests.Missions;

public sealed class MissionFlowTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test case, since xUnit makes a new instance each time. Fixtures
    /// within one test share it, which the test of saved totals relies on.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-jobs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A seed whose first draw from [0, n) is <paramref name="wanted"/>.</summary>
    private static int SeedDrawing(int wanted, int n)
    {
        // Tries seeds from 1 upwards with no upper limit, so the wanted number must lie in [0, n)
        // or the search does not end. It reseeds the shared generator each time; the fixture is
        // then started with the seed found.
        for (int seed = 1; ; seed++)
        {
            Rng.Init(seed);
            if (Rng.Range(0, n) == wanted) return seed;
        }
    }

    [Fact]
    public void CallsFollowTheShuffledListFromTheFirstDraw()
    {
        // With a first draw of 3 among four groups, the calls run 0, 1, 2, 3 and then start again
        // at 0.
        using var f = new MissionFixture(_data, groups: 4, seed: SeedDrawing(3, 4));
        var offered = new List<int>();
        var order = new List<FireGroupHandler>();
        for (int i = 0; i < 5; i++)
        {
            f.Missions.PromptMission();
            // The order is taken after the first call because that call does the shuffling; the
            // last check shows that later calls leave it alone.
            if (i == 0) order.AddRange(f.Missions.FireGroups);
            offered.Add(f.Missions.LastPromptedMissionId);
            f.Missions.DeclineMission();
        }
        Assert.Equal([0, 1, 2, 3, 0], offered);
        // Shuffled once: the same groups, and the order stays as the first call left it.
        Assert.Equal(f.Groups.OrderBy(g => g.Name), order.OrderBy(g => g.Name));
        Assert.Equal(order, f.Missions.FireGroups);
    }

    [Fact]
    public void FromThePlaceTwelveOnEveryCallReadsTheGenericText()
    {
        using var f = new MissionFixture(_data, groups: 14, fires: 1);
        var texts = new string[14];
        for (int i = 0; i < 14; i++)
        {
            f.Missions.PromptMission();
            // Stored under the call's place in the list, not in the order offered, as the first
            // call can start anywhere.
            texts[f.Missions.LastPromptedMissionId] = f.PromptLabel.Text;
            f.Missions.DeclineMission();
        }
        Assert.Equal("[FFAA11]Calling all units![-] Office-block fire reported on Westhill Road.", texts[0]);
        Assert.Equal("Fire reported near Brighton Bay! [FFAA11]Awaiting immediate response![-]", texts[11]);
        // Twelve places have a text of their own and the last two share the generic one, so 13
        // distinct texts less one makes 12.
        Assert.Equal(12, texts.Distinct().Count() - 1);
        Assert.All(texts[12..], t => Assert.Equal(MissionTexts.GenericRadioText, t));
    }

    [Fact]
    public void TheFirstCallComesAtTenSecondsADeclinedOneSeventySecondsLaterAndAPauseWithdrawsIt()
    {
        using var f = new MissionFixture(_data);
        // Each delay is bracketed: nothing after 9.9 seconds, the call by 10.1. The 70 and 5
        // second waits below are tested in the same way.
        f.Host.RunFor(9.9f);
        Assert.False(f.Missions.IsMissionPrompted);
        f.Host.RunFor(0.2f);
        Assert.True(f.PromptShown);
        Assert.Equal(Stage.Prompted, f.Stage);
        Assert.Equal("0", f.Hints);
        int first = f.Missions.LastPromptedMissionId;

        f.Missions.DeclineMission();
        Assert.False(f.PromptShown);
        Assert.Equal("", f.Hints);
        f.Host.RunFor(69.9f);
        Assert.False(f.Missions.IsMissionPrompted);
        f.Host.RunFor(0.2f);
        Assert.True(f.Missions.IsMissionPrompted);

        // Pausing withdraws the call; the next one in the list comes 5 s after play resumes.
        int second = f.Missions.LastPromptedMissionId;
        Assert.NotEqual(first, second);
        f.Pause(true);
        Assert.False(f.PromptShown);
        Assert.Equal(Stage.Idle, f.Stage);
        // Withdrawing the call puts the timer at 70, and the next call comes 5 seconds of play
        // later.
        Assert.Equal(70f, f.Missions.TimeSinceLastMissionPrompt);
        Assert.Equal("", f.Hints);
        // Twenty seconds of pause must not count: after resuming there is still no call at 4.9
        // seconds.
        f.Host.RunFor(20f);
        f.Pause(false);
        f.Host.RunFor(4.9f);
        Assert.False(f.Missions.IsMissionPrompted);
        f.Host.RunFor(0.2f);
        Assert.True(f.Missions.IsMissionPrompted);
        // The list wraps round: with four groups, call 3 is followed by call 0.
        Assert.Equal((second + 1) % f.Groups.Count, f.Missions.LastPromptedMissionId);
    }

    /// <summary>
    /// The rows agree with 30 s, plus 45 s per 1000 m, plus 10 s a fire. For 1000 m and 3 fires
    /// that is 30 + 45 + 30 = 105; for 2500 m and 2 fires the distance counts as 2000, so 30 + 90 +
    /// 20 = 140.
    /// </summary>
    [Theory]
    [InlineData(1000f, 3, 105f)]
    [InlineData(0f, 1, 40f)]
    [InlineData(2500f, 2, 140f)]
    public void TheTimeAllowedGrowsWithTheDistanceUpTo2000MetresAndTenSecondsAFire(float metres, int fires, float expected)
    {
        using var f = new MissionFixture(_data, groups: 1, fires: fires);
        f.RunUntilPrompt();
        // The only group stands at x = 1000, so this puts the truck the given distance away. It
        // has to happen before accepting, which fixes the time allowed.
        f.Truck.Transform.Position = new Vector3(1000f - metres, 0f, 0f);
        f.Missions.AcceptMission();
        Assert.Equal(expected, f.Missions.MissionTotalTime, 3);
        Assert.True(f.Missions.MissionTimeContainer!.ActiveSelf);
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.99 shows as 00:59. Minutes do not roll over into
    /// hours: 6000 s is 100:00.
    /// </summary>
    [Theory]
    [InlineData(59.99f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(83.7f, "01:23")]
    [InlineData(5.2f, "00:05")]
    public void TimesShowWholeMinutesAndSecondsOfAtLeastTwoDigits(float seconds, string shown)
    {
        Assert.Equal(shown, FireMissionManager.FormatTime(seconds));
        // Time is read from MissionTexts only after Prepare, and must match FormatTime for the
        // same value.
        MissionTexts.Prepare();
        Assert.Equal(shown, MissionTexts.Time(seconds));
    }

    /// <summary>
    /// The decimal goes by the rounded value: 999.96 would round to 1000.0, so it shows as 1000m
    /// without one. Halves round up, as 12.25 gives 12.3m.
    /// </summary>
    [Theory]
    [InlineData(87.5f, "87.5m")]
    [InlineData(1250f, "1250m")]
    [InlineData(999.96f, "1000m")]
    [InlineData(0.04f, "0.0m")]
    [InlineData(12.25f, "12.3m")]
    public void DistancesShowOneDecimalBelowAKilometreAndNoneFromThere(float metres, string shown)
    {
        MissionTexts.Prepare();
        Assert.Equal(shown, MissionTexts.Distance(metres));
    }

    [Fact]
    public void TheTutorialLeadsFromTheCallToTheFireAndBackIntoTheTruck()
    {
        using var f = new MissionFixture(_data);
        FireGroupHandler group = f.AcceptFirstCall();
        Assert.Equal(Stage.Driving, f.Stage);
        Assert.Equal(MissionTexts.FollowArrow, f.Brief.Text);
        Assert.Equal("", f.Hints);

        // Near the fire but still short of parking: nothing changes. Off the ground: land.
        f.TruckAt(group, 150f);
        Assert.Equal(Stage.Driving, f.Stage);
        Assert.Equal(MissionTexts.FollowArrow, f.Brief.Text);
        // In the air at 100 m the player is told to land; the flag goes back before the truck
        // moves closer, since parking is only asked for on the ground.
        f.Input.vehicleGrounded = false;
        f.TruckAt(group, 100f);
        Assert.Equal(MissionTexts.Land, f.Brief.Text);
        Assert.Equal("5", f.Hints);
        f.Input.vehicleGrounded = true;
        f.TruckAt(group, 60f);
        Assert.Equal(Stage.Park, f.Stage);
        Assert.Equal(MissionTexts.ParkAndGetOut, f.Brief.Text);
        Assert.Equal("1", f.Hints);

        f.GetOut();
        Assert.Equal(Stage.AimHose, f.Stage);
        Assert.Equal(MissionTexts.AimHose, f.Brief.Text);
        Assert.Equal("2", f.Hints);
        f.Fireman.ToggleHose();
        f.Host.RunFrame();
        Assert.Equal(Stage.Spraying, f.Stage);
        Assert.Equal(MissionTexts.PutOutFires, f.Brief.Text);
        Assert.Equal("", f.Hints);

        f.PutOutFires(group);
        Assert.False(f.Missions.IsInMission);
        Assert.False(f.Fireman.IsHoseActive);
        Assert.Equal(FireMissionManager.CompletedMessage, f.Message);
        Assert.False(f.Missions.MissionBriefContainer!.ActiveSelf);
        // All groups are asked to despawn, not just the one that burned.
        Assert.All(f.Groups, g => Assert.True(g.WantDespawn));
        Assert.Equal(1, SaveDataManager.Instance!.PlayerAnalytics.TotalJobsCompleted);
        // The count of jobs still needed goes below zero: for vehicle 0 one completed job gives
        // -1, which the factor turns into 1.
        Assert.Equal(1, VehicleManager.Instance!.JobsNeededVehicle(0) * -1);

        // On foot after the job: the result hint stays and no call comes until the player is back in.
        f.Host.RunFrame();
        Assert.Equal(Stage.Handled, f.Stage);
        Assert.Equal("3", f.Hints);
        f.Host.RunFor(60f);
        Assert.False(f.Missions.IsMissionPrompted);
        Assert.Equal("3", f.Hints);
        f.GetIn();
        Assert.Equal(Stage.Idle, f.Stage);
        Assert.Equal("", f.Hints);
        Assert.True(f.Missions.HasCompletedTutorial);
    }

    [Fact]
    public void AfterTheTutorialArrivingShowsNoParkBriefAndAnAcceptNearTheFireKeepsTheLastBrief()
    {
        using var f = new MissionFixture(_data);
        // Set by hand to skip the tutorial, so arriving at 40 m keeps the follow-the-arrow brief
        // and the Driving stage, where the tutorial would have asked the player to park.
        f.Missions.HasCompletedTutorial = true;
        FireGroupHandler group = f.AcceptFirstCall();
        f.TruckAt(group, 40f);
        Assert.Equal(MissionTexts.FollowArrow, f.Brief.Text);
        Assert.Equal(Stage.Driving, f.Stage);
        Assert.Equal("", f.Hints);
        f.GetOut();
        // Getting out still changes the brief, but with the tutorial done no hint goes with it.
        Assert.Equal(MissionTexts.AimHose, f.Brief.Text);
        Assert.Equal("", f.Hints);

        f.PutOutFires(group);
        f.GetIn();
        f.Missions.HasCompletedTutorial = false;
        f.RunUntilPrompt();
        // The offered group is not active yet, so it is found through its place in the manager's
        // list.
        f.TruckAt(f.Missions.FireGroups[f.Missions.LastPromptedMissionId], 120f);
        f.Missions.AcceptMission();
        f.Host.RunFrame();
        // Accepting 120 m from the fire leaves the job in Accepted, and the brief still shows the
        // last text of the job before.
        Assert.Equal(MissionTexts.AimHose, f.Brief.Text);
        Assert.Equal(Stage.Accepted, f.Stage);
    }

    [Fact]
    public void RunningOutOfTimeFailsWithTheReasonTurnsTheHoseOffAndCountsTheFailure()
    {
        using var f = new MissionFixture(_data);
        FireGroupHandler group = f.AcceptFirstCall();
        f.TruckAt(group, 30f);
        f.GetOut();
        f.Fireman.ToggleHose();
        float total = f.Missions.MissionTotalTime;
        // The label counts down: it shows the time allowed less the time already spent.
        Assert.Equal(FireMissionManager.FormatTime(total - f.Missions.TimeInMission), f.Time.Text);
        // One second more than the whole allowance is enough, as some of it has already been used.
        f.Host.RunUntil(() => !f.Missions.IsInMission, total + 1f);
        Assert.Equal("Job Failed!\nYou ran out of time!", f.Message);
        Assert.False(f.Fireman.IsHoseActive);
        Assert.Equal(1, SaveDataManager.Instance!.PlayerAnalytics.TotalJobsFailed);
        // The result hint needs one more frame. It stays because the player is on foot.
        f.Host.RunFrame();
        Assert.Equal("4", f.Hints);
        Assert.Equal(Stage.Handled, f.Stage);
    }

    [Fact]
    public void LeavingTheLevelOrResettingTheTruckFailsARunningJobSilentlyAndOtherwiseOnlyCleansUp()
    {
        using var f = new MissionFixture(_data);
        f.AcceptFirstCall();
        // Cleaning up the level fails the running job and adds to both totals, but shows no
        // message and leaves the run of failures at 0.
        f.Game.CleanupLevel();
        Assert.False(f.Missions.IsInMission);
        Assert.Equal("", f.Message);
        Assert.Equal(1, f.Missions.TotalJobsFailed);
        Assert.Equal(1, SaveDataManager.Instance!.PlayerAnalytics.TotalJobsFailed);
        Assert.Equal(0, f.Missions.MissionFailsInRow);

        // The first clean-up set these flags, so they are cleared to show that the second one sets
        // them again.
        foreach (FireGroupHandler g in f.Groups) g.WantDespawn = false;
        // No job is running now, so this must not count another failure.
        VehicleManager.Instance!.cleanUp();
        Assert.Equal(1, f.Missions.TotalJobsFailed);
        Assert.All(f.Groups, g => Assert.True(g.WantDespawn));
    }

    [Fact]
    public void TwoJobsLostInARowBringTheHintsBackAndACompletedJobEndsThemAgain()
    {
        using var f = new MissionFixture(_data);
        for (int lost = 1; lost <= 2; lost++)
        {
            f.AcceptFirstCall();
            // The truck is left where it is, so the job simply runs out of time.
            f.Host.RunUntil(() => !f.Missions.IsInMission, f.Missions.MissionTotalTime + 1f);
            f.Host.RunFrame();
            Assert.Equal(lost, f.Missions.MissionFailsInRow);
            Assert.Equal("", f.Hints); // failed in the truck: the result hint goes at once
            // After one loss the tutorial counts as completed; the second loss in a row opens it
            // again, which is why the third job shows the parking brief.
            Assert.Equal(lost < 2, f.Missions.HasCompletedTutorial);
        }
        FireGroupHandler group = f.AcceptFirstCall();
        f.TruckAt(group, 60f);
        Assert.Equal(MissionTexts.ParkAndGetOut, f.Brief.Text);
        // The fires are put out without getting out of the truck; a completed job still resets the
        // run of failures and closes the tutorial.
        f.PutOutFires(group);
        f.Host.RunFrame();
        Assert.Equal(0, f.Missions.MissionFailsInRow);
        Assert.True(f.Missions.HasCompletedTutorial);
    }

    [Fact]
    public void TheTotalsStartFromTheSavedRecord()
    {
        // The first fixture must be disposed before the second opens the same folder, hence the
        // block of its own.
        using (var first = new MissionFixture(_data))
        {
            SaveDataManager.Instance!.PlayerAnalytics.TotalJobsCompleted = 6;
            SaveDataManager.Instance.PlayerAnalytics.TotalJobsFailed = 2;
            // SaveData hands the record to the preferences and Prefs.Save then stores them, so the
            // order matters.
            SaveDataManager.Instance.SaveData();
            Emberline.Engine.Storage.Prefs.Save();
        }
        using var f = new MissionFixture(_data);
        Assert.Equal(6, f.Missions.TotalJobsCompleted);
        Assert.Equal(2, f.Missions.TotalJobsFailed);
        // Six saved jobs count against vehicle 0 from the start, giving -6.
        Assert.Equal(-6, VehicleManager.Instance!.JobsNeededVehicle(0));
    }

    [Fact]
    public void ARunningJobMakesNoGarbageWhileItsTimeAndDistanceChangeEveryFrame()
    {
        using var f = new MissionFixture(_data);
        FireGroupHandler group = f.AcceptFirstCall();
        // Long enough for the 720 frames below, so the job cannot end during the measurement.
        f.Missions.MissionTotalTime = 1000f;
        float metres = 1500f;
        f.Host.BeforeFrame = _ =>
        {
            // Over 720 frames the truck closes in by about 266 m, from 1500 to about 1234, so it
            // stays well clear of the parking stage.
            metres -= 0.37f;
            f.Truck.Transform.Position = group.Transform.Position - new Vector3(metres, 0f, 0f);
        };
        // These frames come before the measurement so that one-time allocations are not counted.
        f.Host.RunFrames(120);
        string before = f.Distance.Text;
        // Counts bytes allocated on this thread only, and the callback above runs within the
        // measured frames too, so it must not allocate either.
        long start = GC.GetAllocatedBytesForCurrentThread();
        f.Host.RunFrames(600);
        long made = GC.GetAllocatedBytesForCurrentThread() - start;
        f.Host.BeforeFrame = null;
        // Proves that the label really changed, as a label that stood still would make no garbage
        // either.
        Assert.NotEqual(before, f.Distance.Text);
        Assert.Equal(0, made);
    }

    [Fact]
    public void CallsComeFromTheMapBeingPlayedAndEachMapGoesOnWhereItsCallsLeftOff()
    {
        using var f = new MissionFixture(_data, groups: 5);
        List<FireGroupHandler> city = f.Groups.GetRange(0, 3), coast = f.Groups.GetRange(3, 2);
        // The position in FireGroupsByMap is the map's number: city is map 0 and coast is map 1.
        f.Missions.FireGroupsByMap.Add(city);
        f.Missions.FireGroupsByMap.Add(coast);
        f.Host.RunFrame();
        Assert.Same(city, f.Missions.FireGroups);
        f.Missions.PromptMission();
        int cityCall = f.Missions.LastPromptedMissionId;
        f.Missions.DeclineMission();

        f.Game.SetMap(1);
        // The manager takes up the new map's list during a frame, so one has to run after each
        // SetMap.
        f.Host.RunFrame();
        Assert.Same(coast, f.Missions.FireGroups);
        f.Missions.PromptMission();
        Assert.InRange(f.Missions.LastPromptedMissionId, 0, 1);
        f.Missions.AcceptMission();
        Assert.Contains(f.Missions.ActiveFireGroup!, coast);
        // Ends the running coast job before the map changes back.
        f.Game.CleanupLevel();

        f.Game.SetMap(0);
        f.Host.RunFrame();
        Assert.Same(city, f.Missions.FireGroups);
        f.Missions.PromptMission();
        // The city's place in its list outlives the visit to the coast: if its first call was 2 of
        // three, the next is 0.
        Assert.Equal((cityCall + 1) % 3, f.Missions.LastPromptedMissionId);
    }
}
