using Emberline.Engine.Audio;
using Emberline.Engine.Scene;
using Emberline.Game.Core;
using Emberline.Game.Services;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    static partial void BuildManagers(GameSceneContext ctx)
    {
        var root = new GameObject("Managers");
        ctx.ManagersRoot = root;

        ctx.Game = new GameObject("Game Manager", root.Transform).AddComponent<GameManager>(g =>
        {
            g.MainAudioMixer = AudioMixer.Main;
            g.AskControlSelectionFirstLaunch = true;
            g.AlwaysAskControlSelection = false;
            g.IsAndroidTVBuild = false;
        });
        ctx.Screens = new GameObject("Screen Manager", root.Transform).AddComponent<ScreenManager>();
        ctx.Personalisation = new GameObject("Personalisation Manager", root.Transform).AddComponent<PersonalisationManager>();
    }
}
