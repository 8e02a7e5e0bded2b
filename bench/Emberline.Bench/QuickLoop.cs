/*
 * Finds the IQuickScenario classes of this assembly by reflection, runs each on a fresh headless
 * host and prints its frame times and allocations. Run parses the options, creates and filters the
 * scenarios and hands them one after another to Measure, which builds, warms up, collects garbage
 * and then times single frames. Run returns 0 after measuring and 2 for bad options or when no
 * scenario matches.
 */
using System.Diagnostics;
using System.Globalization;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Bench;

/// <summary>
/// Whole-loop measurements without BenchmarkDotNet: each scenario is built headless, warmed up,
/// then run frame by frame; prints median and 99th-percentile frame time and bytes allocated per frame.
/// Options: --frames N (measured frames, default 2000), --filter TEXT (scenario names containing it).
/// </summary>
public static class QuickLoop
{
    public static int Run(string[] args)
    {
        int frames = 2000;
        string? filter = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The ++i consumes the option's value. A count that is not a positive number, such as
            // 0, ends in the usage message.
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int f) && f > 0) frames = f;
            else if (args[i] == "--filter" && i + 1 < args.Length) filter = args[++i];
            else
            {
                Console.Error.WriteLine("Quick mode options: --frames N, --filter TEXT");
                return 2;
            }
        }

        var scenarios = new List<IQuickScenario>();
        foreach (Type t in typeof(QuickLoop).Assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(IQuickScenario).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
            var s = (IQuickScenario)Activator.CreateInstance(t)!;
            if (filter is null || s.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) scenarios.Add(s);
        }
        // Reflection promises no useful order, so sorting by name keeps the output comparable
        // between runs.
        scenarios.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        if (scenarios.Count == 0)
        {
            Console.Error.WriteLine("No scenario matches.");
            return 2;
        }
        foreach (IQuickScenario s in scenarios) Measure(s, frames);
        return 0;
    }

    public static void Measure(IQuickScenario scenario, int frames)
    {
        using var host = new HeadlessHost();
        scenario.Build();
        host.RunFrames(scenario.WarmupFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var times = new double[frames];
        // Read after the times array exists, so that array is not charged to the frames.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            EngineLoop.Frame(host.FrameTime);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;

        Array.Sort(times);
        double median = times[frames / 2];
        // With 2000 frames this is index 1980 of the sorted times; with a single frame it is index
        // 0.
        double p99 = times[Math.Min(frames - 1, (int)(frames * 0.99))];
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{scenario.Name}: median {median:0.000} ms, p99 {p99:0.000} ms, max {times[^1]:0.000} ms, {(double)allocated / frames:0.#} bytes/frame, {gcs} gen0 GCs over {frames} frames");
        Console.WriteLine(line);
        // Milliseconds times 1e6 are nanoseconds: 0.5 ms over 1000 items prints 500 ns. Zero items
        // skip the division.
        if (scenario.Items > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  per item: median {median * 1e6 / scenario.Items:0.0} ns"));
    }
}
