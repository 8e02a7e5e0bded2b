using System.Diagnostics;
using Emberline.Engine.Platform;
using Emberline.Engine.Storage;
using Emberline.Game.Core.Graphics;

namespace Emberline;

/// <summary>
/// The graphics tier of a start: the one asked for with --tier, else the saved setting, else
/// one chosen from a quick look at the machine on the first start (then saved, so the choice
/// holds and the player can change it).
/// </summary>
public static class TierProbe
{
    public static int Resolve(int? asked)
    {
        if (asked is int tier) return tier;
        int saved = Prefs.GetInt(GraphicsTierManager.TierKey, -1);
        if (saved is >= 0 and <= LaunchOptions.MaxTier) return saved;
        double probe = Measure();
        int chosen = GraphicsTierChooser.Choose(App.ProcessorFrequencyMHz, RenderThreads(), probe);
        Prefs.SetInt(GraphicsTierManager.TierKey, chosen);
        Log.Info($"Graphics tier {chosen} chosen for this machine ({App.ProcessorFrequencyMHz} MHz, {RenderThreads()} render threads, probe {probe:F1} ms).");
        return chosen;
    }

    /// <summary>Cores the software renderer may draw with (Mesa's LP_NUM_THREADS where set).</summary>
    private static int RenderThreads()
    {
        string? lp = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        if (int.TryParse(lp, out int n) && n >= 0) return Math.Max(1, n);
        return Environment.ProcessorCount;
    }

    /// <summary>Milliseconds one core takes for a fixed piece of vector arithmetic, best of three.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static double Measure()
    {
        double best = double.MaxValue;
        float sink = 0f;
        for (int run = 0; run < 3; run++)
        {
            long start = Stopwatch.GetTimestamp();
            float x = 1.0001f, y = 0.5f;
            for (int i = 0; i < 1_000_000; i++)
            {
                x = x * 0.99999f + y;
                y = y * 0.5f + 0.25f;
            }
            sink += x + y;
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return sink > float.MaxValue ? 0 : best;
    }
}
