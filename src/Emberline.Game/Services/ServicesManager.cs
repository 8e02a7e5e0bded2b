using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Time;

namespace Emberline.Game.Services;

/// <summary>
/// Starts the analytics service in the background, keeps the player's identifier on this
/// machine, and holds the calls made before the service was ready, replaying them in order.
/// </summary>
public sealed class ServicesManager : Component
{
    public const string UserIdKey = "analytics_user_id";
    public const string QueueInvokeLine = "Analytics ready: invoking the queued calls.";

    public static ServicesManager? Instance { get; private set; }

    /// <summary>Where accepted events go; authored with the scene.</summary>
    public static IAnalyticsSink? Sink { get; set; }

    /// <summary>Raised on the main thread once the service is ready.</summary>
    public static event Action? Ready;

    /// <summary>Raised on the main thread once start-up has finished, successfully or not.</summary>
    public static event Action? Done;

    private static readonly Queue<Action> s_functionQueue = new();
    private static volatile bool s_isInitialised;
    private static bool s_startupDone;
    // Counts engine resets, so that a start-up check from before one reports nothing after it.
    private static volatile int s_run;

    static ServicesManager() => EngineRuntime.AddResetHook(() =>
    {
        Instance = null;
        Sink = null;
        Ready = null;
        Done = null;
        s_functionQueue.Clear();
        s_isInitialised = false;
        s_startupDone = false;
        s_run++;
    });

    public string persistantUserId = "";
    public bool isFirstSession;
    public bool debugMode;
    public string uniqueGameIdentifier = "unique_game_id";

    public static readonly DateTime EpochStart = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static bool IsInitialised() => s_isInitialised;

    /// <summary>Whether start-up has finished, successfully or not (<see cref="Done"/> has been raised, or there was nothing to start).</summary>
    public static bool HasFinishedStartup => s_startupDone;

    public static int QueuedCount => s_functionQueue.Count;

    public static void AddToInitialiseQueue(Action action) => s_functionQueue.Enqueue(action);

    public string GetPathFriendlyIdentifier() => uniqueGameIdentifier.Replace(".", "_", StringComparison.Ordinal);

    /// <summary>Whole seconds since 1970 by the engine's clock.</summary>
    public static long GetTimestamp() => (long)(Clock.LocalDate.ToUniversalTime() - EpochStart).TotalSeconds;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this) return;
        Instance = this;
        persistantUserId = Prefs.GetString(UserIdKey, "");
        if (persistantUserId.Length == 0)
        {
            persistantUserId = NewIdentifier();
            Prefs.SetString(UserIdKey, persistantUserId);
            isFirstSession = true;
        }
        if (GetComponent<AnalyticsManager>() is null) GameObject.AddComponent<AnalyticsManager>();
        if (GetComponent<MainThreadDispatcher>() is null) GameObject.AddComponent<MainThreadDispatcher>();
        Ready += OnReady;
    }

    protected override void OnDestroy()
    {
        Ready -= OnReady;
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        IAnalyticsSink? sink = Sink;
        if (sink is null)
        {
            Log.Warning("No analytics sink: events stay queued.");
            s_startupDone = true;
            return;
        }
        // The check may touch the disk, so it runs on a worker; its completion only sets the flag and posts.
        int run = s_run;
        _ = Task.Run(() =>
        {
            bool ok;
            string status;
            try { ok = sink.CheckDependencies(out status); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ok = false; status = e.Message; }
            if (run != s_run) return;
            if (ok)
            {
                s_isInitialised = true;
                MainThreadDispatcher.Post(() =>
                {
                    if (run == s_run) Ready?.Invoke();
                });
                MainThreadDispatcher.Post(() =>
                {
                    if (run != s_run) return;
                    Log.Info("Analytics started for " + persistantUserId + ".");
                    s_startupDone = true;
                    Done?.Invoke();
                });
            }
            else
            {
                MainThreadDispatcher.Post(() =>
                {
                    if (run != s_run) return;
                    Log.Warning("Analytics could not start: " + status);
                    s_startupDone = true;
                    Done?.Invoke();
                });
            }
        });
    }

    private void OnReady()
    {
        Ready -= OnReady;
        if (debugMode) Log.Info(QueueInvokeLine);
        StartCoroutine(DrainNextFrame());
    }

    private static System.Collections.IEnumerator DrainNextFrame()
    {
        yield return null;
        while (s_functionQueue.TryDequeue(out Action? a)) a();
    }

    /// <summary>A version-4 identifier from the game's random numbers, in its 36-character form.</summary>
    private static string NewIdentifier()
    {
        Random r = Rng.NewGenerator();
        Span<byte> b = stackalloc byte[16];
        r.NextBytes(b);
        b[7] = (byte)((b[7] & 0x0F) | 0x40);
        b[8] = (byte)((b[8] & 0x3F) | 0x80);
        return new Guid(b).ToString("D");
    }
}
