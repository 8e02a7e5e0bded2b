/*
 * Creates the core managers under one root and stores each in the context for later build steps.
 * Creation order matters: saved records come first, then input, then the game, screen and
 * personalisation managers.
 */
using Emberline.Engine.Audio;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Emberline.Game.Services;
using Emberline.World.Input;
using Emberline.World.Tuning;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    private static void BuildManagers(GameSceneContext ctx)
    {
        var root = new GameObject("Managers");
        // BuildMissions later hangs the Fire Mission Manager under this root.
        ctx.ManagersRoot = root;

        // The saved records load when this manager is created, before anything reads them.
        ctx.Save = new GameObject("Save Data Manager", root.Transform).AddComponent<SaveDataManager>();

        // The input manager reads the devices before the other managers' frame updates use them.
        ctx.Input = new GameObject("Input Manager", root.Transform).AddComponent<InputManager>(i => i.ButtonMap = ControllerTable.Create());

        // BuildMaps registers map roots, spawn points and wraps with this manager and skips that
        // when ctx.Game is null, so the managers have to be built before the maps.
        ctx.Game = new GameObject("Game Manager", root.Transform).AddComponent<GameManager>(g =>
        {
            g.Tuning = ManagerTunings.Game();
            g.MainAudioMixer = AudioMixer.Main;
            g.AskControlSelectionFirstLaunch = true;
            g.AlwaysAskControlSelection = false;
            g.IsAndroidTVBuild = false;
        });
        ctx.Screens = new GameObject("Screen Manager", root.Transform).AddComponent<ScreenManager>();
        ctx.Personalisation = new GameObject("Personalisation Manager", root.Transform).AddComponent<PersonalisationManager>();
    }
}
