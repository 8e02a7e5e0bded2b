namespace Emberline.Engine.Input;

/// <summary>
/// One entry of the input configuration. Several entries may share a name; the named axis reads
/// the entry with the largest magnitude.
/// </summary>
public sealed class AxisBinding
{
    public string Name = "";
    public AxisKind Kind = AxisKind.Keys;
    public KeyCode PositiveKey;
    public KeyCode NegativeKey;
    public KeyCode AltPositiveKey;
    public KeyCode AltNegativeKey;
    /// <summary>Units per second the value falls back to 0 with no key held.</summary>
    public float Gravity = 3f;
    /// <summary>Units per second the value moves toward a held key (a multiplier for device axes).</summary>
    public float Sensitivity = 3f;
    /// <summary>Magnitudes below this read as 0.</summary>
    public float Dead = 0.001f;
    /// <summary>Pressing the opposite key jumps to 0 first instead of sliding through it.</summary>
    public bool Snap = true;
    public bool Invert;
    /// <summary>Controller axis index (see <see cref="GamepadLayout"/>) or mouse axis.</summary>
    public int Axis;
    /// <summary>0 reads every controller (largest magnitude), 1..4 one controller.</summary>
    public int Joystick;

    internal float Value;
    internal float Raw;

    public static AxisBinding ForKeys(string name, KeyCode positive, KeyCode negative, KeyCode altPositive = KeyCode.None, KeyCode altNegative = KeyCode.None)
        => new() { Name = name, Kind = AxisKind.Keys, PositiveKey = positive, NegativeKey = negative, AltPositiveKey = altPositive, AltNegativeKey = altNegative };

    public static AxisBinding ForJoystick(string name, int axis, int joystick = 0, bool invert = false)
        => new() { Name = name, Kind = AxisKind.JoystickAxis, Axis = axis, Joystick = joystick, Invert = invert, Dead = 0.19f, Sensitivity = 1f, Gravity = 0f };

    public static AxisBinding ForSoftware(string name) => new() { Name = name, Kind = AxisKind.Software, Dead = 0f };

    internal bool UsesKey(KeyCode k) => k != KeyCode.None && (PositiveKey == k || NegativeKey == k || AltPositiveKey == k || AltNegativeKey == k);
}
