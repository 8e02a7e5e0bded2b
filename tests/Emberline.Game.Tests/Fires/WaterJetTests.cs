/*
 * Checks what a water jet does to the things it hits: splashes, puddles, steam, or a push on a
 * vehicle. Hose joins a jet from FireFixture to the collision handler and to effects that keep
 * their particles, so particle counts show how often the handler reacted. The push tests read the
 * body's speed and the number of impacts instead. Collision masks decide which layers the water
 * can touch in each case.
 */
using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Firefighting;

namespace Emberline.Game.Tests.Fires;

public sealed class WaterJetTests
{
    /// <summary>
    /// Particles stay where they are for 100 s, far longer than a test runs, and the cap is far
    /// above the roughly 1200 particles a jet emits in two seconds.
    /// </summary>
    private static ParticleSystem Effect(string name) => new GameObject(name).AddComponent<ParticleSystem>(p =>
    {
        p.PlayOnAwake = false;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.StartLifetime = 100f;
        p.StartSpeed = 0f;
        p.MaxParticles = 100_000;
    });

    /// <summary>The jet with its handler and three effects that keep every particle they emit, so counts are emissions.</summary>
    private static WaterParticleCollisionHandler Hose(Vector3 from, Vector3 target, int mask)
    {
        // A mask of 0 makes Jet fall back to the Fire layer alone, so callers pass the layers they
        // want hit.
        ParticleSystem jet = FireFixture.Jet(from, target, mask);
        return jet.GameObject.AddComponent<WaterParticleCollisionHandler>(h =>
        {
            h.MainParticleSystem = jet;
            h.BuildingSplash = Effect("Splash");
            h.GroundPuddle = Effect("Puddle");
            h.SteamParticles = Effect("Steam");
        });
    }

