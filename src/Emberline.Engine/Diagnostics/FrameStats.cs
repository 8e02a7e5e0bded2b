using System.Globalization;

namespace Emberline.Engine.Diagnostics;

/// <summary>
/// Frame times and drawing figures of a run, as the host measures them, for the frame-stats
/// overlay and the report written at the end (--stats). Recording a frame allocates nothing.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames kept for the percentiles (about 18 minutes at 60 frames a second); later frames still count towards the worst and the totals.</summary>
    public const int Capacity = 1 << 16;

    /// <summary>Frames after a scene has loaded that count as its warm-up, not as steady play.</summary>
    public const int WarmUpFrames = 60;

    private readonly float[] _times = new float[Capacity];
    private readonly int[] _calls = new int[Capacity];
    private readonly int[] _triangles = new int[Capacity];
    private readonly float[] _perCall = new float[Capacity];
    private readonly bool[] _steady = new bool[Capacity];
    private readonly float[] _recent = new float[60];
    private readonly int[] _gcAtStart = new int[3];
    private readonly int[] _gcAtSteady = new int[3];
    private int _count, _recentCount, _recentNext, _sinceLoad = int.MaxValue / 2, _steadyFrames;
    private bool _steadyStarted;

    /// <summary>The stats of this run, made by the host when it measures frames.</summary>
    public static FrameStats? Current { get; set; }

    public FrameStats()
    {
        for (int g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
    }

    public int Frames { get; private set; }

    /// <summary>The frame recorded last (milliseconds).</summary>
    public float LastFrame { get; private set; }

    /// <summary>The longest frame of the run and the longest after every scene's warm-up (milliseconds).</summary>
    public float Worst { get; private set; }
    public float WorstSteady { get; private set; }

    /// <summary>Milliseconds from the start of the process to the first frame of the first scene that is not the loader.</summary>
    public double StartupMilliseconds { get; set; } = double.NaN;

    /// <summary>Mean of the last second or so of frames (milliseconds).</summary>
    public float RecentAverage
    {
        get
        {
            if (_recentCount == 0) return 0f;
            float sum = 0f;
            for (int i = 0; i < _recentCount; i++) sum += _recent[i];
            return sum / _recentCount;
        }
    }

    /// <summary>A scene has just loaded: the next <see cref="WarmUpFrames"/> frames are its warm-up.</summary>
    public void SceneLoaded() => _sinceLoad = 0;

    /// <param name="submitMilliseconds">CPU time the frame's drawing took up to the hand-over to the driver.</param>
    public void Record(float milliseconds, int drawCalls, int triangles, float submitMilliseconds = 0f)
    {
        if (!float.IsFinite(milliseconds) || milliseconds < 0f) milliseconds = 0f;
        bool steady = _sinceLoad++ >= WarmUpFrames;
        if (steady && !_steadyStarted)
        {
            _steadyStarted = true;
            for (int g = 0; g < 3; g++) _gcAtSteady[g] = GC.CollectionCount(g);
        }
        if (_count < Capacity)
        {
            _times[_count] = milliseconds;
            _calls[_count] = drawCalls;
            _triangles[_count] = triangles;
            _perCall[_count] = drawCalls > 0 ? submitMilliseconds * 1000f / drawCalls : 0f;
            _steady[_count] = steady;
            _count++;
        }
        if (steady)
        {
            _steadyFrames++;
            WorstSteady = MathF.Max(WorstSteady, milliseconds);
        }
        Frames++;
        LastFrame = milliseconds;
        Worst = MathF.Max(Worst, milliseconds);
        _recent[_recentNext] = milliseconds;
        _recentNext = (_recentNext + 1) % _recent.Length;
        _recentCount = Math.Min(_recentCount + 1, _recent.Length);
    }

    /// <summary>Collections of each generation since the stats began.</summary>
    public int Collections(int generation) => GC.CollectionCount(generation) - _gcAtStart[generation];

    /// <summary>The report: whole run, then steady play (every frame after a scene's warm-up).</summary>
    public void Write(TextWriter w)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        w.WriteLine(string.Format(inv, "startup_ms {0:F0}", StartupMilliseconds));
        w.WriteLine(string.Format(inv, "frames {0}", Frames));
        WriteSet(w, "", static _ => true);
        w.WriteLine(string.Format(inv, "steady_frames {0}", _steadyFrames));
        WriteSet(w, "steady_", i => _steady[i]);
        w.WriteLine(string.Format(inv, "gc0 {0}", Collections(0)));
        w.WriteLine(string.Format(inv, "gc1 {0}", Collections(1)));
        w.WriteLine(string.Format(inv, "gc2 {0}", Collections(2)));
        for (int g = 0; g < 3; g++)
            w.WriteLine(string.Format(inv, "steady_gc{0} {1}", g, _steadyStarted ? GC.CollectionCount(g) - _gcAtSteady[g] : 0));
    }

    private void WriteSet(TextWriter w, string prefix, Func<int, bool> take)
    {
        var times = new List<float>();
        var calls = new List<int>();
        var tris = new List<int>();
        var perCall = new List<float>();
        for (int i = 0; i < _count; i++)
        {
            if (!take(i)) continue;
            times.Add(_times[i]);
            calls.Add(_calls[i]);
            tris.Add(_triangles[i]);
            if (_calls[i] > 0) perCall.Add(_perCall[i]);
        }
        times.Sort();
        calls.Sort();
        tris.Sort();
        perCall.Sort();
        CultureInfo inv = CultureInfo.InvariantCulture;
        w.WriteLine(string.Format(inv, "{0}median_ms {1:F2}", prefix, Percentile(times, 0.5)));
        w.WriteLine(string.Format(inv, "{0}p95_ms {1:F2}", prefix, Percentile(times, 0.95)));
        w.WriteLine(string.Format(inv, "{0}p99_ms {1:F2}", prefix, Percentile(times, 0.99)));
        w.WriteLine(string.Format(inv, "{0}worst_ms {1:F2}", prefix, times.Count == 0 ? 0f : times[^1]));
        w.WriteLine(string.Format(inv, "{0}draw_calls_median {1}", prefix, calls.Count == 0 ? 0 : calls[calls.Count / 2]));
        w.WriteLine(string.Format(inv, "{0}draw_calls_max {1}", prefix, calls.Count == 0 ? 0 : calls[^1]));
        w.WriteLine(string.Format(inv, "{0}triangles_median {1}", prefix, tris.Count == 0 ? 0 : tris[tris.Count / 2]));
        w.WriteLine(string.Format(inv, "{0}triangles_max {1}", prefix, tris.Count == 0 ? 0 : tris[^1]));
        w.WriteLine(string.Format(inv, "{0}cpu_us_per_draw_median {1:F1}", prefix, Percentile(perCall, 0.5)));
    }

    /// <summary>Nearest-rank percentile of sorted values (0 when there are none).</summary>
    public static float Percentile(List<float> sorted, double p)
    {
        if (sorted.Count == 0) return 0f;
        int rank = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }
}
