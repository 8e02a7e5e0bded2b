/*
 * Assembles the truck as one root object that carries the Rigidbody and VehicleController, with
 * box colliders on two children. Wheels are data in car.Wheels rather than colliders; the
 * controller's physics step casts a ray for each and works out its forces. CreateTruck fills that
 * list before it calls AddModels, which walks it to make the visuals and hand their transforms
 * back to the wheels.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Vehicles;

/// <summary>
/// Builds a complete drivable truck in code: a 6 t body with a low centre of mass, chassis and
/// cab colliders, four ray-cast wheels (front steered, rear driven with the handbrake) and,
/// when asked, simple models. Used by the test scene, the measurements and as a starting
/// point for authored trucks.
/// </summary>
public static class VehicleBuilder
{
    public const float Mass = 6000f;
    public const float WheelRadius = 0.5f;

    /// <summary>
    /// The position is the body origin, not the ground: a wheel mount at 0.1 with a reach of 0.35 +
    /// 0.5 ends 0.75 m below it, so over level ground a higher spawn starts airborne.
    /// </summary>
    public static VehicleController CreateTruck(string name, Vector3 position, float headingDegrees = 0f, bool withModels = false, Color? paint = null)
    {
        var root = new GameObject(name);
        root.Transform.SetPositionAndRotation(position, Quat.Euler(0f, headingDegrees, 0f));
        root.Layer = Math.Max(0, Layers.NameToLayer("Bike"));

        var chassis = new GameObject("Chassis", root.Transform, new Vector3(0f, 0.95f, -0.4f)) { Layer = root.Layer };
        chassis.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1.3f, 7.2f);
        var cab = new GameObject("Cab", root.Transform, new Vector3(0f, 1.95f, 2.3f)) { Layer = root.Layer };
        cab.AddComponent<BoxCollider>().Size = new Vector3(2.3f, 0.9f, 2.6f);

        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.Drag = 0.005f;
        rb.AngularDrag = 0.4f;
        // Sits well below the chassis box centre at 0.95, which cuts body roll, and near the
        // axles' midpoint at z 0.05, so front and rear carry almost equal load.
        rb.CenterOfMass = new Vector3(0f, 0.35f, 0.1f);
        rb.SolverIterations = 8;

        VehicleController car = root.AddComponent<VehicleController>();
        car.MaxForwardSpeed = 80f;
        car.MaxDriveForce = 22500f;
        float halfTrack = 1.05f, front = 2.55f, rear = -2.45f;
        // Both wheels of an axle need the same Z and opposite X signs, because ApplyAntiRoll pairs
        // them by those.
        AddWheel(car, new Vector3(-halfTrack, 0.1f, front), steer: true, rear: false);
        AddWheel(car, new Vector3(halfTrack, 0.1f, front), steer: true, rear: false);
        AddWheel(car, new Vector3(-halfTrack, 0.1f, rear), steer: false, rear: true);
        AddWheel(car, new Vector3(halfTrack, 0.1f, rear), steer: false, rear: true);

        if (withModels) AddModels(root, car, paint ?? new Color(0.78f, 0.08f, 0.06f));
        return car;
    }

    private static void AddWheel(VehicleController car, Vector3 local, bool steer, bool rear)
    {
        car.Wheels.Add(new VehicleWheel
        {
            LocalPosition = local,
            Radius = WheelRadius,
            SuspensionTravel = 0.35f,
            Steer = steer,
            Drive = rear,
            Handbrake = rear,
            Grip = 1.05f,
        });
    }

    private static void AddModels(GameObject root, VehicleController car, Color paint)
    {
        var body = new MeshBuilder();
        // The first two boxes repeat the chassis and cab collider boxes, so a change to either set
        // belongs in both.
        body.AddBox(new Vector3(0f, 0.95f, -0.4f), new Vector3(2.4f, 1.3f, 7.2f), paint);
        body.AddBox(new Vector3(0f, 1.95f, 2.3f), new Vector3(2.3f, 0.9f, 2.6f), paint);
        body.AddBox(new Vector3(0f, 2.05f, 3.62f), new Vector3(2.1f, 0.55f, 0.05f), new Color(0.25f, 0.35f, 0.45f));
        body.AddBox(new Vector3(0f, 1.7f, -1.5f), new Vector3(2.2f, 0.25f, 4.6f), new Color(0.85f, 0.85f, 0.85f));
        body.AddBox(new Vector3(0f, 2.45f, 2.3f), new Vector3(1.4f, 0.12f, 0.3f), new Color(0.1f, 0.2f, 1f));
        var bodyObj = new GameObject("Body Model", root.Transform) { Layer = root.Layer };
        bodyObj.AddComponent<MeshRenderer>().Mesh = body.ToMesh("Truck Body");

        Mesh tyre = Meshes.Cylinder(WheelRadius, 0.4f, 14, new Color(0.08f, 0.08f, 0.08f));
        var hub = new MeshBuilder();
        hub.AddBox(Vector3.Zero, new Vector3(0.42f, 0.5f, 0.12f), new Color(0.7f, 0.7f, 0.7f));
        Mesh hubMesh = hub.ToMesh("Hub");
        int i = 0;
        foreach (VehicleWheel w in car.Wheels)
        {
            var wheel = new GameObject("Wheel " + i++, root.Transform, w.LocalPosition) { Layer = root.Layer };
            var tyreObj = new GameObject("Tyre", wheel.Transform) { Layer = root.Layer };
            // The quarter turn lays the tyre's local Y along the axle. It is on a child because
            // the controller overwrites the parent's pose each LateUpdate.
            tyreObj.Transform.LocalRotation = Quat.AngleAxis(90f, Vec3.Forward);
            tyreObj.AddComponent<MeshRenderer>().Mesh = tyre;
            var hubObj = new GameObject("Hub", wheel.Transform) { Layer = root.Layer };
            hubObj.AddComponent<MeshRenderer>().Mesh = hubMesh;
            // Besides being posed by the controller, anything below this transform is left out of
            // VehicleDamage's default dent list.
            w.Visual = wheel.Transform;
        }
    }
}
