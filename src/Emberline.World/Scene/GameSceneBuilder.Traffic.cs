/*
 * Assembles what traffic needs before any car drives: two drawing batches, a template for each car
 * and colour, spark and sound effects, and the manager that receives them all. The order matters,
 * since templates are built against the batches, room is reserved from the finished templates, and
 * the manager is filled last. The context's traffic data must be complete before BuildTraffic
 * runs, because its entries are copied into the manager's list there. ReserveFor is shared with
 * the street props.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Traffic;
using Emberline.World.Audio;
using Emberline.World.Traffic;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    /// <summary>
    /// The traffic manager with every map's network, the car templates (each kind in each of its
    /// colours), the two batches the cars are drawn through (paint and lamps; lit hazard lights
    /// glow), the spark effect and the shared hit sound source.
    /// </summary>
    private static void BuildTraffic(GameSceneContext ctx)
    {
        Transform managers = (ctx.ManagersRoot ?? new GameObject("Managers")).Transform;
        var root = new GameObject("Traffic");
        // A negative result from the name lookup becomes layer 0, so the objects below get a
        // usable index.
        int aiLayer = Math.Max(0, Layers.NameToLayer("AIVehicles"));

        var drawing = new GameObject("Traffic Drawing", root.Transform) { Layer = aiLayer };
        DynamicBatch bodies = new GameObject("Car Bodies", drawing.Transform) { Layer = aiLayer }.AddComponent<DynamicBatch>(b =>
        {
            b.MaxDistance = 260f;
            b.Material = new Material(Color.White) { Name = "Traffic Cars" };
        });
        // Lamps need their own batch because their material is unlit. The draw distance matches
        // the bodies', so a car and its lamps drop out at the same range.
        DynamicBatch lights = new GameObject("Car Lamps", drawing.Transform) { Layer = aiLayer }.AddComponent<DynamicBatch>(b =>
        {
            b.MaxDistance = 260f;
            b.Material = new Material(Color.White) { Name = "Traffic Lamps", Unlit = true };
        });
        ctx.TrafficBodies = bodies;
        ctx.TrafficLights = lights;

        var templates = new GameObject("Car Templates", root.Transform);
        // The holder is inactive, so the templates beneath it are neither drawn nor simulated
        // themselves.
        templates.SetActive(false);
        // A missing horn clip becomes null and the cars are still built.
        AudioClip? horn = SoundBank.TryGet(ClipNames.Horn, out AudioClip? h) ? h : null;
        var records = new List<CarData>();
        foreach (TrafficCarSpec spec in TrafficSettings.Cars)
            for (int c = 0; c < spec.Colors.Length; c++)
            {
                // One template for each pair of car and colour: two cars with three and two
                // colours give five templates.
                GameObject t = TrafficCarBuilder.Build(spec, c, templates.Transform, bodies, lights, horn);
                ctx.TrafficTemplates.Add(t);
                records.Add(new CarData(t, new List<Transform>(), null, null, null));
            }

        // Runs after the loop because the average needs the full set of templates. Each batch
        // counts only the meshes drawn through it.
        ReserveFor(bodies, ctx.TrafficTemplates, TrafficSettings.CarsDrawnReserved);
        ReserveFor(lights, ctx.TrafficTemplates, TrafficSettings.CarsDrawnReserved);

        // Live cars get a parent of their own, outside the inactive template holder, which would
        // keep them inactive too.
        var cars = new GameObject("Traffic Cars", root.Transform);
        ctx.TrafficCarsRoot = cars;

        var sparkTemplate = new GameObject("Hit Sparks", templates.Transform);
        ParticleSystem sparks = sparkTemplate.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.PlayOnAwake = false;
            p.Duration = 0.4f;
            // With no steady rate, the sparks come only from the single burst of 14 at time 0. The
            // cap of 40 has room for two full bursts, 28 particles.
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 14));
            p.StartLifetime = 0.25f;
            p.StartLifetimeMax = 0.5f;
            p.StartSpeed = 4f;
            p.StartSpeedMax = 9f;
            p.StartSize = 0.12f;
            p.StartColor = new Color(1f, 0.85f, 0.4f);
            p.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
            p.GravityModifier = 1f;
            p.Shape = ParticleShape.Sphere;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.MaxParticles = 40;
        });

        AudioSource hitSource = new GameObject("Traffic Hit Source", root.Transform).AddComponent<AudioSource>(a =>
        {
            a.SpatialBlend = 1f;
            a.MinDistance = 8f;
            a.MaxDistance = 160f;
        });

        ctx.Traffic = new GameObject("Traffic Lane Manager", managers).AddComponent<TrafficLaneManager>(m =>
        {
            m.TrafficData.AddRange(ctx.TrafficData);
            m.CarTemplates.AddRange(records);
            m.CarsRoot = cars.Transform;
            m.Tuning = TrafficSettings.Tuning;
            // These are bit masks for queries, unlike aiLayer above, which is a single layer
            // index. The player's layer is named "Bike".
            m.RoadLayer = Layers.GetMask("Road");
            m.PlayerLayer = Layers.GetMask("Bike");
            m.AILayer = Layers.GetMask("AIVehicles");
            m.DynamicAILayer = Layers.GetMask("Default", "CargoItems");
            m.HitParticle = sparks;
            m.HitSource = hitSource;
            // Either hit sound may be null if the sound bank lacks its clip.
            m.HitSound = SoundBank.TryGet(ClipNames.Hit, out AudioClip? hit) ? hit : null;
            m.SmallHitSound = SoundBank.TryGet(ClipNames.SmallHit, out AudioClip? small) ? small : null;
        });
    }

    /// <summary>
    /// Makes room in <paramref name="batch"/> for <paramref name="count"/> members of the average size
    /// of <paramref name="templates"/> (each is as likely to be in view; the largest kinds are few).
    /// </summary>
    private static void ReserveFor(DynamicBatch batch, IReadOnlyCollection<GameObject> templates, int count)
    {
        // Summed as long, so that multiplying by the count below does not overflow an int before
        // the division.
        long vertices = 0, indices = 0;
        // Inactive children must be included, because the templates hang under an inactive holder
        // and would otherwise add nothing.
        foreach (GameObject t in templates)
            foreach (MeshRenderer r in t.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (ReferenceEquals(r.Batch, batch) && r.Mesh is { } m)
                {
                    vertices += m.VertexCount;
                    indices += m.Indices.Length;
                }
        // Avoids dividing by zero when there are no templates; the sums are then 0 and so is the
        // reserve.
        int n = Math.Max(1, templates.Count);
        // Multiplying before dividing keeps the fraction: 100 vertices over 3 templates for 10
        // members gives 333, where dividing first would give 330.
        batch.Reserve((int)(vertices * count / n), (int)(indices * count / n));
    }
}
