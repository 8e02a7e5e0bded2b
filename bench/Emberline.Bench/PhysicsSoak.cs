/*
 * Drives one truck with random inputs through a walled arena on a headless host and condenses the
 * run into one line of text. Run builds the arena, adds the truck with its damage, tyre and
 * contact-counting components, steps the host frame by frame while righting the truck when needed,
 * and finally looks for non-finite values. One Random feeds the arena layout first and the driving
 * afterwards, so an added or removed draw shifts all that follow for the same seed. The benchmark
 * attributes merely arrange a single invocation; the printed line is the result.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Vehicles;

namespace Emberline.Bench;

/// <summary>
/// Ten simulated minutes of a truck driven flat out by seeded random inputs (steering, handbrake,
/// the odd brake) into walls, boxes, crates, kerbs and ramps. Prints steps, peak speed, contacts,
/// resets and non-finite events, and whether every body ended finite. Run once:
/// bench --filter *PhysicsSoak*
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class PhysicsSoak
{
    [Benchmark]
    public void TenSimulatedMinutes() => Console.WriteLine(Run(600f, seed: 2024));

    /// <summary>Runs the soak and describes what happened.</summary>
    public static string Run(float seconds, int seed)
    {
        using var host = new HeadlessHost();
        var rnd = new Random(seed);
        BuildArena(rnd);
        VehicleController car = VehicleBuilder.CreateTruck("Soak Truck", new Vector3(0f, 1.2f, 0f), 0f, withModels: true);
        car.GameObject.AddComponent<VehicleDamage>();
        car.GameObject.AddComponent<VehicleTyreEffects>();
        Impacts impacts = car.GameObject.AddComponent<Impacts>();

        int flips = 0, unsticks = 0;
        // nextChange starts at zero so that the first pass of the loop already draws a set of
        // inputs.
        float nextChange = 0f, upsideDown = 0f, stuck = 0f, maxMph = 0f;
        float t = 0f, dt = host.FrameTime;
        while (t < seconds)
        {
            if (t >= nextChange)
            {
                // Each set of inputs holds for 1.5 to 4 simulated seconds.
                nextChange = t + 1.5f + (float)rnd.NextDouble() * 2.5f;
                // Four draws in ten steer straight ahead; the rest spread evenly between -1 and 1.
                car.SteerInput = rnd.NextDouble() < 0.4 ? 0f : (float)(rnd.NextDouble() * 2.0 - 1.0);
                car.HandbrakeInput = rnd.NextDouble() < 0.1 ? 1f : 0f;
                car.BrakeInput = rnd.NextDouble() < 0.05 ? 1f : 0f;
                // Braking forces the throttle to zero; otherwise one draw in ten reverses and the
                // others drive flat out.
                car.ThrottleInput = car.BrakeInput > 0f ? 0f : (rnd.NextDouble() < 0.1 ? -1f : 1f);
            }
            host.RunFrame();
            t += dt;
            maxMph = MathF.Max(maxMph, MathF.Abs(car.CurrentSpeed) * VehicleController.MphPerMetrePerSecond);
            // Both timers measure unbroken time, since one frame without the condition sets them
            // back to zero. An Up.Y below 0.3 means a tilt of more than about 72 degrees.
            upsideDown = car.Transform.Up.Y < 0.3f ? upsideDown + dt : 0f;
            // Needs throttle, so standing still under braking does not count as stuck.
            stuck = MathF.Abs(car.CurrentSpeed) < 0.5f && car.ThrottleInput != 0f ? stuck + dt : 0f;
            if (upsideDown > 3f || stuck > 6f || car.Transform.Position.Y < -20f)
            {
                // What the game's flip does: back on its wheels, at rest.
                if (upsideDown > 3f) flips++;
                else unsticks++;
                upsideDown = stuck = 0f;
                Vector3 p = car.Transform.Position;
                // Inside the arena the truck is lifted 2 m where it stands; near the walls, beyond
                // them or far below ground it goes back to the start point.
                Vector3 at = MathF.Abs(p.X) < 180f && MathF.Abs(p.Z) < 180f && p.Y > -5f ? p + new Vector3(0f, 2f, 0f) : new Vector3(0f, 1.2f, 0f);
                // Old motion must be cleared, or the truck would carry its fall or spin into the
                // new pose. The yaw alone is kept, which puts it upright.
                car.Body!.Velocity = Vector3.Zero;
                car.Body.AngularVelocity = Vector3.Zero;
                car.Body.Teleport(at, Quat.Euler(0f, car.Transform.EulerAngles.Y, 0f));
                car.ResetWheels();
            }
        }

        int bodies = 0, broken = 0;
        foreach (Rigidbody rb in SceneManager.FindObjectsOfType<Rigidbody>())
        {
            bodies++;
            // A body counts once, however many of its four values are non-finite.
            if (!Vec3.IsFinite(rb.Position) || !Quat.IsFinite(rb.Rotation) || !Vec3.IsFinite(rb.Velocity) || !Vec3.IsFinite(rb.AngularVelocity)) broken++;
        }
        bool carFinite = float.IsFinite(car.CurrentSpeed);
        foreach (VehicleWheel w in car.Wheels)
            carFinite &= float.IsFinite(w.Compression) && float.IsFinite(w.ForwardSlip) && float.IsFinite(w.SidewaysSlip) && Vec3.IsFinite(w.VisualPosition);
        return string.Create(CultureInfo.InvariantCulture,
            $"Physics soak: {seconds / 60f:0} simulated minutes, {PhysicsWorld.StepCount} steps, peak body speed {PhysicsWorld.PeakSpeed:0.0} m/s, " +
            $"truck top {maxMph:0.0} mph, {impacts.Count} truck contacts (largest impulse {impacts.Largest:0} N·s), {flips} flips and {unsticks} unsticks (pinned or fallen off) put right, " +
            $"{PhysicsWorld.NonFiniteEvents} non-finite events, {broken} of {bodies} bodies non-finite at the end, truck readings finite: {carFinite}");
    }

    private static void BuildArena(Random rnd)
    {
        var ground = new GameObject("Ground") { Layer = Layers.NameToLayer("Road") };
        // The box is 1 m thick, so its centre at -0.5 puts the driving surface at height 0, which
        // the other heights here rely on.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(420f, 1f, 420f);
        Static("Wall N", new Vector3(0f, 2f, 200f), new Vector3(400f, 4f, 1f));
        Static("Wall S", new Vector3(0f, 2f, -200f), new Vector3(400f, 4f, 1f));
        Static("Wall E", new Vector3(200f, 2f, 0f), new Vector3(1f, 4f, 400f));
        Static("Wall W", new Vector3(-200f, 2f, 0f), new Vector3(1f, 4f, 400f));
        for (int i = 0; i < 30; i++)
        {
            Vector3 p = new((float)rnd.NextDouble() * 340f - 170f, 0f, (float)rnd.NextDouble() * 340f - 170f);
            // Keeps blocks 25 m clear of the truck's start, so fewer than 30 may be built.
            if (p.Length() < 25f) continue;
            float h = 3f + (float)rnd.NextDouble() * 10f;
            Static("Block", p + new Vector3(0f, h / 2f, 0f), new Vector3(4f + (float)rnd.NextDouble() * 10f, h, 4f + (float)rnd.NextDouble() * 10f));
        }
        for (int i = 0; i < 20; i++)
        {
            Vector3 p = new((float)rnd.NextDouble() * 340f - 170f, 0.075f, (float)rnd.NextDouble() * 340f - 170f);
            Static("Kerb", p, new Vector3(0.5f, 0.15f, 20f)).Transform.Rotation = Quat.Euler(0f, (float)rnd.NextDouble() * 180f, 0f);
        }
        for (int i = 0; i < 3; i++)
        {
            Vector3 p = new(-120f + i * 120f, 1f, 120f);
            Static("Ramp", p, new Vector3(8f, 0.5f, 16f)).Transform.Rotation = Quat.Euler(-12f, i * 60f, 0f);
        }
        for (int i = 0; i < 30; i++)
        {
            // Crates get a Rigidbody and can be pushed about, unlike the pieces made by Static.
            var crate = new GameObject("Crate") { Tag = Tags.Phys };
            crate.Transform.Position = new Vector3((float)rnd.NextDouble() * 300f - 150f, 0.6f, (float)rnd.NextDouble() * 300f - 150f);
            crate.AddComponent<BoxCollider>().Size = new Vector3(1.2f);
            crate.AddComponent<Rigidbody>().Mass = 40f;
        }
    }

    /// <summary>
    /// Returns the object so that callers can turn it after placing it, as the kerbs and ramps do.
    /// </summary>
    private static GameObject Static(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name) { Layer = Layers.NameToLayer("Buildings") };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private sealed class Impacts : Component, IContactListener
    {
        public int Count;
        public float Largest;

        public void OnCollisionEnter(Collision c)
        {
            Count++;
            Largest = MathF.Max(Largest, c.Impulse.Length());
        }
    }
}
