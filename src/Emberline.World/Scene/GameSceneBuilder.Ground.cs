using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    /// <summary>
    /// A scene built without maps or cameras still needs something to look at behind the HUD: an
    /// open ground with a sun, and a camera over it. The ground is made only when nothing else
    /// is drawn, the camera only when no other step made one.
    /// </summary>
    private static void EnsureSomethingToSee(GameSceneContext ctx)
    {
        if (Camera.Main is null)
        {
            var cam = new GameObject("Main Camera", null, new Vector3(0f, 7f, -16f)) { Tag = Tags.MainCamera };
            cam.Transform.LookAt(new Vector3(0f, 1.5f, 20f));
            cam.AddComponent<Camera>(c => c.FarClip = 2000f);
        }
        if (RenderRegistry.MeshRenderers.Count > 0) return;
        var root = new GameObject("Open Ground");
        ctx.OpenGround = root;

        var sun = new GameObject("Sun", root.Transform);
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;

        new GameObject("Ground", root.Transform).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Plane(1200f, 1200f);
            r.Material = new Material(new Color(0.34f, 0.46f, 0.30f));
            r.IsStatic = true;
        });
        var road = new GameObject("Road", root.Transform, new Vector3(0f, 0.02f, 200f));
        road.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Box(new Vector3(10f, 0.04f, 800f));
            r.Material = new Material(new Color(0.2f, 0.2f, 0.22f));
            r.IsStatic = true;
        });
        var marks = new GameObject("Lane Marks", road.Transform);
        var paint = new Material(new Color(0.95f, 0.9f, 0.75f));
        Mesh dash = Meshes.Box(new Vector3(0.25f, 0.02f, 6f));
        for (int i = 0; i < 40; i++)
        {
            var line = new GameObject("Lane Mark", marks.Transform, new Vector3(0f, 0.03f, -390f + i * 20f));
            line.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = dash;
                r.Material = paint;
                r.IsStatic = true;
            });
        }
        // Forty dashes, one draw.
        marks.AddComponent<Game.Props.StaticCombineChildren>();
    }
}
