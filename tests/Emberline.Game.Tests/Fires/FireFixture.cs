using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Fires;

/// <summary>Small fire scenes: fires with colliders on "Fire" and effects, water jets aimed at them, a truck to measure from.</summary>
internal static class FireFixture
{
    public static int FireLayer => Layers.NameToLayer("Fire");

    /// <summary>A fire with its three effects, authored at 20, 4 and 2 billboards a second.</summary>
    public static FireHandler Fire(Vector3 at, float difficulty = 1f, Transform? parent = null)
    {
        var go = new GameObject("Fire", parent) { Layer = FireLayer };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>(c => c.Radius = 1f);
        ParticleSystem Effect(string name, float rate) =>
            new GameObject(name, go.Transform).AddComponent<ParticleSystem>(p => p.RateOverTime = rate);
        return go.AddComponent<FireHandler>(f =>
        {
            f.Difficulty = difficulty;
            f.FireMain = Effect("Flames", 20f);
            f.FireGlow = Effect("Glow", 4f);
            f.FireSmoke = Effect("Smoke", 2f);
        });
    }

    /// <summary>An inactive group with fires at <paramref name="positions"/>, as the scene holds it.</summary>
    public static FireGroupHandler Group(Vector3 at, params Vector3[] positions)
    {
        var go = new GameObject("Group", null, at);
        go.SetActive(false);
        FireGroupHandler g = go.AddComponent<FireGroupHandler>();
        foreach (Vector3 p in positions) g.Fires.Add(Fire(p, 1f, go.Transform));
        return g;
    }

    /// <summary>A straight, dense jet from <paramref name="from"/> at <paramref name="target"/>; 600 particles a second, so every frame hits once it reaches.</summary>
    public static ParticleSystem Jet(Vector3 from, Vector3 target, int mask = 0)
    {
        var go = new GameObject("Jet", null, from);
        go.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(target - from));
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.RateOverTime = 600f;
            p.StartSpeed = 30f;
            p.StartLifetime = 2f;
            p.ConeAngle = 0f;
            p.ShapeRadius = 0f;
            p.CollisionEnabled = true;
            p.CollisionLayerMask = mask == 0 ? 1 << FireLayer : mask;
            p.MaxParticles = 2000;
        });
    }

    /// <summary>A roster with one truck (a bare container) whose position the groups measure from.</summary>
    public static GameObject Truck(Vector3 at)
    {
        var truck = new GameObject("Truck", null, at);
        new GameObject("Vehicle Manager").AddComponent<VehicleManager>(r => r.Vehicles.Add(new VehicleData { Container = truck }));
        return truck;
    }
}
