using Emberline.Engine.Scene;
using Emberline.Game.Core.Helpers;
using Emberline.Game.Core.Save;
namespace Emberline.World.Scene;

/// <summary>Builds scene 0, the start-up scene: a loader that switches to the game scene, and the object carried across.</summary>
public static class LoaderSceneBuilder
{
    public const string LoaderName = "Loader";
    public const string PersistentName = "Persistent";

    public static void BuildLoaderScene()
    {
        var loader = new GameObject(LoaderName);
        loader.AddComponent<loadingInit>();

        var persistent = new GameObject(PersistentName);
        persistent.AddComponent<PersistAcrossScenes>();
    }
}
