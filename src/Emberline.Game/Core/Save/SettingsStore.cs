using Emberline.Game.Core.Flow;

namespace Emberline.Game.Core.Save;

/// <summary>
/// The player's preferences. The field names, types and order are the stored format: the save
/// codec writes and reads exactly these members, so rename nothing here without migrating saves.
/// </summary>
public sealed class SettingsStore
{
    public bool SoundEnabled;
    public bool MusicEnabled;
    public GameManager.ControlMethods ControlMethod;
    public bool IsRightHanded;
    public float RotationSensitivity;

    public SettingsStore(bool soundEnabled, bool musicEnabled, GameManager.ControlMethods controlMethod)
    {
        SoundEnabled = soundEnabled;
        MusicEnabled = musicEnabled;
        ControlMethod = controlMethod;
        IsRightHanded = true;
        RotationSensitivity = 17f;
    }

    /// <summary>The record a first launch starts with.</summary>
    public static SettingsStore CreateDefault() => new(true, true, GameManager.ControlMethods.Joystick);
}
