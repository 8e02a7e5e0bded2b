/*
 * Runs particle systems inside a headless host and checks how many particles live, where they are
 * and which collision messages reach listeners. Each test creates the host first, builds its
 * objects, advances simulated time and then reads the system's state. Jet builds the two identical
 * hoses of the wall test, and HitCounter sits on both the wall and a hose to record what each side
 * is told. The expected counts and positions follow from rates, speeds and distances, so changing
 * a setup value usually means recomputing a bound.
 */
using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// Stores the frame number with each hit, so a test can group messages by frame and spot a
    /// duplicate or a missing one.
    /// </summary>
    private sealed class HitCounter : Component, IParticleHitListener
    {
        public readonly List<(int frame, string other)> Hits = new();
        public readonly List<int> EventCounts = new();
        /// <summary>
        /// When null, only the hit is recorded; when set, the callback also reads that system's
        /// collision events for the object it was told about.
        /// </summary>
        public ParticleSystem? Reads;

        public void OnParticleCollision(GameObject other)
        {
            Hits.Add((Time.Clock.FrameCount, other.Name));
            if (Reads is null) return;
            var events = new List<ParticleCollisionEvent>();
            EventCounts.Add(Reads.GetCollisionEvents(other, events));
            // The wall is centred at z = 10 and 1 m thick, so its near face is at 9.5. A positive
            // Z velocity shows that the event holds the incoming motion, not a rebound.
            Assert.All(events, e => Assert.True(e.Velocity.Z > 0f && MathF.Abs(e.Intersection.Z - 9.5f) < 0.01f));
        }
    }

    private static ParticleSystem Jet(string name, Vector3 at, float rate = 300f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = rate;
        ps.StartSpeed = 20f;
        ps.StartLifetime = 2f;
        ps.ConeAngle = 5f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.CollisionEnabled = true;
        // A particle reaches the wall after 9.5 / 20 = 0.475 s, so about 300 * 0.475 = 143 are in
        // flight and the cap doesn't throttle the jet.
        ps.MaxParticles = 300;
        return ps;
    }

    [Fact]
    public void EmitsByRateBurstsAndOnDemandWithinItsCap()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var go = new GameObject("Smoke");
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 20f;
        // Ten seconds outlasts both runs below, so the count reflects emission alone and no
        // particle expires.
        ps.StartLifetime = 10f;
        ps.Duration = 1f;
        ps.Looping = false;
        ps.Bursts.Add(new ParticleBurst(0.5f, 7));
        ps.GravityModifier = 0f;
        host.RunFor(1.2f);
        Assert.InRange(ps.ParticleCount, 26, 28);    // 20 by rate + 7 in the burst
        Assert.False(ps.IsEmitting);
        host.RunFor(1f);
        Assert.InRange(ps.ParticleCount, 26, 28);    // a single cycle

        ps.Emit(3, new Vector3(5f, 6f, 7f));
        // The object stays at the origin, so TransformPoint leaves the position unchanged and
        // exact equality works. No frame may run before this check, or the particles would move.
        Assert.Equal(3, ps.Particles.ToArray().Count(p => go.Transform.TransformPoint(p.Position) == new Vector3(5f, 6f, 7f)));

        // About 27 + 3 = 30 particles are alive, so a request for 50 can add only about two before
        // the cap stops it.
        ps.MaxParticles = 32;
        ps.Emit(50);
        Assert.Equal(32, ps.ParticleCount);

        ps.StartLifetime = 0.2f;
        // The older particles still carry the 10 s lifetime, so they must go before the
        // short-lived ones can bring the count to zero.
        ps.Clear();
        ps.Emit(5);
        host.RunFor(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying, "a finished non-looping system stops by itself");
        ps.Play();
        Assert.True(ps.IsPlaying);
        ps.Stop();
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void JetOnAWallToldOncePerFramePerSystem()
    {
        using var host = new HeadlessHost();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);
        HitCounter wallEars = wall.AddComponent<HitCounter>();
        ParticleSystem a = Jet("Hose A", new Vector3(-1f, 0f, 0f));
        ParticleSystem b = Jet("Hose B", new Vector3(1f, 0f, 0f));
        HitCounter hoseEars = a.GameObject.AddComponent<HitCounter>();
        hoseEars.Reads = a;

        host.RunFor(2f);

        int frames = wallEars.Hits.Select(h => h.frame).Distinct().Count();
        // Hits can start only after the 0.475 s flight, which leaves roughly 1.5 s of the 2 s run.
        Assert.True(frames > 60, $"hit on {frames} frames");
        // Comparing the whole sorted list fails if a system is absent from a frame or reports
        // twice in it.
        foreach (IGrouping<int, (int frame, string other)> frame in wallEars.Hits.GroupBy(h => h.frame))
            Assert.Equal(new[] { "Hose A", "Hose B" }, frame.Select(h => h.other).OrderBy(n => n));
        Assert.Equal(frames, hoseEars.Hits.Count);
        Assert.All(hoseEars.Hits, h => Assert.Equal("Wall", h.other));
        Assert.True(hoseEars.EventCounts.Sum() > 200, "every hit is readable");
        Assert.All(a.Particles.ToArray(), p => Assert.True(p.Position.Z < 9.5f, "particles die on the wall"));
    }

    [Fact]
    public void BouncingParticlesStayAliveAndHitOnlyWhatTheMaskAllows()
    {
        using var host = new HeadlessHost();
        var floor = new GameObject("Floor") { Layer = Layers.NameToLayer("Road") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        var go = new GameObject("Drops");
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 5f;
        ps.GravityModifier = 1f;
        ps.CollisionEnabled = true;
        ps.Bounce = 0.5f;
        // With no lifetime lost on a bounce, all ten drops must survive. A 3 m fall takes about
        // 0.78 s, so the 1.5 s run includes the impact.
        ps.LifetimeLoss = 0f;
        ps.Emit(10);
        host.RunFor(1.5f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.Y >= -0.01f, "none fell through"));

        ps.Clear();
        // The floor is on Road, so the drops now ignore it. In 1.5 s they fall about 11 m, well
        // below its underside at y = -1.
        ps.CollisionLayerMask = Layers.GetMask("Buildings");
        ps.Emit(10);
        host.RunFor(1.5f);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.Y < -1f, "the road is not in the mask"));
    }
}
