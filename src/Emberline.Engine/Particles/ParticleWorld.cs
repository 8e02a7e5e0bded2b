using Emberline.Engine.Scene;

namespace Emberline.Engine.Particles;

/// <summary>Runs every playing particle system once per frame, in sub-steps no longer than <see cref="MaxStep"/>.</summary>
public static class ParticleWorld
{
    private static Simulation? s_simulation;
    internal static readonly List<ParticleSystem> Systems = new();

    static ParticleWorld() => EngineRuntime.AddResetHook(static () =>
    {
        MaxStep = 1f / 30f;
        ParticleSystem.ResetSeeds();
    });

    /// <summary>Longest simulation step of a particle system, seconds (the game sets it to the physics step).</summary>
    public static float MaxStep { get; set; } = 1f / 30f;

    /// <summary>Systems that are alive (for drawing and measurements).</summary>
    public static IReadOnlyList<ParticleSystem> All => Systems;

    internal static void Add(ParticleSystem ps)
    {
        if (s_simulation is null)
        {
            s_simulation = new Simulation();
            EngineLoop.AddSystem(s_simulation);
        }
        if (ps.ListIndex >= 0) return;
        ps.ListIndex = Systems.Count;
        Systems.Add(ps);
    }

    internal static void Remove(ParticleSystem ps)
    {
        int i = ps.ListIndex;
        if (i < 0) return;
        int last = Systems.Count - 1;
        if (i <= last && ReferenceEquals(Systems[i], ps))
        {
            Systems[i] = Systems[last];
            Systems[i].ListIndex = i;
            Systems.RemoveAt(last);
        }
        ps.ListIndex = -1;
    }

    private sealed class Simulation : IEngineSystem
    {
        public int Order => 50;

        private readonly List<ParticleSystem> _hit = new();

        public void OnUpdate()
        {
            float dt = Time.Clock.DeltaTime;
            _hit.Clear();
            for (int i = 0; i < Systems.Count; i++)
            {
                ParticleSystem ps = Systems[i];
                ps.Advance(dt);
                if (ps.HasHits) _hit.Add(ps);
            }
            // Listeners may start, stop or destroy systems: walk a copy.
            foreach (ParticleSystem ps in _hit) ps.DispatchHits();
            _hit.Clear();
        }

        public void OnReset()
        {
            foreach (ParticleSystem ps in Systems) ps.ListIndex = -1;
            Systems.Clear();
            s_simulation = null;
        }
    }
}
