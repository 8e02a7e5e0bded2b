namespace Emberline.Engine.Time;

/// <summary>
/// Engine time. Inside a physics step <see cref="DeltaTime"/> reads the fixed step, as the
/// physics moments expect. Timers in game time stand still at a time scale of 0.
/// </summary>
public static class Clock
{
    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = 0.02f;
    private static float s_maximumDeltaTime = 1f / 3f;
    private static float s_frameDelta;
    private static float s_smoothDelta = 1f / 60f;

    /// <summary>Scaled seconds of this frame (the fixed step inside physics steps).</summary>
    public static float DeltaTime => InFixedStep ? s_fixedDeltaTime : s_frameDelta;

    /// <summary>Real seconds of this frame, clamped to the largest allowed step.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public static float SmoothDeltaTime => s_smoothDelta;

    /// <summary>Game seconds between physics steps (scaled time).</summary>
    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set => s_fixedDeltaTime = Math.Clamp(value, 0.0001f, 1f);
    }

    /// <summary>The largest frame time the loop will simulate; longer frames are slowed down.</summary>
    public static float MaximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set => s_maximumDeltaTime = Math.Clamp(value, 0.001f, 10f);
    }

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Game seconds since start-up (scaled).</summary>
    public static float Time { get; private set; }

    /// <summary>Game seconds at the current physics step.</summary>
    public static float FixedTime { get; private set; }

    public static float UnscaledTime { get; private set; }

    /// <summary>Real seconds since start-up (not clamped, not scaled).</summary>
    public static float RealtimeSinceStartup { get; private set; }

    public static float TimeSinceLevelLoad => Time - s_levelLoadTime;

    public static int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; -1 means as fast as the display allows.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool InFixedStep { get; internal set; }

    /// <summary>
    /// The local date and time, for names of files the player may look at. The executable sets the
    /// source; without one the clock counts from 1 January 2000 in real seconds since start-up.
    /// </summary>
    public static Func<DateTime>? LocalDateSource { get; set; }

    public static DateTime LocalDate => LocalDateSource?.Invoke() ?? new DateTime(2000, 1, 1).AddSeconds(RealtimeSinceStartup);

    private static float s_levelLoadTime;

    internal static void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, s_maximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        s_frameDelta = UnscaledDeltaTime * s_timeScale;
        s_smoothDelta += (s_frameDelta - s_smoothDelta) * 0.2f;
        FrameCount++;
    }

    internal static void AdvanceFixed() => FixedTime += s_fixedDeltaTime;

    internal static void EndUpdateTime() => Time += s_frameDelta;

    internal static void OnLevelLoaded() => s_levelLoadTime = Time;

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        s_maximumDeltaTime = 1f / 3f;
        s_frameDelta = 0f;
        s_smoothDelta = 1f / 60f;
        UnscaledDeltaTime = 0f;
        Time = 0f;
        FixedTime = 0f;
        UnscaledTime = 0f;
        RealtimeSinceStartup = 0f;
        FrameCount = 0;
        TargetFrameRate = 60;
        InFixedStep = false;
        s_levelLoadTime = 0f;
    }
}
