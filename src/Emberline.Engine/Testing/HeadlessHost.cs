using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Time;

namespace Emberline.Engine.Testing;

/// <summary>
/// Runs the engine without a window or sound: a fixed frame time, a renderer that draws nothing,
/// and a hook to script input before each frame. Creating a host resets the engine.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsFolder;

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
    }

    public float FrameTime { get; set; }

    public string DataFolder { get; }

    /// <summary>Called before every frame with the index of the frame about to run (scripted input).</summary>
    public Action<int>? BeforeFrame { get; set; }

    public int FramesRun { get; private set; }

    public void RunFrame()
    {
        BeforeFrame?.Invoke(FramesRun);
        EngineLoop.Frame(FrameTime);
        FramesRun++;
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
        EngineRuntime.Reset();
        DataPaths.Override(null);
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
