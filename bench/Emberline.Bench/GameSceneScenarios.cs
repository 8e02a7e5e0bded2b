/*
 * Loads the game scene for quick mode, either left on its menu or taken on into a level. Both
 * scenarios store the consent flag and register the scenes before loading. The level one then adds
 * a component whose Start enters the map, so the entry runs with the frames after Build and not
 * inside it.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Services;
using Emberline.World.Scene;

namespace Emberline.Bench;

/// <summary>The real game scene on its main menu (consent already given).</summary>
public sealed class GameMenuScenario : IQuickScenario
{
    public string Name => "game scene, main menu";

    public void Build()
    {
        Prefs.SetInt(PersonalisationManager.GrantedKey, 1);
        GameScenes.Register();
        SceneManager.LoadSceneNow(GameScenes.GameScene);
    }
}

/// <summary>The real game scene in a level on map 0, nobody touching the controls.</summary>
public sealed class GameLevelScenario : IQuickScenario
{
    public string Name => "game scene, in a level on map 0";

    public void Build()
    {
        Prefs.SetInt(PersonalisationManager.GrantedKey, 1);
        GameScenes.Register();
        SceneManager.LoadSceneNow(GameScenes.GameScene);
        new GameObject("Bench Level Starter").AddComponent<LevelStarter>();
    }

    private sealed class LevelStarter : Component
    {
        protected override void Start()
        {
            if (SaveDataManager.Instance is { } save) save.PlayerAnalytics.HasSelectedControls = true;
            // The map is chosen before the level is entered; without a GameManager neither call
            // happens.
            GameManager.Instance?.SetMap(0);
            GameManager.Instance?.EnterGame();
        }
    }
}
