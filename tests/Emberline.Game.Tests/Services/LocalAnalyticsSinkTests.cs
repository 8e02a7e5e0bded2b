/*
 * Checks the sink that writes analytics to a local file as JSON lines, and the PlayStatistics
 * computed from what it reads back. Each test gets its own temporary folder, handed to the sink as
 * a delegate together with a second one that answers whether consent is given. Two tests write
 * through the sink and read back; the third writes the file by hand to control every line.
 */
using System.Text.Json;
using Emberline.Engine.Testing;
using Emberline.Game.Services;

namespace Emberline.Game.Tests.Services;

public sealed class LocalAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the constructor and Dispose give every test a
    /// fresh folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "emberline-sink-" + Guid.NewGuid().ToString("N"));

    public LocalAnalyticsSinkTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static KeyValuePair<string, object>[] One(string k, object v) => new[] { new KeyValuePair<string, object>(k, v) };

    [Fact]
    public void NothingIsWrittenBeforeConsentAndEachEventIsOneJsonLineAfter()
    {
        using var host = new HeadlessHost();
        // The lambda captures this variable, so changing it later changes the answer the same sink
        // gets on its next call.
        bool consent = false;
        var sink = new LocalAnalyticsSink(() => _dir, () => consent);
        sink.Event("job_failed", One("job_id:_1", "you_ran_out_of_time!"));
        Assert.False(File.Exists(sink.FilePath));

        consent = true;
        sink.Event("job_completed", One("job_id:_2", 93.5f));
        sink.Screen("pause");
        string[] lines = File.ReadAllLines(sink.FilePath);
        // Two lines, the job and the screen: the event sent before consent was discarded, not kept
        // back and written later.
        Assert.Equal(2, lines.Length);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        Assert.Equal("job_completed", first.RootElement.GetProperty("event").GetString());
        Assert.Equal(93.5f, first.RootElement.GetProperty("params").GetProperty("job_id:_2").GetSingle());
        Assert.True(first.RootElement.GetProperty("t").GetInt64() > 0);

        PlayStatistics s = PlayStatistics.From(sink.ReadBack());
        Assert.Equal(1, s.JobsCompleted);
        Assert.Equal(93.5f, s.BestJobSeconds);
    }

    [Fact]
    public void TheFileMovesAsideAtOneMegabyteAndBothAreReadBack()
    {
        using var host = new HeadlessHost();
        var sink = new LocalAnalyticsSink(() => _dir, () => true);
        // With 900 characters in each event it takes many writes to fill the file. The cap of 5000
        // in the loop ends the test if the file is never moved aside.
        string filler = new('x', 900);
        int n = 0;
        while (!File.Exists(sink.RotatedPath) && n < 5000) sink.Event("job_failed", One("job_id:_" + n++, filler));
        Assert.True(File.Exists(sink.RotatedPath));
        // The move must happen before a write would take the file past RotateBytes, not after it.
        Assert.True(new FileInfo(sink.RotatedPath).Length <= LocalAnalyticsSink.RotateBytes);
        // Under 2000 bytes there is room for at most two of these events, so the current file was
        // started anew.
        Assert.True(new FileInfo(sink.FilePath).Length < 2000);
        // Each of the n events counts exactly once across the two files, so none is lost or
        // doubled by the move.
        Assert.Equal(n, PlayStatistics.From(sink.ReadBack()).JobsFailed);
    }

    [Fact]
    public void StatisticsSumMilesCameraTimeAndTheBestJobSkippingDamagedLines()
    {
        using var host = new HeadlessHost();
        File.WriteAllLines(Path.Combine(_dir, LocalAnalyticsSink.FileName), new[]
        {
            """{"t":1,"event":"job_completed","params":{"job_id:_1":120.0}}""",
            """{"t":2,"event":"job_completed","params":{"job_id:_4":75.5}}""",
            """{"t":3,"event":"job_failed","params":{"job_id:_2":"quit_to_menu"}}""",
            "{not json",
            """{"t":4,"event":"miles_driven","params":{"truck_1":0.5}}""",
            """{"t":5,"event":"miles_driven","params":{"truck_1":0.25}}""",
            """{"t":6,"event":"miles_driven","params":{"truck_2":2.0}}""",
            """{"t":7,"event":"camera_stats","params":{"time_in_mode__changed_this_session_":"camera_angle_2"}}""",
            """{"t":8,"event":"camera_stats","params":{"time_in_mode__unchanged_this_session_":"camera_angle_2"}}""",
            """{"t":9,"screen":"pause"}""",
        });
        PlayStatistics s = PlayStatistics.From(new LocalAnalyticsSink(() => _dir, () => true).ReadBack());
        // The best job is the shorter time, 75.5 rather than 120. The line that is not JSON is
        // skipped without losing those after it.
        Assert.Equal((2, 1, 75.5f), (s.JobsCompleted, s.JobsFailed, s.BestJobSeconds));
        // 0.5 and 0.25 are summed under the truck's own key; truck_2 is kept apart.
        Assert.Equal(0.75f, s.MilesByTruck["truck_1"]);
        Assert.Equal(2f, s.MilesByTruck["truck_2"]);
        // Each camera_stats line counts as 60 seconds for the angle named at the end of its value,
        // whether its key says changed or unchanged: two lines give 120.
        Assert.Equal(120f, s.SecondsByAngle[2]);
    }
}
