/*
 * Exercises the analytics facade at two levels: the text normalising of
 * AnalyticsManager.FixFormatting by itself, and the queue in ServicesManager that holds calls
 * until start-up has succeeded. The queue tests call Start to put a RecordingSink behind the
 * facade, make their calls, then use RunUntilReady and a few extra frames so that the replay
 * reaches sink.Lines. A sink that reports itself not ready covers the failing path, where calls
 * stay queued. The last test sets no sink and checks that the user identifier survives from one
 * host to the next through a shared data folder.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Services;
using Format = Emberline.Game.Services.AnalyticsManager.FormatType;

namespace Emberline.Game.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Letters are lowered, and spaces, brackets and full stops each become one underscore without
    /// being merged: in "Miles (Total)" the space and the opening bracket give two, the closing
    /// bracket a trailing one. Null gives an empty string. Other signs can survive, as the colon in
    /// "job_id:_3" further down shows.
    /// </summary>
    [Theory]
    [InlineData("Miles (Total)", Format.EventName, "miles__total_")]
    [InlineData("Job Failed", Format.EventName, "job_failed")]
    [InlineData("Camera angle 2.5", Format.EventParameterValue, "camera_angle_2_5")]
    [InlineData("", Format.EventName, "")]
    [InlineData(null, Format.UserPropertyName, "")]
    public void NamesAreNormalised(string? input, Format type, string expected)
        => Assert.Equal(expected, AnalyticsManager.FixFormatting(input, type));

    /// <summary>
    /// Each input is longer than its limit, and the upper-case letters come back lowered as well as
    /// cut. The value 9 is cast in to reach the limit of 24 used for a type outside the named cases
    /// here.
    /// </summary>
    [Theory]
    [InlineData(Format.EventParameterValue, 150, 100)]
    [InlineData(Format.UserPropertyValue, 50, 36)]
    [InlineData(Format.EventName, 45, 40)]
    [InlineData((Format)9, 30, 24)]
    public void LongTextsAreCutToTheirLimit(Format type, int length, int kept)
        => Assert.Equal(new string('a', kept), AnalyticsManager.FixFormatting(new string('A', length), type));

    /// <summary>
    /// The sink is assigned before the ServicesManager component is added, so start-up finds it.
    /// With ready false, its CheckDependencies answers false and start-up fails. The caller owns
    /// the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, RecordingSink sink, ServicesManager services) Start(bool debugMode = false, bool ready = true)
    {
        var host = new HeadlessHost();
        var sink = new RecordingSink { Ready = ready };
        ServicesManager.Sink = sink;
        ServicesManager services = new GameObject("Services").AddComponent<ServicesManager>(s => s.debugMode = debugMode);
        return (host, sink, services);
    }

    /// <summary>
    /// Gives up after 200 rounds of at least 5 ms, about one second, so a start-up that never
    /// finishes fails the assertion instead of hanging the run.
    /// </summary>
    private static void RunUntilReady(HeadlessHost host)
    {
        // The start-up check runs on a worker; give it real time as well as frames.
        for (int i = 0; i < 200 && !ServicesManager.IsInitialised(); i++)
        {
            host.RunFrame();
            Thread.Sleep(5);
        }
        Assert.True(ServicesManager.IsInitialised());
    }

    [Fact]
    public void CallsBeforeStartUpAreReplayedInOrderOneFrameAfterReady()
    {
        (HeadlessHost host, RecordingSink sink, _) = Start();
        using (host)
        {
            AnalyticsManager.LogEvent("Job Failed", "Job ID: 3", "You ran out of time!");
            AnalyticsManager.LogEvent("Miles Driven", "Truck 1", 1.5f);
            // The empty label is why four calls leave a count of three below.
            AnalyticsManager.LogEvent("Empty label", "", "x");     // dropped, never queued
            AnalyticsManager.SetUserProperty("having_fun", "yes");
            Assert.Equal(3, ServicesManager.QueuedCount);
            Assert.Empty(sink.Lines);

            RunUntilReady(host);
            // Being ready and having replayed are separate moments: the queue is emptied a frame
            // later, so a few more frames must run before the lines are compared.
            host.RunFrames(3);
            // The filter keeps only the three calls made above, in arrival order, so lines that
            // start-up itself sends cannot disturb the comparison.
            Assert.Equal(new[]
            {
                "event job_failed job_id:_3=you_ran_out_of_time!",
                "event miles_driven truck_1=1.5",
                "property having_fun=yes",
            }, sink.Lines.Where(l => l.StartsWith("event job") || l.StartsWith("event miles") || l.StartsWith("property")).ToArray());
            Assert.Equal(0, ServicesManager.QueuedCount);

            // Once ready, calls go straight through.
            AnalyticsManager.LogEvent("Camera Stats", "Time in mode (Changed this session)", "Camera angle 2");
            // No frame runs between the call and this check, which proves that the event did not
            // pass through the queue.
            Assert.Equal("event camera_stats time_in_mode__changed_this_session_=camera_angle_2", sink.Lines[^1]);
        }
    }

    [Fact]
    public void AFailedStartUpKeepsEveryCallQueued()
    {
        (HeadlessHost host, RecordingSink sink, _) = Start(ready: false);
        using (host)
        {
            host.ExpectErrors("Analytics could not start");
            // The frames let the check begin, the sleep gives its worker real time to answer, and
            // the last frames let the failure be picked up on the main thread.
            host.RunFrames(30);
            Thread.Sleep(50);
            host.RunFrames(5);
            AnalyticsManager.LogEvent("Job Failed", "Job ID: 1", "x");
            Assert.False(ServicesManager.IsInitialised());
            Assert.Empty(sink.Lines);
            // The call made after the failure is still held, neither sent nor dropped.
            Assert.Equal(1, ServicesManager.QueuedCount);
        }
    }

    /// <summary>
    /// "Error" normalises to the reserved name "error". Outside debug mode it is sent all the same;
    /// in debug mode it is logged as an error and does not reach the sink.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AReservedNameIsRejectedOnlyInDebugMode(bool debugMode, bool sent)
    {
        (HeadlessHost host, RecordingSink sink, _) = Start(debugMode);
        using (host)
        {
            RunUntilReady(host);
            host.RunFrames(2);
            // The expected text starts with the normalised name, not with the "Error" passed in.
            // It has to be registered before the call that logs it.
            if (debugMode) host.ExpectErrors("error" + AnalyticsManager.ReservedSuffix);
            AnalyticsManager.LogEvent("Error", "where", "here");
            Assert.Equal(sent, sink.Lines.Contains("event error where=here"));
            Assert.Equal(debugMode ? 1 : 0, host.ExpectedErrorsLogged);
        }
    }

    [Fact]
    public void AScreenViewWithAnEmptyNameOnlyReachesTheSocialEvent()
    {
        (HeadlessHost host, RecordingSink sink, _) = Start();
        using (host)
        {
            var social = new List<string>();
            AnalyticsManager.SocialEvent = (name, id, description) => social.Add(name + "|" + id + "|" + description);
            AnalyticsManager.LogScreen("");
            AnalyticsManager.LogScreen("Main Menu");
            // Both calls reach the social event at once, before start-up is done, and with the
            // name already normalised. Only the named screen is queued, hence the count of one.
            Assert.Equal(new[] { "screen_view||", "screen_view|main_menu|" }, social);
            Assert.Equal(1, ServicesManager.QueuedCount);
            RunUntilReady(host);
            host.RunFrames(3);
            Assert.Equal(1, sink.Lines.Count(l => l == "screen main_menu"));
            // Two immediate calls plus one replayed call make three, so a SocialEvent handler must
            // accept the same screen twice.
            Assert.Equal(3, social.Count);   // the replay sends the social event again
        }
    }

    [Fact]
    public void TheUserIdentifierIsMadeOnceAndKept()
    {
        string id;
        // The random folder name keeps this run apart from others; both hosts below share it,
        // which is what lets the second see the first one's preferences.
        string data = Path.Combine(Path.GetTempPath(), "emberline-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(dataFolder: data))
            {
                ServicesManager s = new GameObject("Services").AddComponent<ServicesManager>();
                Assert.True(s.isFirstSession);
                // The pattern is that of a random version 4 UUID: the third group starts with 4
                // and the fourth with 8, 9, a or b.
                Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", s.persistantUserId);
                id = s.persistantUserId;
                host.ExpectErrors("No analytics sink");
                host.RunFrames(2);
                // Writes the preferences to the data folder before the first host is disposed, so
                // that the second host can read the identifier back.
                Engine.Storage.Prefs.Save();
            }
            using (var host = new HeadlessHost(dataFolder: data))
            {
                ServicesManager s = new GameObject("Services").AddComponent<ServicesManager>();
                Assert.False(s.isFirstSession);
                Assert.Equal(id, s.persistantUserId);
                // Each dot of the game identifier becomes an underscore.
                Assert.Equal("games_emberline_x", new GameObject("B").AddComponent<ServicesManager>(b => b.uniqueGameIdentifier = "games.emberline.x").GetPathFriendlyIdentifier());
                host.ExpectErrors("No analytics sink");
            }
        }
        finally
        {
            // A folder that cannot be removed is left behind, so an IOException in the cleanup
            // does not replace the test's own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
