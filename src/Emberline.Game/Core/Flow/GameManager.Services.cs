/*
 * Wraps the class's dealings with input, saved settings, the audio mixer and haptics in small
 * helpers. Managers are looked up through Instance at each call and not cached, so one that
 * appears or goes away later is noticed. Reads fall back to a default when there is no manager,
 * and StoreHandedMode then saves nothing.
 */
using Emberline.Engine.Audio;
using Emberline.Game.Core.Save;
using Emberline.Game.Input;
using Emberline.Game.Services;

namespace Emberline.Game.Core.Flow;

// What the game manager asks of other managers. Each call is skipped while that manager is
// not part of the scene, so the flow runs with whatever the scene holds.
public sealed partial class GameManager
{
    /// <summary>
    /// Names that ResetTouchAxes hands to SetAxis; they must match the names under which other code
    /// drives or reads these axes.
    /// </summary>
    public const string TouchAxisHorizontal = "Horizontal_TouchInput";
    public const string TouchAxisVertical = "Vertical_TouchInput";
    public const string TouchAxisLean = "Lean_TouchInput";
    public const string AccelerationAxis = "Acceleration";

    /// <summary>The handed-mode switch's caption as last set.</summary>
    public string HandedModeText { get; private set; } = "";

    private static bool IsControllerActive() => InputManager.Instance?.IsControllerActive ?? false;

    /// <summary>
    /// Null without a save manager, which gives the readers below that use it Joystick,
    /// right-handed and a sensitivity of 17.
    /// </summary>
    private static SettingsStore? Settings => SaveDataManager.Instance?.PlayerSettings;

    private static ControlMethods SavedControlMethod() => Settings?.ControlMethod ?? ControlMethods.Joystick;

    private static bool SavedRightHanded() => Settings?.IsRightHanded ?? true;

    private static float SavedRotationSensitivity() => Settings?.RotationSensitivity ?? DefaultRotationSensitivity;

    private static bool HasSelectedControls() => SaveDataManager.Instance?.PlayerAnalytics.HasSelectedControls ?? false;

    private static void StoreHandedMode(bool isRightHanded)
    {
        SaveDataManager? save = SaveDataManager.Instance;
        if (save is null) return;
        // The value goes into the settings store first, because SaveSingle is given only the kind
        // of data, not the value.
        save.PlayerSettings.IsRightHanded = isRightHanded;
        save.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Settings);
    }

    private void SetHandedModeLabel(string text)
    {
        // Kept even when there is no label, so the caption can still be read.
        HandedModeText = text;
        if (HandedModeLabel is { IsDestroyed: false } label) label.Text = text;
    }

    private void ApplyMasterVolume(float db) => MainAudioMixer?.SetFloat(AudioMixer.MasterVolumeParameter, db);

    private static bool BackKeyPressed() => InputManager.Instance?.GetBackscreenKey() ?? false;

    private static void HapticFeedback() => JarLoader.DoHapticFeedback(1);

    private static void ReadShortcutButtons(out bool left, out bool top, out bool right)
    {
        InputManager? input = InputManager.Instance;
        left = input?.GetLeftButton() ?? false;
        top = input?.GetTopButton() ?? false;
        right = input?.GetRightButton() ?? false;
    }

    /// <summary>Zeroes the touch-driven axes so nothing keeps steering after the level or focus is left.</summary>
    private static void ResetTouchAxes()
    {
        // The joystick is reset even without an input manager; only the axes need one.
        TouchJoystick.Instance?.ResetPosition();
        InputManager? input = InputManager.Instance;
        if (input is null) return;
        input.SetAxis(TouchAxisVertical, 0f);
        input.SetAxis(TouchAxisLean, 0f);
        input.SetAxis(TouchAxisHorizontal, 0f);
        input.SetAxis(AccelerationAxis, 0f);
    }
}
