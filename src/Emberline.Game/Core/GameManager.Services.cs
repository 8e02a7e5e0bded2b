using Emberline.Engine.Audio;

namespace Emberline.Game.Core;

// What the game manager asks of other managers. Each call is skipped while that manager is
// not part of the scene, so the flow runs with whatever the scene holds.
public sealed partial class GameManager
{
    /// <summary>The handed-mode switch's caption as last set.</summary>
    public string HandedModeText { get; private set; } = "";

    private static bool IsControllerActive() => false;

    private static ControlMethods SavedControlMethod() => ControlMethods.Joystick;

    private static bool HasSelectedControls() => false;

    private static bool SavedRightHanded() => true;

    private static float SavedRotationSensitivity() => DefaultRotationSensitivity;

    private static bool BackKeyPressed() => false;

    private static void HapticFeedback() { }

    private static void ReadShortcutButtons(out bool left, out bool top, out bool right) => left = top = right = false;

    private static void StoreHandedMode(bool isRightHanded) { }

    private void SetHandedModeLabel(string text) => HandedModeText = text;

    private void ApplyMasterVolume(float db) => MainAudioMixer?.SetFloat(AudioMixer.MasterVolumeParameter, db);

    private static void ResetTouchAxes() { }
}
