/*
 * Runs the analytics file, the statistics panel, the rating prompt and the on-screen stick through
 * the real scene. Helpers take a test past the consent screen, wait for the services to start and
 * enter a level; the tests then act through buttons, keys or the managers and read the result from
 * the scene, the save data or the analytics file. The services have to be initialised before a job
 * or a rating is played, or its events could be missed. The tests share static state such as the
 * input feed and the URL launcher, which Dispose resets.
 */
using Emberline.Engine.Input;
using Emberline.Engine.Platform;
using Emberline.Engine.UI;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Firefighting;
using Emberline.Game.Input;
using Emberline.Game.Services;
using Emberline.World.Tests.Flow;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Tests.Services;

/// <summary>Analytics, statistics and the rating prompt on the real scene.</summary>
public sealed class ServicesSceneTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "emberline-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        // The launcher is static and a rating test replaces it, so it is cleared before the next
        // test.
        UrlOpener.Launcher = null;
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private string AnalyticsFile => Path.Combine(_data, LocalAnalyticsSink.FileName);

    private static void WaitForServices(GameFlowHarness run)
    {
        // Start-up work is done on a worker thread, so frames alone could use up the limit before
        // it finishes. The 2 ms sleep gives it real time, at least 0.6 s over 300 rounds, and the
        // assertion below reports a start that never came.
        for (int i = 0; i < 300 && !ServicesManager.IsInitialised(); i++)
        {
            run.Host.RunFrame();
            Thread.Sleep(2);
        }
        Assert.True(ServicesManager.IsInitialised());
        run.Host.RunFrames(2);
    }

    /// <summary>
    /// Expects the menu on top and the services started. It returns with the job already failed and
    /// two more frames run, so that the caller can look at the events.
    /// </summary>
    private static FireMissionManager EnterAndFailAJobOnTime(GameFlowHarness run)
    {
        run.Click(Screen.Menu, Action.StartGameMap1);
        // The control choice may be skipped on a later start with the same folder, so arriving
        // directly in the game is accepted as well.
        run.Host.RunUntil(() => run.Topmost is Screen.ControlSelect or Screen.Ingame, 5f, run.Describe);
        if (run.Topmost == Screen.ControlSelect) run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        FireMissionManager missions = FireMissionManager.Instance!;
        run.Host.RunUntil(() => missions.IsMissionPrompted, 11f);
        run.Tap(KeyCode.LeftShift);
        Assert.True(missions.IsInMission);
        // Leaving half a second on the clock lets the job fail through its normal timeout, with
        // the events and counts that belong to it.
        missions.TimeInMission = missions.MissionTotalTime - 0.5f;
        run.Host.RunUntil(() => !missions.IsInMission, 2f);
        run.Host.RunFrames(2);
        return missions;
    }

    [Fact]
    public void AJobsEventsReachTheFileOnlyAfterConsentAndTheStatisticsPanelShowsThem()
    {
        using (var run = new GameFlowHarness(_data))
        {
            // Declined: the screen comes back next time and nothing is written.
            run.Click(Screen.AdPersonalisation, Action.AdPersonalisationTogglePreferences);
            run.Host.RunFor(0.5f);
            run.Click(Screen.AdPersonalisation, Action.AdPersonalisationTogglePersonalisation);
            // Both starts press this same button; only the toggle before it turns the first one
            // into a refusal.
            run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
            WaitForServices(run);
            EnterAndFailAJobOnTime(run);
            // A whole job was failed in this start, so the missing file shows that its events were
            // held back and not merely that nothing had happened.
            Assert.False(File.Exists(AnalyticsFile));
        }
        using (var run = new GameFlowHarness(_data))
        {
            run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
            WaitForServices(run);
            FireMissionManager missions = EnterAndFailAJobOnTime(run);
            string[] lines = File.ReadAllLines(AnalyticsFile);
            // The id is written with an underscore in front, so job 4 is looked for as job_id:_4.
            // Both parts must be on the same line.
            Assert.Contains(lines, l => l.Contains("\"event\":\"job_failed\"") && l.Contains("job_id:_" + missions.LastPromptedMissionId));
            Assert.Contains(lines, l => l.Contains("\"screen\":\"ingame\""));

            run.Click(Screen.Ingame, Action.PauseGame);
            run.Click(Screen.Pause, Action.ShowStatistics);
            StatisticsPanel stats = run.Ctx.Statistics!;
            Assert.True(stats.IsOpen);
            Assert.False(run.Ctx.PauseCard!.ActiveSelf);
            // Two jobs have failed on this folder by now, one in each start, yet the panel is
            // expected to show one.
            Assert.Contains("Failed  1", stats.JobsLabel!.Text);
            Assert.Contains("Completed  0", stats.JobsLabel.Text);
            Assert.True(stats.JobsLabel.IsVisible);

            // Escape closes the panel first, then the pause screen's own back.
            run.Tap(KeyCode.Escape);
            Assert.False(stats.IsOpen);
            Assert.True(run.Ctx.PauseCard.ActiveSelf);
            Assert.Equal(Screen.Pause, run.Topmost);
        }
    }

    /// <summary>
    /// The harness is returned running and belongs to the caller, who has to dispose it. The log
    /// only needs the folder, since it reads the file on request.
    /// </summary>
    private static GameFlowHarness StartedLevel(string data, out RecordingLog log)
    {
        var run = new GameFlowHarness(data);
        run.Click(Screen.AdPersonalisation, Action.AdPersonalisationContinuePersonalised);
        WaitForServices(run);
        run.Click(Screen.Menu, Action.StartGameMap1);
        run.RunUntilTopmost(Screen.ControlSelect, 5f);
        run.Click(Screen.ControlSelect, Action.SelectJoystickControls);
        log = new RecordingLog(data);
        return run;
    }

    /// <summary>The rating lines of the analytics file.</summary>
    private sealed class RecordingLog(string data)
    {
        /// <summary>
        /// The file is read again on every call, so a test sees what has been written up to that
        /// moment. No file yet counts as no rating lines.
        /// </summary>
        public string[] Rating() => File.Exists(Path.Combine(data, LocalAnalyticsSink.FileName))
            ? File.ReadAllLines(Path.Combine(data, LocalAnalyticsSink.FileName)).Where(l => l.Contains("rating_popup")).ToArray()
            : Array.Empty<string>();
    }

    [Fact]
    public void TwoJobsDoneBringTheFirstPromptAndNoUnpausesWithoutTheRatingScreen()
    {
        using GameFlowHarness run = StartedLevel(_data, out RecordingLog log);
        // Setting the total stands in for playing two jobs; the prompt then has to come by itself
        // within 15 s.
        FireMissionManager.Instance!.TotalJobsCompleted = 2;
        // The title is compared as well, because another popup being open must not end the wait.
        run.Host.RunUntil(() => MessagePopupManager.Instance!.IsOpen && MessagePopupManager.Instance.CurrentTitle == RatingPopupManager.QuestionTitle, 15f);
        Assert.True(run.Game.IsPaused);
        Assert.True(SaveDataManager.Instance!.PlayerAnalytics.HasHadRatePopup);
        Assert.True(run.Ctx.Rating!.hasRatePromptTriggeredThisSession);

        // Answering No has to log the answer and resume play directly, with the rating screen left
        // inactive.
        MessagePopupManager.Instance!.OnNoClick();
        run.Host.RunFrames(2);
        Assert.False(run.Game.IsPaused);
        Assert.False(run.Ctx.ScreenRoot(Screen.Rating)!.ActiveSelf);
        Assert.Contains(log.Rating(), l => l.Contains("\"is_fun\":\"no\""));
    }

    /// <summary>
    /// The two rows cover both outcomes: 3 stars on a first prompt is logged as 3_stars and ends
    /// with the feedback popup, while 5 stars on a repeated prompt is logged as repeat_5_stars,
    /// opens the store and ends with thanks.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "3_stars", false)]
    [InlineData(true, 5, "repeat_5_stars", true)]
    public void SubmittingARating(bool repeat, int stars, string logged, bool storeOpened)
    {
        using GameFlowHarness run = StartedLevel(_data, out RecordingLog log);
        var opened = new List<string>();
        // Addresses are collected in the list, so no browser opens and the exact number of
        // openings can be checked.
        UrlOpener.Launcher = u => opened.Add(u.AbsoluteUri);
        RatingPopupManager rating = run.Ctx.Rating!;
        if (repeat) rating.ShowRatePromptRepeated();
        else rating.ShowRatePromptFirst();
        MessagePopupManager.Instance!.OnYesClick();
        run.Host.RunFrames(2);
        Assert.Equal(Screen.Rating, run.Topmost);
        // Nothing can be submitted until a star has been chosen.
        Assert.False(run.Ctx.RatingSubmitButton!.ActiveSelf);

        // The star actions are taken to be consecutive enum values: 3 stars gives
        // RatingScreenStar1 + 2. Putting another value between them would press the wrong button.
        run.Click(Screen.Rating, Action.RatingScreenStar1 + (stars - 1));
        Assert.True(run.Ctx.RatingSubmitButton.ActiveSelf);
        Assert.Equal(RatingPopupManager.StarTexts[stars], run.Ctx.RatingLabel!.Text);
        // The texts are indexed by the number of stars and the sprites from zero, so 3 stars reads
        // StarTexts[3] but RatingStars[2].
        Assert.Equal("filledstar", run.Ctx.RatingStars[stars - 1].SpriteName);
        run.Click(Screen.Rating, Action.RatingScreenSubmitRating);

        Assert.Contains(log.Rating(), l => l.Contains("\"rating_submit\":\"" + logged + "\""));
        Assert.Equal(storeOpened, SaveDataManager.Instance!.PlayerAnalytics.HasSubmittedHighRating);
        // A high rating must open the store address exactly once, and a low one must open nothing.
        Assert.Equal(storeOpened ? new[] { run.Game.RateUrl } : Array.Empty<string>(), opened.ToArray());
        Assert.Equal(storeOpened ? RatingPopupManager.ThanksTitleStart + "EMBERLINE" + RatingPopupManager.ThanksTitleEnd : RatingPopupManager.FeedbackTitle,
            MessagePopupManager.Instance.CurrentTitle, ignoreCase: true);
        MessagePopupManager.Instance.OnYesClick();
        run.Host.RunFrames(2);
        Assert.False(run.Game.IsPaused);
        Assert.False(run.Ctx.ScreenRoot(Screen.Rating)!.ActiveSelf);
        // The click lock must be gone too, or the game would resume with its buttons still
        // covered.
        Assert.False(ClickLockManager.Instance!.isVisible);
    }

    [Fact]
    public void TheOnScreenStickIsOffUntilChosenAndThenDrivesWithTheMouse()
    {
        using GameFlowHarness run = StartedLevel(_data, out _);
        TouchJoystick stick = run.Ctx.Joystick!;
        Assert.False(stick.GameObject.ActiveInHierarchy);
        run.Click(Screen.Ingame, Action.PauseGame);
        run.Click(Screen.Pause, Action.ChangeControls);
        run.Click(Screen.ControlSelectAdvanced, Action.ToggleOnScreenControls);
        Assert.Equal(OnScreenControls.CaptionOn, CaptionText(run.Button(Screen.ControlSelectAdvanced, Action.ToggleOnScreenControls)));
        run.Click(Screen.ControlSelectAdvanced, Action.UnPauseGame);
        Assert.True(stick.GameObject.ActiveInHierarchy);

        // The mouse drags the stick up: full throttle on the touch axis, back to rest on release.
        Widget pad = stick.GetComponent<Widget>()!;
        // The pad's centre is in UI units while the mouse is fed in screen pixels, so it is
        // converted first.
        System.Numerics.Vector2 px = UIRoot.Main!.UIToScreen(pad.RootRect.Center);
        InputFeed.SetMousePosition(px);
        InputFeed.SetMouseButton(0, true);
        // The press gets a frame of its own at the centre, so the drag starts from rest.
        run.Host.RunFrame();
        for (int i = 0; i < 10; i++)
        {
            // Ten steps of 12 pixels move the mouse 120 pixels up, one step per frame as in a real
            // drag; a larger Y is higher on the screen.
            px.Y += 12f;
            InputFeed.SetMousePosition(px);
            run.Host.RunFrame();
        }
        Assert.True(stick.PercentMovement.Y > 0.9f, "stick at " + stick.PercentMovement);
        Assert.True(Game.Input.InputManager.Instance!.GetAcceleration(Game.Input.InputManager.MovementType.Both) > 0.9f);
        InputFeed.SetMouseButton(0, false);
        run.Host.RunFrames(2);
        Assert.Equal(System.Numerics.Vector2.Zero, stick.PercentMovement);
        // Letting go rests the stick but does not undo the choice to show it.
        Assert.True(OnScreenControls.IsWanted);
    }

    private static string CaptionText(Game.Core.Buttons.ButtonHandler b) => b.Transform.Find("Label")!.GameObject.GetComponent<Label>()!.Text;

    [Fact]
    public void AStorePageThatCannotOpenShowsItsAddress()
    {
        using GameFlowHarness run = StartedLevel(_data, out _);
        RatingPopupManager rating = run.Ctx.Rating!;
        // The opener is replaced by one that reports failure, which sends the rating down the path
        // that shows a toast.
        rating.OpenStorePage = () => false;
        // The error has to be announced before it is logged, otherwise the host would treat it as
        // unexpected.
        run.Host.ExpectErrors("store page could not be opened");
        rating.ShowRatePromptFirst();
        MessagePopupManager.Instance!.OnYesClick();
        // Four stars is enough to reach the store page, so this also covers the rating between the
        // two tried above.
        rating.SetStarLevel(4);
        rating.SubmitIngameRating();
        run.Host.RunFrames(2);
        // The toast carries the full address, so the player can still open the page by hand.
        Assert.Equal(RatingPopupManager.OpenFailedToastStart + run.Game.RateUrl, Toast.Current);
    }
}
