using System.Collections.Concurrent;
using Emberline.Engine.Scene;

namespace Emberline.Game.Services;

/// <summary>Runs work posted from other threads on the main thread, in the next frame update.</summary>
public sealed class MainThreadDispatcher : Component
{
    private static readonly ConcurrentQueue<Action> s_work = new();

    static MainThreadDispatcher() => EngineRuntime.AddResetHook(() => s_work.Clear());

    public static void Post(Action action) => s_work.Enqueue(action);

    protected override void Update()
    {
        while (s_work.TryDequeue(out Action? a)) a();
    }
}
