using Emberline.Engine.Diagnostics;

namespace Emberline.Engine.Tests.Rendering;

public class FrameStatsTests
{
    private static Dictionary<string, string> Report(FrameStats s)
    {
        var w = new StringWriter();
        s.Write(w);
        return w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Trim().Split(' '))
            .ToDictionary(p => p[0], p => p[1]);
    }

    [Fact]
    public void TheReportSplitsEachScenesWarmUpFromSteadyPlay()
    {
        var s = new FrameStats();
        s.SceneLoaded();
        // A slow warm-up, then 100 steady frames of 1..100 ms with 10 draw calls each.
        for (int i = 0; i < FrameStats.WarmUpFrames; i++) s.Record(500f, 3, 30);
        for (int i = 1; i <= 100; i++) s.Record(i, 10, 1000 + i);

        Dictionary<string, string> r = Report(s);
        Assert.Equal("160", r["frames"]);
        Assert.Equal("100", r["steady_frames"]);
        Assert.Equal(("50.00", "95.00", "99.00", "100.00"), (r["steady_median_ms"], r["steady_p95_ms"], r["steady_p99_ms"], r["steady_worst_ms"]));
        Assert.Equal(("10", "1100"), (r["steady_draw_calls_max"], r["steady_triangles_max"]));
        Assert.Equal("500.00", r["worst_ms"]);
        Assert.Equal(100f, s.WorstSteady);
    }

    [Fact]
    public void FramesPastTheStoreStillCountForTheWorstAndNothingIsAllocatedPerFrame()
    {
        var s = new FrameStats();
        s.Record(1f, 0, 0);
        // The runtime's own tiering work can land inside any one pass (seen under load: 7856 B once), so the
        // least of several passes is taken: an allocation in Record itself would show in every one.
        long least = long.MaxValue;
        for (int pass = 0; pass < 4; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FrameStats.Capacity + 10; i++) s.Record(2f, 1, 1);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        s.Record(40f, 1, 1);
        Assert.Equal(0, least);
        Assert.Equal(40f, s.Worst);
        Assert.Equal(4 * FrameStats.Capacity + 42, s.Frames);
    }
}
