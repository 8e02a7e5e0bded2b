using Emberline.Engine.Time;
using Emberline.Game.Core.Screens;

namespace Emberline.Game.Core.Flow;

public sealed partial class GameManager
{
    public const float MutedVolumeDb = -80f;
    public const float AudibleVolumeDb = 0f;

    public void SetPausedState(bool pauseState)
    {
        if (pauseState == IsPaused) return;
        if (pauseState)
        {
            IsPaused = true;
            MutedStateBeforePause = IsMuted;
            TimescaleBeforePause = Clock.TimeScale;
            SetMutedState(true);
            Clock.TimeScale = 0f;
            HideJobPromptForPause();
        }
        else
        {
            IsPaused = false;
            SetMutedState(MutedStateBeforePause);
            Clock.TimeScale = TimescaleBeforePause;
            TimeSincePaused = 0f;
        }
    }

    public void TogglePausedState() => SetPausedState(!IsPaused);

    public void SetMutedState(bool mutedState)
    {
        if (mutedState == IsMuted) return;
        IsMuted = mutedState;
        ApplyMasterVolume(mutedState ? MutedVolumeDb : AudibleVolumeDb);
    }

    /// <summary>Opens or closes the quit screen; closing restores the pause state it found.</summary>
    public void SetBackscreenState(bool backscreenState)
    {
        if (backscreenState == IsBackscreenOpen) return;
        if (backscreenState)
        {
            IsBackscreenOpen = true;
            WasPausedBeforeBackscreen = IsPaused;
            SetPausedState(true);
            ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Backscreen, false);
        }
        else
        {
            IsBackscreenOpen = false;
            SetPausedState(WasPausedBeforeBackscreen);
            ScreenManager.Instance?.HideScreen(ScreenManager.ScreenType.Backscreen);
        }
    }

    public void ToggleBackscreen() => SetBackscreenState(!IsBackscreenOpen);

    /// <summary>
    /// Drops an open quit screen when a screen change is about to close it anyway, so a later
    /// back key does not "close" it again and unpause under another screen. The game runs on.
    /// </summary>
    private void ForgetBackscreen()
    {
        if (!IsBackscreenOpen) return;
        IsBackscreenOpen = false;
        WasPausedBeforeBackscreen = false;
        ScreenManager.Instance?.HideScreen(ScreenManager.ScreenType.Backscreen);
        SetPausedState(false);
    }
}
