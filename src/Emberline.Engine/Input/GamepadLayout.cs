namespace Emberline.Engine.Input;

/// <summary>
/// The controller layout the desktop reports (every controller is mapped onto one standard pad).
/// Button n of controller j is key <c>KeyCode.Joystick1Button0 + 20·(j−1) + n</c>, named
/// "joystick j button n" (or "joystick button n" for any controller); axis n is the configured
/// axis "joystick j axis n" (or "joystick axis n"). Stick y is positive downward; triggers read 0..1.
/// </summary>
public static class GamepadLayout
{
    public const int MaxControllers = 4;
    public const int ButtonCount = 20;
    public const int AxisCount = 8;

    public const int DpadUp = 1;
    public const int DpadRight = 2;
    public const int DpadDown = 3;
    public const int DpadLeft = 4;
    public const int ButtonTop = 5;
    public const int ButtonRight = 6;
    public const int ButtonBottom = 7;
    public const int ButtonLeft = 8;
    public const int LeftBumper = 9;
    public const int LeftTriggerButton = 10;
    public const int RightBumper = 11;
    public const int RightTriggerButton = 12;
    public const int Select = 13;
    public const int Guide = 14;
    public const int Start = 15;
    public const int LeftThumb = 16;
    public const int RightThumb = 17;

    public const int LeftStickX = 0;
    public const int LeftStickY = 1;
    public const int RightStickX = 2;
    public const int RightStickY = 3;
    public const int LeftTrigger = 4;
    public const int RightTrigger = 5;

    /// <summary>The key code of <paramref name="button"/> on controller <paramref name="joystick"/> (1..4), or on any controller for 0.</summary>
    public static KeyCode ButtonKey(int joystick, int button)
    {
        if ((uint)button >= ButtonCount || (uint)joystick > MaxControllers) return KeyCode.None;
        return (KeyCode)((int)KeyCode.JoystickButton0 + joystick * ButtonCount + button);
    }

    /// <summary>The configured axis name of <paramref name="axis"/> on controller <paramref name="joystick"/> (1..4), or any controller for 0.</summary>
    public static string AxisName(int joystick, int axis)
        => joystick == 0 ? "joystick axis " + axis : "joystick " + joystick + " axis " + axis;
}
