namespace Emberline.Engine.Input;

/// <summary>
/// Key codes: printable keys use their ASCII code (letters lower case), the rest follow in fixed
/// blocks. Controller buttons are keys too: <see cref="JoystickButton0"/> + n answers to button n of
/// any controller, <see cref="Joystick1Button0"/> + n (and the blocks after it) to one controller.
/// </summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    /// <summary>Held whenever Enter (main or keypad) is held; some remotes report Enter as this code.</summary>
    LineFeed = 10,
    Return = 13,
    Pause = 19,
    /// <summary>Also the device's back key.</summary>
    Escape = 27,
    Space = 32,
    Quote = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59,
    Equals = 61,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 266,
    KeypadDivide = 267,
    KeypadMultiply = 268,
    KeypadMinus = 269,
    KeypadPlus = 270,
    KeypadEnter = 271,
    KeypadEquals = 272,
    UpArrow = 273,
    DownArrow = 274,
    RightArrow = 275,
    LeftArrow = 276,
    Insert = 277,
    Home = 278,
    End = 279,
    PageUp = 280,
    PageDown = 281,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Numlock = 300,
    CapsLock = 301,
    ScrollLock = 302,
    RightShift = 303,
    LeftShift = 304,
    RightControl = 305,
    LeftControl = 306,
    RightAlt = 307,
    LeftAlt = 308,
    Menu = 319,
    /// <summary>Left mouse button; <see cref="Mouse1"/> right, <see cref="Mouse2"/> middle.</summary>
    Mouse0 = 323, Mouse1, Mouse2, Mouse3, Mouse4,
    JoystickButton0 = 330,
    Joystick1Button0 = 350,
    Joystick2Button0 = 370,
    Joystick3Button0 = 390,
    Joystick4Button0 = 410,
    /// <summary>One past the last code.</summary>
    MaxValue = 430,
}
