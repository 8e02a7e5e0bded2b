using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Screens;

namespace Emberline.Game.Guidance;

/// <summary>
/// Opens and closes the big map: M on the keyboard, the right stick's click on a controller, or a
/// click on either map. The minimap shows only while driving; the big map closes on foot and
/// whenever the in-game screen is not on top.
/// </summary>
public sealed class MinimapToggle : Component
{
    public KeyCode Key = KeyCode.M;
    public GameObject? Minimap;
    public GameObject? BigMap;

    public bool IsBigMapOpen { get; private set; }

    public void Toggle() => IsBigMapOpen = !IsBigMapOpen;

    protected override void Update()
    {
        bool playing = ScreenManager.Instance is { } screens && screens.IsIngame() && !(GameManager.Instance?.IsPaused ?? false);
        bool driving = GameManager.Instance?.IsInVehicleMode ?? true;
        if (playing && (InputSystem.GetKeyDown(Key) || ControllerPressed())) Toggle();
        if (!driving) IsBigMapOpen = false;
        bool big = IsBigMapOpen && playing;
        if (BigMap is { } bigMap && bigMap.ActiveSelf != big) bigMap.SetActive(big);
        bool small = driving && !big;
        if (Minimap is { } mini && mini.ActiveSelf != small) mini.SetActive(small);
    }

    private static bool ControllerPressed()
    {
        for (int j = 0; j < GamepadLayout.MaxControllers; j++)
            if (InputSystem.GetKeyDown(GamepadLayout.ButtonKey(j, GamepadLayout.RightThumb))) return true;
        return false;
    }
}
