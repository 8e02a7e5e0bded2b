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
        if (ctx.Game is { } game)
        {
            WireGame(ctx, game);
            if (ctx.Input is { } input) WireInput(input, game);
        }
    }

    private static void WireGame(GameSceneContext ctx, GameManager game)
    {
        game.ButtonControlsContainer = ctx.ButtonControlsContainer;
        game.TiltControlsContainer = ctx.TiltControlsContainer;
        game.ControllerInputDisableObjects.AddRange(ctx.ControllerInputDisableObjects);
        game.ControllerInputEnableObjects.AddRange(ctx.ControllerInputEnableObjects);
        game.VehicleModeUI.AddRange(ctx.VehicleModeUI);
        game.WalkingModeUI.AddRange(ctx.WalkingModeUI);
        game.RightHandedObjects.AddRange(ctx.RightHandedObjects);
        game.LeftHandedObjects.AddRange(ctx.LeftHandedObjects);
        game.HandedModeLabel = ctx.HandedModeLabel;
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
