/*
 * Connects what the earlier building steps left in the context: screen roots go to the screen
 * manager, HUD objects to the game manager, and the input manager gets callbacks into both. It has
 * to run after those steps, because AddRange copies the lists once and an object added to the
 * context later would not reach the managers. A manager that was not built is skipped.
 */
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Emberline.Game.Services;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    private static void Wire(GameSceneContext ctx)
    {
        if (ctx.Screens is { } screens)
        {
            // Clearing first keeps each entry's index equal to its ScreenType value, as in
            // ScreenRoots; screens that were not built stay as null entries.
            screens.ScreenObj.Clear();
            screens.ScreenObj.AddRange(ctx.ScreenRoots);
        }
        if (ctx.Game is { } game)
        {
            WireGame(ctx, game);
            if (ctx.Input is { } input) WireInput(input, game);
        }
        WirePopupHighlight();
        WireJobGuidance(ctx);
        EnsureSomethingToSee(ctx);
    }

    /// <summary>Controller navigation over the popup's answer buttons, wherever the popup was built.</summary>
    private static void WirePopupHighlight()
    {
        if (MessagePopupManager.Instance?.Container is not { IsDestroyed: false } container) return;
        // One handler per popup: a container that already has one is left alone.
        if (container.GetComponent<ScreenOptionHighlightHandler>() is not null) return;
        var rows = new List<ScreenButtons>();
        // Buttons that are inactive at this moment are included, so a hidden popup still gets all
        // its rows.
        foreach (ButtonHandler b in container.GetComponentsInChildren<ButtonHandler>(includeInactive: true))
            rows.Add(new ScreenButtons { ButtonSprite = b.GetComponent<Sprite>(), ButtonEvent = b, FocusFrame = NewFocusFrame(b.GetComponent<Widget>(), depth: 5) });
        if (rows.Count == 0) return;
        container.AddComponent<ScreenOptionHighlightHandler>(h =>
        {
            h.IsPopupMessage = true;
            h.Buttons = rows;
        });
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
        // The popup manager is looked up at each call, so with none present the message is
        // dropped.
        input.ShowPopup = (title, body) => MessagePopupManager.Instance?.ShowMessage(title, body);
        input.ControllerModeChanged = active =>
        {
            if (!active)
            {
                game.SetTouchUIMode();
                return;
            }
            game.SetControllerUIMode();
            ScreenManager? screens = ScreenManager.Instance;
            // A controller taking over while the control choice is open moves the player on to
            // Ingame; on other screens only the UI mode changes.
            if (screens is not null && screens.IsScreenActive(ScreenManager.ScreenType.ControlSelect))
                screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
        };
    }
}
