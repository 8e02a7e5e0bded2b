using Emberline.Engine.Time;
using Emberline.Game.Core.Messages;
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

        if (screens is not null && screens.IsIngame())
        {
            TimeSinceLevelEnter += dt;
            ConsiderRatePrompt();
        }
        TimeSincePaused += dt;

        if (!IsBackButtonBusy && BackKeyPressed())
        {
            HapticFeedback();
            // A popup or the map choice in front takes the back key for itself and closes.
            if (MessagePopupManager.IsAnyOpen) MessagePopupManager.Instance!.Hide();
            else if (MapChoicePanel.Instance is { IsOpen: true } choice) choice.Close();
            else if (Services.StatisticsPanel.Instance is { IsOpen: true } stats) stats.Close();
            else if (screens is not null && screens.IsIngame() && !IsPaused)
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
        CheckLinkLaunch();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (IsInstance) ResetTouchAxes();
    }

    private void HandleControllerShortcuts(ScreenManager? screens)
    {
        if (!IsControllerActive() || screens is null || !screens.IsIngame()) return;
        if (MessagePopupManager.IsAnyOpen)
        {
            // Read the buttons anyway, so a press made while the popup was open does not act once it closes.
            ReadShortcutButtons(out _, out _, out _);
            return;
        }
        // Every button is read each frame so its press is seen once.
        ReadShortcutButtons(out bool left, out bool top, out bool right);
        VehicleShortcuts(left, false);
        if (top) SetVehicleMode(!IsInVehicleMode);
        VehicleShortcuts(false, right);
    }
}
