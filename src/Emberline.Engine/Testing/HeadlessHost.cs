using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Time;

namespace Emberline.Engine.Testing;

/// <summary>
/// Runs the engine without a window or sound: a fixed frame time, a renderer that draws nothing,
/// and a hook to script input before each frame. Creating a host resets the engine.
/// An error, assert or exception logged while the host runs fails the scenario: the next frame,
/// or disposing the host, throws <see cref="LoggedErrorException"/> naming it, unless the test
/// said it expects it (<see cref="ExpectErrors"/>).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly List<string> _expected = new();
    private readonly List<string> _unexpected = new();
    private bool _expectAny;
    private int _reported;

    public HeadlessHost(float frameTime = 1f / 60f, string? dataFolder = null, int seed = 1)
    {
        EngineRuntime.Reset();
        FrameTime = frameTime;
        if (dataFolder is null)
        {
            dataFolder = Path.Combine(Path.GetTempPath(), "emberline-test-" + Guid.NewGuid().ToString("N"));
            _ownsFolder = true;
        }
        DataFolder = dataFolder;
        DataPaths.Override(dataFolder);
        Directory.CreateDirectory(dataFolder);
        Prefs.Open(dataFolder);
        Rng.Init(seed);
        App.IsHeadless = true;
        Log.EchoToConsole = false;
        Log.MessageReceived += OnLogged;
    }

    public float FrameTime { get; set; }

    public string DataFolder { get; }

    /// <summary>Called before every frame with the index of the frame about to run (scripted input).</summary>
    public Action<int>? BeforeFrame { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>Errors logged so far that the test expected.</summary>
    public int ExpectedErrorsLogged { get; private set; }

    /// <summary>Errors logged so far that the test did not expect (each with its kind).</summary>
    public IReadOnlyList<string> UnexpectedErrors => _unexpected;

    /// <summary>
    /// Lets logged errors whose message contains one of <paramref name="fragments"/> pass
    /// (ordinal, case-sensitive); with no fragment, every error passes.
    /// </summary>
    public void ExpectErrors(params string[] fragments)
    {
        if (fragments.Length == 0) _expectAny = true;
        _expected.AddRange(fragments);
    }

    /// <summary>Throws when an unexpected error was logged since the last check.</summary>
    public void ThrowIfErrorsLogged()
    {
        if (_unexpected.Count == _reported) return;
        string message = Describe(_reported);
        _reported = _unexpected.Count;
        throw new LoggedErrorException(message);
    }

    public void RunFrame()
    {
        BeforeFrame?.Invoke(FramesRun);
        EngineLoop.Frame(FrameTime);
        FramesRun++;
        ThrowIfErrorsLogged();
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !App.IsQuitRequested; i++) RunFrame();
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunFor(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; throws, with <paramref name="describe"/>'s
    /// account of the state reached, when <paramref name="timeoutSeconds"/> of real time pass first.
    /// </summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, Func<string>? describe = null)
    {
        int max = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return;
            RunFrame();
        }
        if (condition()) return;
        string state = describe?.Invoke() ?? $"frame {Clock.FrameCount}, time {Clock.Time:0.00}s";
        throw new TimeoutException($"Condition not met within {timeoutSeconds}s: {state}");
    }

    public void Dispose()
    {
        // Errors logged by the tear-down itself count too.
        EngineRuntime.Reset();
        DataPaths.Override(null);
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        ThrowIfErrorsLogged();
    }

    private void OnLogged(string message, string stack, LogKind kind)
    {
        if (kind is not (LogKind.Error or LogKind.Assert or LogKind.Exception)) return;
        if (IsExpected(message))
        {
            ExpectedErrorsLogged++;
            return;
        }
        string where = FirstFrame(stack);
        _unexpected.Add(where.Length == 0 ? $"{kind}: {message}" : $"{kind}: {message}\n   {where}");
    }

    private bool IsExpected(string message)
    {
        if (_expectAny) return true;
        foreach (string fragment in _expected)
            if (message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    private string Describe(int from)
    {
        int count = _unexpected.Count - from;
        string head = count == 1 ? "An error was logged during the scenario: " : $"{count} errors were logged during the scenario; the first: ";
        return head + _unexpected[from];
    }

    private static string FirstFrame(string stack)
    {
        foreach (string line in stack.Split('\n'))
        {
            string t = line.Trim();
            if (t.Length > 0) return t;
        }
        return "";
    }
}
