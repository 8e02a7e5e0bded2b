/*
 * Sets up the ground, light, boxes and camera that the demo's other parts build on. BuildBase
 * creates them once, using AddBox for the boxes, and leaves one moving part, Orbit, which works
 * out the camera's place afresh from the clock. AddPhysicsDemo looks boxes up by name and switches
 * the orbit off, so it relies on BuildBase having run first.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Demo;

public static partial class DemoScene
{
    /// <summary>Ground, a few boxes (red on the right, blue on the left of the starting view), a sun and a slowly circling camera.</summary>
    private static void BuildBase()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Plane(400f, 400f);
            r.Material = new Material(new Color(0.36f, 0.5f, 0.3f));
            r.IsStatic = true;
        });

        // AddPhysicsDemo finds several of these boxes by name and passes over a name it can't
        // find, so a renamed box would lose its collider without any error.
        AddBox("Red Box", new Vector3(5f, 1f, 6f), new Vector3(2f), new Color(0.85f, 0.15f, 0.12f));
        AddBox("Blue Box", new Vector3(-5f, 1f, 6f), new Vector3(2f), new Color(0.15f, 0.3f, 0.85f));
        AddBox("Yellow Tower", new Vector3(0f, 3f, 14f), new Vector3(3f, 6f, 3f), new Color(0.95f, 0.8f, 0.2f));
        AddBox("White Crate", new Vector3(1.5f, 0.5f, 2f), new Vector3(1f), Color.White).Transform.Rotation = Quat.Euler(0f, 30f, 0f);
        // The slab spans y = 0 to 0.04, which keeps its top just above the ground instead of level
        // with it.
        AddBox("Road", new Vector3(0f, 0.02f, 30f), new Vector3(8f, 0.04f, 120f), new Color(0.22f, 0.22f, 0.24f));

        var glass = AddBox("Glass", new Vector3(-2f, 1.5f, 9f), new Vector3(2f, 3f, 0.2f), new Color(0.6f, 0.9f, 1f));
        glass.GetComponent<MeshRenderer>()!.Material.Opacity = 0.45f;

        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        cam.AddComponent<Orbit>();
    }

    /// <summary>
    /// The size goes into the mesh and not into the transform's scale, so a collider can take the
    /// same numbers. The position is the centre: a box 2 high needs y = 1 to stand on the ground.
    /// </summary>
    private static GameObject AddBox(string name, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Box(size);
            r.Material = new Material(color);
        });
        return go;
    }

    /// <summary>Circles the boxes slowly, starting behind them and looking along +Z.</summary>
    private sealed class Orbit : Component
    {
        private static readonly Vector3 Center = new(0f, 1f, 7f);
        private const float Radius = 17f, Height = 6f, DegreesPerSecond = 6f;

        protected override void Start() => Place();

        protected override void Update() => Place();

        private void Place()
        {
            float a = Clock.Time * DegreesPerSecond * MathX.Deg2Rad;
            Vector3 forward = new(MathF.Sin(a), 0f, MathF.Cos(a));
            // At time 0 forward is +Z, which puts the camera at (0, 7, -10); a full turn takes 60
            // s.
            Transform.Position = Center - forward * Radius + new Vector3(0f, Height, 0f);
            Transform.LookAt(Center);
        }
    }
}
