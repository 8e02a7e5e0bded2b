using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Storage;
using Emberline.Engine.Time;

namespace Emberline.Engine.Scene;

/// <summary>
/// The one frame loop: input poll → physics steps (fixed step with an accumulator; a frame longer
/// than <see cref="Clock.MaximumDeltaTime"/> is clamped) → frame updates → timed sequences →
/// late updates → end-of-frame sequences → destruction and scene loads → draw.
/// </summary>
public static class EngineLoop
{
    private static readonly List<IEngineSystem> s_systems = new();
    private static float s_accumulator;

    /// <summary>The renderer called at the end of each frame; null draws nothing.</summary>
    public static IRenderBackend? Renderer { get; set; }

    /// <summary>
    /// No frame of this run is ever drawn (the headless game): work whose only use is the picture
    /// (merged meshes, the UI draw list) is skipped. The simulation runs exactly as it does in a
    /// window. Tests leave it off, so what would be drawn can still be checked.
    /// </summary>
    public static bool DrawsNothing { get; set; }

    /// <summary>Physics steps run in the last frame.</summary>
    public static int StepsLastFrame { get; private set; }

    /// <summary>How far real time is past the last physics step, as a fraction of the step.</summary>
    public static float Interpolation { get; private set; }

    public static IReadOnlyList<IEngineSystem> Systems => s_systems;

    /// <summary>Adds a subsystem once; returns it for chaining.</summary>
    public static T AddSystem<T>(T system) where T : IEngineSystem
    {
        if (!s_systems.Contains(system))
        {
            s_systems.Add(system);
            s_systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }
        return system;
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (IEngineSystem s in s_systems)
            if (s is T t) return t;
        return null;
    }

    public static void RemoveSystem(IEngineSystem system) => s_systems.Remove(system);

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public static void Frame(float realDeltaSeconds)
    {
        Clock.BeginFrame(realDeltaSeconds);

        for (int i = 0; i < s_systems.Count; i++) Guard(s_systems[i], static s => s.OnInputPoll());

        SceneManager.RunPendingStarts();

        // Physics: consume scaled frame time in fixed steps.
        s_accumulator += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        int steps = 0;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(Clock.MaximumDeltaTime / step));
        while (s_accumulator >= step && steps < maxSteps)
        {
            s_accumulator -= step;
            steps++;
            Clock.InFixedStep = true;
            Clock.AdvanceFixed();
            SceneManager.RunFixedUpdate();
            for (int i = 0; i < s_systems.Count; i++) GuardStep(s_systems[i], step);
            Clock.InFixedStep = false;
            Scheduler.RunFixedStep();
            SceneManager.RunPendingStarts();
        }
        if (steps == maxSteps && s_accumulator > step) s_accumulator = 0f;
        StepsLastFrame = steps;
        Interpolation = step > 0f ? Math.Clamp(s_accumulator / step, 0f, 1f) : 0f;

        Clock.EndUpdateTime();
        SceneManager.RunUpdate();
        for (int i = 0; i < s_systems.Count; i++) Guard(s_systems[i], static s => s.OnUpdate());
        Scheduler.RunFrame();
        SceneManager.RunLateUpdate();
        for (int i = 0; i < s_systems.Count; i++) Guard(s_systems[i], static s => s.OnFrameEnd());
        VisibilitySystem.Run();
        Scheduler.RunEndOfFrame();
        SceneManager.EndOfFrame();
        Prefs.FlushIfDue(Clock.RealtimeSinceStartup);

        if (Renderer is { } r)
        {
            try { r.Render(Interpolation); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Gives components their quit moment and writes the preferences.</summary>
    public static void Shutdown()
    {
        SceneManager.BroadcastQuit();
        Prefs.SaveOnQuit();
    }

    private static void Guard(IEngineSystem s, Action<IEngineSystem> a)
    {
        try { a(s); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void GuardStep(IEngineSystem s, float step)
    {
        try { s.OnPhysicsStep(step); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static void Reset()
    {
        foreach (IEngineSystem s in s_systems.ToArray())
        {
            try { s.OnReset(); }
            catch (Exception e) { Log.Exception(e); }
        }
        s_systems.Clear();
        s_accumulator = 0f;
        StepsLastFrame = 0;
        Interpolation = 0f;
        Renderer = null;
        DrawsNothing = false;
    }
}
