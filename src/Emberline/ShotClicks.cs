using Emberline.Engine.Scene;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Screens;

namespace Emberline;

/// <summary>What the screenshot directors share: clicking through the start screens into a level.</summary>
internal static class ShotClicks
{
    /// <summary>Clicks the first shown, enabled button of <paramref name="action"/>.</summary>
    public static void Press(ButtonHandler.ButtonType action)
    {
        var list = new List<ButtonHandler>();
        foreach (GameObject root in SceneManager.Roots) root.CollectInChildren(list, false);
        foreach (ButtonHandler b in list)
            if (b.ButtonActionType == action && b.IsActiveAndEnabled)
            {
                b.OnClick();
                return;
            }
    }

    /// <summary>One step through consent, the menu (city) and the control question; true once the level shows.</summary>
    public static bool ClickToLevel(ScreenManager screens)
    {
        switch (screens.GetTopmostScreen())
        {
            case ScreenManager.ScreenType.AdPersonalisation: Press(ButtonHandler.ButtonType.AdPersonalisationContinuePersonalised); return false;
            case ScreenManager.ScreenType.Menu: Press(ButtonHandler.ButtonType.StartGameMap1); return false;
            case ScreenManager.ScreenType.ControlSelect: Press(ButtonHandler.ButtonType.SelectJoystickControls); return false;
            case ScreenManager.ScreenType.Ingame: return true;
            default: return false;
        }
    }
}
