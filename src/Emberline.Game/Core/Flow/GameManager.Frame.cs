using Emberline.Engine.Time;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Services;

namespace Emberline.Game.Core.Flow;

public sealed partial class GameManager
{
    protected override void Start()
    {
        if (!IsInstance) return;
        ScreenManager? screens = ScreenManager.Instance;
        if (PersonalisationManager.HasStoredAgreement()) screens?.SetScreen(ScreenManager.ScreenType.Menu, false);
        else screens?.SetScreen(ScreenManager.ScreenType.AdPersonalisation, true);
        ApplySavedSettings();
    }

    private void ApplySavedSettings()
    {
        SetControlMethod(SavedControlMethod());
        SetHandedMode(SavedRightHanded(), true);
        RotationSensitivity = SanitiseRotationSensitivity(SavedRotationSensitivity());
    }

    /// <summary>A saved sensitivity outside 10..30 (or not a number) is replaced by the default.</summary>
    public static float SanitiseRotationSensitivity(float saved)
        => saved is >= MinRotationSensitivity and <= MaxRotationSensitivity ? saved : DefaultRotationSensitivity;

    protected override void Update()
    {
        if (!IsInstance) return;
        float dt = Clock.DeltaTime;
        ScreenManager? screens = ScreenManager.Instance;

        if (screens is not null && screens.IsIngame()) TimeSinceLevelEnter += dt;
        TimeSincePaused += dt;

        if (!IsBackButtonBusy && BackKeyPressed())
        {
            HapticFeedback();
            if (screens is not null && screens.IsIngame() && !IsPaused)
            {
                screens.SetScreen(ScreenManager.ScreenType.Pause, true);
                SetPausedState(true);
            }
            else
            {
                ToggleBackscreen();
            }
        }

        HandleControllerShortcuts(screens);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (IsInstance) ResetTouchAxes();
    }

    private void HandleControllerShortcuts(ScreenManager? screens)
    {
        if (!IsControllerActive() || screens is null || !screens.IsIngame()) return;
        // Every button is read each frame so its press is seen once.
        ReadShortcutButtons(out bool left, out bool top, out bool right);
        VehicleShortcuts(left, false);
        if (top) SetVehicleMode(!IsInVehicleMode);
        VehicleShortcuts(false, right);
    }
}
