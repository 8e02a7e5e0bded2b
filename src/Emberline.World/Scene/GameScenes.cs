using Emberline.Engine.Scene;

namespace Emberline.World.Scene;

/// <summary>The scenes of the game by index: 0 the start-up loader, 1 the game scene.</summary>
public static class GameScenes
{
    public const int LoaderScene = 0;
    public const int GameScene = 1;

    /// <summary>The context of the game scene built last, for tests and tools.</summary>
    public static GameSceneContext? Current { get; private set; }

    /// <summary>The fire group a level starts parked beside, lit (the --fire-drill option), or null.</summary>
    public static int? FireDrillGroup { get; set; }

    public static void Register()
    {
        Current = null;
        // The maps take longest to make: start on them while the rest of the start-up runs, with
        // the options the game scene asks for (work started with others is not picked up).
        Maps.Runtime.MapSceneBuilder.StartPreparing(GameSceneBuilder.GameMapOptions);
        SceneManager.RegisterScene(LoaderScene, LoaderSceneBuilder.BuildLoaderScene);
        SceneManager.RegisterScene(GameScene, () => Current = GameSceneBuilder.BuildGameScene());
    }
}