    private static GameObject Block(string layer, Vector3 at)
    {
        var go = new GameObject(layer, null, at) { Layer = Layers.NameToLayer(layer) };
        go.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 4f, 4f));
        return go;
    }

    /// <summary>
    /// The splash and puddle figures are multiplied by the number of hits. The steam figure is only
    /// a switch: any value but 0 selects the range check. About 1.6 s of contact at ten puffs a
    /// second gives some 16 puffs, within 14 to 17.
    /// </summary>
    [Theory]
    [InlineData("Buildings", 1, 0, 0)]
    [InlineData("Road", 0, 1, 0)]
    [InlineData("Fire", 0, 0, 2)]
    [InlineData("Default", 0, 0, 0)]
    public void EachLayerGetsItsOwnReaction(string layer, int splashPerHit, int puddlePerHit, int steam)
    {
        using var host = new HeadlessHost();
        Block(layer, new Vector3(0.3f, 1.2f, 12f));
        WaterParticleCollisionHandler hose = Hose(new Vector3(0f, 1f, 0f), new Vector3(0.3f, 1.2f, 12f), Layers.AllMask);
        int hits = 0;
        // The jet exposes only its last frame's count, so it is added up before each new frame
        // replaces it. The final frame has no successor, which is why its count is added after the
        // run.
        host.BeforeFrame = _ => hits += hose.MainParticleSystem!.CollisionCountLastFrame;
        host.RunFor(2f);
        hits += hose.MainParticleSystem!.CollisionCountLastFrame;
        Assert.True(hits > 500, $"only {hits} hits");
        Assert.Equal(splashPerHit * hits, hose.BuildingSplash!.ParticleCount);
        Assert.Equal(puddlePerHit * hits, hose.GroundPuddle!.ParticleCount);
        // Steam: at most ten puffs a second however many particles hit (the jet arrives after about 0.4 s).
        if (steam == 0) Assert.Equal(0, hose.SteamParticles!.ParticleCount);
        else Assert.InRange(hose.SteamParticles!.ParticleCount, 14, 17);
    }

    private sealed class Car : Component, IVehicleImpactTarget
    {
        public int Impacts;
        /// <summary>
        /// Looked up on each read, so the component holds no reference that must be set up first.
        /// </summary>
        public Rigidbody? ImpactBody => GetComponent<Rigidbody>();
        public void DoVehicleImpact() => Impacts++;
    }

    /// <summary>A heavy car, so it stays in the jet and every case gets the same hits.</summary>
    private static (Car car, Rigidbody body) BuildCar(Vector3 at)
    {
        var go = new GameObject("Car", null, at) { Layer = Layers.NameToLayer("AIVehicles") };
        // Without gravity, any speed the body gains comes from the water.
        Rigidbody body = go.AddComponent<Rigidbody>(b => { b.Mass = 50_000f; b.UseGravity = false; });
        go.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1.5f, 4f));
        return (go.AddComponent<Car>(), body);
    }

    /// <summary>Speed a car gains in the first five frames of water with the fireman <paramref name="firemanDistance"/> metres from it.</summary>
    private static (float speed, int impacts) Push(float firemanDistance, bool onCargo = false)
    {
        using var host = new HeadlessHost();
        var at = new Vector3(0.2f, 1.1f, 12f);
        (Car car, Rigidbody body) = BuildCar(at);
        int mask = Layers.GetMask("AIVehicles", "CargoItems");
        if (onCargo)
        {
            // A crate on the roof, hit instead of the car.
            var crate = new GameObject("Crate", car.Transform, new Vector3(0f, 1.5f, 0f)) { Layer = Layers.NameToLayer("CargoItems") };
            crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 1f));
            // The mask leaves out AIVehicles, so the water cannot hit the car directly and a push
            // can reach it only through the crate.
            mask = Layers.GetMask("CargoItems");
            at = crate.Transform.Position;
        }
        WaterParticleCollisionHandler hose = Hose(new Vector3(0f, at.Y, 0f), at, mask);
        // Only the fireman is moved aside; the jet stays put, so the cases differ in distance and
        // not in the water that arrives.
        hose.Fireman = new GameObject("Fireman", null, at + new Vector3(firemanDistance, 0f, 0f)).Transform;
        // Waiting for the first impact leaves the flight time out, so each case is measured over
        // the same stretch of contact.
        host.RunUntil(() => car.Impacts > 0, 1f);
        host.RunFrames(5);
        return (body.Velocity.Length(), car.Impacts);
    }

    [Fact]
    public void APushFadesWithTheFiremansDistanceToHalfAt125MetresAndNoneFrom250()
    {
        (float pointBlank, int impacts) = Push(0f);
        Assert.True(pointBlank > 0.2f, $"point-blank push gave {pointBlank} m/s");
        // More than 20 impacts in about six frames means that they are counted per particle, not
        // per frame.
        Assert.True(impacts > 20, $"{impacts} impacts");
        (float half, _) = Push(125f);
        // The fade is linear over 250 m: 1 − 125 / 250 = 0.5, with a tolerance of 2% of the full
        // push.
        Assert.Equal(pointBlank * 0.5f, half, pointBlank * 0.02f);
        (float none, int stillImpacted) = Push(250f);
        Assert.True(none < 1e-3f, $"pushed at 250 m: {none} m/s");
        // The vehicle is still told of each impact when the distance has reduced the push to
        // nothing.
        Assert.Equal(impacts, stillImpacted);
    }

    [Fact]
    public void CargoMovesOnlyWithTheCarItRidesOn()
    {
        (float speed, int impacts) = Push(0f, onCargo: true);
        Assert.True(speed > 0.2f && impacts > 0, "a crate on a car pushes the car");

        // Push disposed of its own host when it returned, so the loose crate gets a fresh world.
        using var host = new HeadlessHost();
        var loose = new GameObject("Crate", null, new Vector3(0.2f, 1.1f, 12f)) { Layer = Layers.NameToLayer("CargoItems") };
        // This crate has a body of its own but no parent with an impact target, and that is what
        // leaves it unmoved.
        Rigidbody body = loose.AddComponent<Rigidbody>(b => b.UseGravity = false);
        loose.AddComponent<BoxCollider>();
        Hose(new Vector3(0f, 1.1f, 0f), loose.Transform.Position, Layers.GetMask("CargoItems"));
        host.RunFor(1f);
        Assert.True(body.Velocity.Length() < 1e-3f, "a crate on its own is not pushed");
    }
}
