/*
 * Lays out a fixed city of box colliders and sets moving bodies going in it. Build places the
 * ground, buildings and road slabs under one City object, then the cars, and clears the middle of
 * the grid before it puts the truck and the props there. Once frames run, each car's LaneMover
 * steers it in the physics step, while the truck keeps the constant inputs it was given. The truck
 * stays reachable through a static property that each Build replaces.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Vehicles;

namespace Emberline.Bench;

/// <summary>
/// A level-like physics load: 3,000 static building boxes on a grid with road slabs between
/// them, 150 kinematic cars driving up and down the roads, one truck circling at 35 mph on a plaza and
/// 20 loose props. Built into a freshly reset engine.
/// </summary>
public static class PhysicsLevelScene
{
    public const int Buildings = 3000;
    public const int Cars = 150;
    public const int Props = 20;
    /// <summary>
    /// The grid loops run on these two, and 60 × 50 has to stay equal to Buildings.
    /// </summary>
    private const int Columns = 60, Rows = 50;
    /// <summary>
    /// Grid spacing in metres: an 18 m building leaves a 12 m gap, which holds a 10 m road slab.
    /// </summary>
    private const float Pitch = 30f;

    public static VehicleController? Truck { get; private set; }

    public static void Build()
    {
        // The fixed seed gives the same city on each run, so timings compare. Heights are drawn
        // first, then each car's place and speed, so an extra draw changes all that follow it.
        var rnd = new Random(7);
        var city = new GameObject("City");
        // The top lies at -0.6 + 0.5 = -0.1, where the 0.1 m road slabs rest and bring the road
        // surface to 0.
        var ground = new GameObject("Ground", city.Transform, new Vector3(0f, -0.6f, 0f)) { Layer = Layers.NameToLayer("Road") };
        ground.AddComponent<BoxCollider>().Size = new Vector3(Columns * Pitch + 200f, 1f, Rows * Pitch + 200f);

        float x0 = -Columns * Pitch / 2f, z0 = -Rows * Pitch / 2f;
        int buildings = 0;
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                float h = 8f + (float)rnd.NextDouble() * 40f;
                // Half the height as the centre puts the base at 0 for any height from 8 to 48 m.
                var b = new GameObject("Building", city.Transform, new Vector3(x0 + c * Pitch, h / 2f, z0 + r * Pitch)) { Layer = Layers.NameToLayer("Buildings") };
                b.AddComponent<BoxCollider>().Size = new Vector3(18f, h, 18f);
                buildings++;
            }
        }
        // Road slabs along every gap between rows and columns.
        for (int r = 0; r <= Rows; r++)
        {
            // The half pitch moves the slab off the building rows into the gap before row r; r = 0
            // and r = Rows give the roads along the outer edges.
            var road = new GameObject("Road", city.Transform, new Vector3(0f, -0.05f, z0 + (r - 0.5f) * Pitch)) { Layer = Layers.NameToLayer("Road") };
            road.AddComponent<BoxCollider>().Size = new Vector3(Columns * Pitch, 0.1f, 10f);
        }
        for (int c = 0; c <= Columns; c++)
        {
            var road = new GameObject("Road", city.Transform, new Vector3(x0 + (c - 0.5f) * Pitch, -0.05f, 0f)) { Layer = Layers.NameToLayer("Road") };
            road.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.1f, Rows * Pitch);
        }

        for (int i = 0; i < Cars; i++)
        {
            int row = i % Rows;
            // 150 cars over 50 rows put three on each road. Rows is even, so i and row are odd or
            // even together, and the three share one side of the road and one starting direction.
            float z = z0 + (row - 0.5f) * Pitch + (i % 2 == 0 ? 2.5f : -2.5f);
            float x = x0 + (float)rnd.NextDouble() * (Columns - 1) * Pitch;
            var car = new GameObject("Car " + i) { Layer = Layers.NameToLayer("AIVehicles"), Tag = Tags.AI };
            car.Transform.Position = new Vector3(x, 0.8f, z);
            car.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.5f, 4.4f);
            Rigidbody rb = car.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = 1200f;
            LaneMover m = car.AddComponent<LaneMover>();
            m.Speed = 9f + (float)rnd.NextDouble() * 6f;
            m.MinX = x0;
            m.MaxX = -x0;
            m.Direction = i % 2 == 0 ? 1f : -1f;
        }

        // The truck circles on a plaza cleared out of the grid's middle.
        foreach (Transform t in city.Transform.Children.ToArray())
        {
            // The loop walks a copy of the children, because destroying one takes it out of the
            // parent. Building centres lie on multiples of 30 m, so the 130 m limit clears -120 to
            // 120 on both axes, 9 × 9 = 81 buildings.
            Vector3 p = t.Position;
            if (t.GameObject.Name == "Building" && MathF.Abs(p.X) < 130f && MathF.Abs(p.Z) < 130f) EngineObject.DestroyImmediate(t.GameObject);
        }
        for (int i = 0; i < Buildings - CountBuildings(city); i++)
        {
            // Keep 3,000 buildings: the cleared ones go to a row beyond the grid.
            var b = new GameObject("Building", city.Transform, new Vector3(x0 + i * Pitch, 10f, -z0 + Pitch)) { Layer = Layers.NameToLayer("Buildings") };
            b.AddComponent<BoxCollider>().Size = new Vector3(18f, 20f, 18f);
        }
        Truck = VehicleBuilder.CreateTruck("Truck", new Vector3(0f, 1.2f, -60f), 90f);
        Truck.MaxForwardSpeed = 35f;
        Truck.ThrottleInput = 1f;
        Truck.SteerInput = 0.6f;

        for (int i = 0; i < Props; i++)
        {
            var prop = new GameObject("Prop " + i) { Layer = Layers.NameToLayer("CargoItems"), Tag = Tags.Phys };
            // Five stacks of four, 3 m apart: i = 7 is the third stack, second layer, at x = -34
            // and y = 1.55. The 1.05 m layer step leaves 0.05 m between the 1 m boxes, so they
            // start without overlapping.
            prop.Transform.Position = new Vector3(-40f + (i % 5) * 3f, 0.5f + (i / 5) * 1.05f, 40f);
            prop.AddComponent<BoxCollider>().Size = Vector3.One;
            prop.AddComponent<Rigidbody>().Mass = 30f;
        }
    }

    /// <summary>
    /// Goes by name, since the ground and the road slabs are children of the city too.
    /// </summary>
    private static int CountBuildings(GameObject city)
    {
        int n = 0;
        foreach (Transform t in city.Transform.Children) if (t.GameObject.Name == "Building") n++;
        return n;
    }

    /// <summary>Drives a kinematic car up and down its road through physics moves.</summary>
    private sealed class LaneMover : Component
    {
        public float Speed, MinX, MaxX, Direction = 1f;
        private Rigidbody? _rb;

        protected override void Start() => _rb = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            Rigidbody rb = _rb!;
            Vector3 p = rb.Position;
            p.X += Direction * Speed * Engine.Time.Clock.DeltaTime;
            // The step past the limit is still made and only the direction turns; the next step,
            // equally long, brings the car back inside.
            if (p.X > MaxX || p.X < MinX) Direction = -Direction;
            rb.MovePosition(p);
            // Yaw 90 faces +X and lays the 4.4 m length of the box along the road. Build sets no
            // rotation, so a car is turned this way from its first physics step.
            rb.MoveRotation(Quat.Euler(0f, Direction > 0f ? 90f : -90f, 0f));
        }
    }
}
