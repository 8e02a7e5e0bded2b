using Emberline.Demo;
using Emberline.Desktop;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.World.Scene;

namespace Emberline;

/// <summary>The scenes of the game by index, and the map viewer.</summary>
public static partial class Scenes
{
    public const int Loader = GameScenes.LoaderScene;
    public const int Game = GameScenes.GameScene;

    /// <summary>Registers the engine demo as the game scene (the --demo option).</summary>
    public static void Register() => SceneManager.RegisterScene(Game, DemoScene.Build);

    /// <summary>The one place that names the scene builders; returns the scene to load first.</summary>
    public static int RegisterForLaunch(bool demo)
    {
        if (demo)
        {
            Register();
            return Game;
        }
        GameScenes.Register();
        return Loader;
    }

    /// <summary>Builds map <paramref name="map"/> for looking around; false when there is no such map.</summary>
    public static bool TryBuildMapViewer(int map) => BuildMapViewer(map);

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
}
