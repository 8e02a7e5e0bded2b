using Emberline.Demo;
using Emberline.Desktop;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline;

/// <summary>The scenes of the game by index, and the map viewer.</summary>
public static partial class Scenes
{
    public const int Game = 1;

    /// <summary>The one place that names the scene builders.</summary>
    public static void Register()
    {
        // The engine demo stands in for the game scene until that exists.
        SceneManager.RegisterScene(Game, DemoScene.Build);
    }

    /// <summary>Builds map <paramref name="map"/> for looking around; false when no map viewer is built in.</summary>
    public static bool TryBuildMapViewer(int map)
    {
        bool handled = false;
        BuildMapViewer(map, ref handled);
        return handled;
    }

    /// <summary>Puts a free-flying camera on the main camera, making one if the scene has none.</summary>
    public static FreeFlyCamera AttachFreeFlyCamera()
    {
        Camera? cam = Camera.Main;
        if (cam is null)
        {
            var go = new GameObject("Viewer Camera") { Tag = Tags.MainCamera };
            go.Transform.Position = new System.Numerics.Vector3(0f, 80f, -120f);
            go.Transform.LookAt(System.Numerics.Vector3.Zero);
            cam = go.AddComponent<Camera>();
            cam.FarClip = 5000f;
        }
        return cam.GameObject.GetComponent<FreeFlyCamera>() ?? cam.GameObject.AddComponent<FreeFlyCamera>();
    }

    static partial void BuildMapViewer(int map, ref bool handled);
}
