/*
 * Switches the interface between touch and controller layouts, between tilt and button controls,
 * and between right- and left-handed arrangements by activating one group of objects and
 * deactivating its counterpart. SetTouchUIMode ends in SetControlMethod, whereas
 * SetControllerUIMode leaves SelectedControlMethod and the control containers as they are.
 * SetHandedMode records the side that ToggleHandedMode inverts.
 */
namespace Emberline.Game.Core;

public sealed partial class GameManager
{
    public const string HandedModeTextStart = "Switch to ";
    public const string HandedModeTextEnd = " handed mode";

    public void SetControlMethod(ControlMethods inMethod)
    {
        SelectedControlMethod = inMethod;
        // The method is recorded even while a controller is active; only the container switch is
        // skipped.
        if (!IsControllerActive())
        {
            // Joystick, like any method other than Tilt, shows the button container.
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
        // The caption names the opposite hand: right-handed mode reads "Switch to left handed
        // mode".
        SetHandedModeLabel(HandedModeTextStart + (wantRightHandedMode ? "left" : "right") + HandedModeTextEnd);
        if (isUserAction) StoreHandedMode(wantRightHandedMode);
    }

    public void ToggleHandedMode() => SetHandedMode(!IsRightHandedMode, true);
}
