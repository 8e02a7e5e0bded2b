using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Storage;
using Emberline.Engine.Time;

namespace Emberline.Engine.Scene;

/// <summary>Starts and resets the whole engine. All engine state is static, so one game runs per process.</summary>
public static class EngineRuntime
{
    /// <summary>Extra reset steps registered by subsystems that keep static state outside <see cref="IEngineSystem"/>.</summary>
    private static readonly List<Action> s_resetHooks = new();

    public static void AddResetHook(Action hook)
    {
        if (!s_resetHooks.Contains(hook)) s_resetHooks.Add(hook);
    }

    /// <summary>Drops every object, system and setting: a clean engine as at process start.</summary>
    public static void Reset()
    {
        EngineLoop.Reset();
        SceneManager.Reset();
        Scheduler.Reset();
        VisibilitySystem.Reset();
        RenderRegistry.Reset();
        RenderSettings.Reset();
        Graphics.Reset();
        foreach (Action hook in s_resetHooks.ToArray())
        {
            try { hook(); }
            catch (Exception e) { Log.Exception(e); }
        }
        Clock.Reset();
        Layers.Reset();
        Prefs.Reset();
        App.Reset();
        UrlOpener.Reset();
        Log.Reset();
        Rng.Init(1);
    }
}
