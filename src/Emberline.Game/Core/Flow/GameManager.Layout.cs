/*
 * Switches groups of interface objects between touch and controller input, tilt and button
 * steering, and left- and right-handed layouts, and starts or stops the flashing of in-game
 * buttons. The touch layout ends by applying the saved control method, while the controller layout
 * leaves the method and its containers as they are. Handedness is held in IsRightHandedMode, which
 * the toggle inverts.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.UI;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;

namespace Emberline.Game.Core.Flow;

public sealed partial class GameManager
{
    public const string HandedModeTextStart = "Switch to ";
    public const string HandedModeTextEnd = " handed mode";

    /// <summary>
    /// Records the method even while a controller is active, but then leaves both containers alone.
    /// Without a controller, Tilt shows the tilt container and any other value the button
    /// container. An open selection screen is closed in either case.
    /// </summary>
    public void SetControlMethod(ControlMethods inMethod)
    {
        SelectedControlMethod = inMethod;
        if (!IsControllerActive())
        {
            bool tilt = inMethod == ControlMethods.Tilt;
            TiltControlsContainer?.SetActive(tilt);
            ButtonControlsContainer?.SetActive(!tilt);
        }
        ScreenManager? screens = ScreenManager.Instance;
        if (screens is not null && screens.IsScreenActive(ScreenManager.ScreenType.ControlSelect))
            screens.HideScreen(ScreenManager.ScreenType.ControlSelect);
    }

    /// <summary>The touch layout: controller-only objects hidden, the saved control method's controls shown.</summary>
    public void SetTouchUIMode()
    {
        SetAllActive(ControllerInputDisableObjects, true);
        SetAllActive(ControllerInputEnableObjects, false);
        SetControlMethod(SavedControlMethod());
    }

    public void SetControllerUIMode()
    {
        SetAllActive(ControllerInputDisableObjects, false);
        SetAllActive(ControllerInputEnableObjects, true);
    }

    public void SetHandedMode(bool wantRightHandedMode, bool isUserAction)
    {
        IsRightHandedMode = wantRightHandedMode;
        SetAllActive(RightHandedObjects, wantRightHandedMode);
        SetAllActive(LeftHandedObjects, !wantRightHandedMode);
        // The caption names the hand a press would switch to: in right-handed mode it reads
        // "Switch to left handed mode".
        SetHandedModeLabel(HandedModeTextStart + (wantRightHandedMode ? "left" : "right") + HandedModeTextEnd);
        if (isUserAction) StoreHandedMode(wantRightHandedMode);
    }

    public void ToggleHandedMode() => SetHandedMode(!IsRightHandedMode, true);

    public void SetIngameBikeSelectFlashState(bool isFlashing) => SetFlash(BikeSelectFlash, isFlashing);

    public void SetIngameRespawnButtonFlashState(bool isFlashing) => SetFlash(RespawnButtonFlash, isFlashing);

    public void SetIngameUnlinkTrailerButtonFlashState(bool isFlashing) => SetFlash(UnlinkTrailerButtonFlash, isFlashing);

    public void SetIngameRepairTrailerButtonFlashState(bool isFlashing) => SetFlash(RepairTrailerButtonFlash, isFlashing);

    private static void SetFlash(ColorTween? tween, bool isFlashing)
    {
        if (tween is null || tween.IsDestroyed) return;
        if (isFlashing)
        {
            tween.PlayForward();
            return;
        }
        // A tween stopped partway could leave its tint behind, so it is rewound, disabled and the
        // button painted white. Without a Target, the widget on the tween's own object is used.
        tween.ResetToBeginning();
        tween.Enabled = false;
        Widget? button = tween.Target ?? tween.GetComponent<Widget>();
        if (button is not null) button.Color = Color.White;
    }
}
