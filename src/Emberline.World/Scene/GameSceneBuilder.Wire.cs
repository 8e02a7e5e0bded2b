using Emberline.Game.Core;
using Emberline.Game.Input;
using Emberline.Game.Services;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    static partial void Wire(GameSceneContext ctx)
    {
        if (ctx.Screens is { } screens)
        {
            screens.ScreenObj.Clear();
            screens.ScreenObj.AddRange(ctx.ScreenRoots);
        }
        if (ctx.Input is { } input && ctx.Game is { } game) WireInput(input, game);
    }

    private static void WireInput(InputManager input, GameManager game)
    {
        input.IsTelevisionBuild = () => game.IsAndroidTVBuild;
        input.ShowToast = JarLoader.DisplayToastMessage;
        input.ControllerModeChanged = active =>
        {
            if (!active)
            {
                game.SetTouchUIMode();
                return;
            }
            game.SetControllerUIMode();
            ScreenManager? screens = ScreenManager.Instance;
            if (screens is not null && screens.IsScreenActive(ScreenManager.ScreenType.ControlSelect))
                screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
        };
    }
}
