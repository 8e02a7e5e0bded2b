/*
 * Polls raylib once per OnInputPoll call and pushes what it finds into the static InputFeed;
 * nothing is returned to a caller. While the window has focus the order is cursor lock, keys,
 * mouse, touches, typed text, then gamepads. Without focus the cursor is unlocked, held input is
 * released once, and only the gamepads are still read. The private fields remember the previous
 * poll, so that raylib's cursor mode and the pad names are touched only when something changed.
 * The key table and the dictionary derived from it are built once, when the type is initialised.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Raylib_cs;

namespace Emberline.Desktop.Input;

/// <summary>Copies raylib's keyboard, mouse, touch and gamepad state into the engine's input feed before each frame's poll.</summary>
internal sealed class RaylibInputDevices : IEngineSystem
{
    /// <summary>
    /// Must stay declared above s_keyMap: static initialisers run in textual order, and BuildKeyMap
    /// walks this array, which would still be null if the two were swapped.
    /// </summary>
    private static readonly (KeyboardKey from, KeyCode to)[] s_keys = BuildKeyTable();
    private static readonly Dictionary<KeyboardKey, KeyCode> s_keyMap = BuildKeyMap();

    private readonly bool[] _padConnected = new bool[GamepadLayout.MaxControllers];
    /// <summary>
    /// Second index: 0 for the left trigger, 1 for the one after it. Turns true at the first
    /// non-zero reading and back to false only when the pad connects or disconnects.
    /// </summary>
    private readonly bool[,] _triggerAwake = new bool[GamepadLayout.MaxControllers, 2];
    private bool _hadFocus = true;
    /// <summary>
    /// The lock state last handed to raylib, compared with App.CursorLocked to detect a change.
    /// </summary>
    private bool _cursorLocked;

    /// <summary>
    /// A value below InputSystem.PollOrder, so that the feed is filled before InputSystem reads it.
    /// </summary>
    public int Order => InputSystem.PollOrder - 100;

    public void OnInputPoll()
    {
        bool focused = Raylib.IsWindowFocused();
        // Leaving the window lets the pointer go.
        if (!focused) App.CursorLocked = false;
        // Other code only sets App.CursorLocked; the switch reaches raylib here, at the next poll.
        // Because losing focus clears the flag just above, a locked cursor is released in that
        // same poll.
        if (App.CursorLocked != _cursorLocked)
        {
            _cursorLocked = App.CursorLocked;
            if (_cursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        if (!focused)
        {
            // Keys released while another window has focus would otherwise stay down.
            if (_hadFocus) InputFeed.ReleaseAll();
            // Remembered so that ReleaseAll runs on the first unfocused poll and not on the ones
            // after it.
            _hadFocus = false;
            // Pads are polled with or without focus, so connections, buttons and axes stay current
            // in the background.
            PollGamepads();
            return;
        }
        _hadFocus = true;

        // Sends the state of each table entry, up as well as down, so a released key needs no
        // separate handling.
        foreach ((KeyboardKey from, KeyCode to) in s_keys) InputFeed.SetKey(to, Raylib.IsKeyDown(from));
        // raylib keeps one state per frame, so a key pressed and released within a frame is not
        // down now; its press is still in the queue of pressed keys.
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
            if (s_keyMap.TryGetValue((KeyboardKey)k, out KeyCode code) && !Raylib.IsKeyDown((KeyboardKey)k)) InputFeed.TapKey(code);

        // raylib measures Y down from the top, the feed gets it measured up from the bottom. In a
        // window 720 high, a pointer at Y 20 is passed on as 700. The touches below use the same
        // height.
        int h = Raylib.GetScreenHeight();
        Vector2 m = Raylib.GetMousePosition();
        InputFeed.SetMousePosition(new Vector2(m.X, h - m.Y));
        InputFeed.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        InputFeed.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        InputFeed.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        Vector2 wheel = Raylib.GetMouseWheelMoveV();
        // The vertical movement goes first, the horizontal second, the reverse of the vector's own
        // order.
        if (wheel != Vector2.Zero) InputFeed.AddMouseWheel(wheel.Y, wheel.X);

        // Point 0 mirrors the mouse on the desktop; further points are real extra fingers.
        InputFeed.ReleaseAllTouches();
        int points = Raylib.GetTouchPointCount();
        // Touches were all released above, so a finger that has lifted simply is not set again.
        // Both limits apply: with 3 points reported, indices 1 and 2 are sent, provided they are
        // below MaxTouches.
        for (int i = 1; i < points && i < InputSystem.MaxTouches; i++)
        {
            Vector2 p = Raylib.GetTouchPosition(i);
            InputFeed.SetTouch(i, new Vector2(p.X, h - p.Y));
        }

        // Text typed in this poll is gathered on the stack, 16 characters at most, and sent in one
        // call.
        Span<char> typed = stackalloc char[16];
        int n = 0;
        // Code points from 0x10000 up are skipped, since they do not fit in a single char. The
        // smaller ones keep the order in which they were typed.
        for (int c = Raylib.GetCharPressed(); c > 0 && n < typed.Length; c = Raylib.GetCharPressed())
            if (c < 0x10000) typed[n++] = (char)c;
        // Backspace and Enter do not arrive through the character queue, so they are appended as
        // control characters after the text, if there is room. Backspace also follows the
        // keyboard's auto-repeat; Enter counts once per press.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) { if (n < typed.Length) typed[n++] = '\b'; }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) { if (n < typed.Length) typed[n++] = '\n'; }
        if (n > 0) InputFeed.TypeText(typed[..n]);

        PollGamepads();
    }

    private void PollGamepads()
    {
        for (int slot = 0; slot < GamepadLayout.MaxControllers; slot++)
        {
            bool connected = Raylib.IsGamepadAvailable(slot);
            if (connected != _padConnected[slot])
            {
                _padConnected[slot] = connected;
                // A newly connected pad has to prove its triggers again, whatever the previous pad
                // in this slot had reported.
                _triggerAwake[slot, 0] = _triggerAwake[slot, 1] = false;
                // The name is marshalled only when the connection changes.
                string name = connected ? Raylib.GetGamepadName_(slot) : "";
                // A connected pad without a name gets one from its slot, "Gamepad 1" for slot 0,
                // so an empty name is sent only for a disconnected one.
                InputFeed.SetJoystick(slot, connected && name.Length == 0 ? "Gamepad " + (slot + 1) : name);
            }
            if (!connected) continue;
            // InputSystem counts joysticks from 1 while raylib and InputFeed count from 0, hence
            // slot + 1 here only.
            if (InputSystem.TakeJoystickRumble(slot + 1, out float low, out float high, out float seconds))
                Raylib.SetGamepadVibration(slot, low, high, seconds);
            // Starts at 1, leaving button 0 unsent. Numbers above RightThumb are reported as up
            // without asking raylib, because they are not raylib buttons.
            for (int b = 1; b < GamepadLayout.ButtonCount; b++)
                InputFeed.SetJoystickButton(slot, b, b <= (int)GamepadButton.RightThumb && Raylib.IsGamepadButtonDown(slot, (GamepadButton)b));
            for (int a = 0; a < 4; a++)
                InputFeed.SetJoystickAxis(slot, a, Raylib.GetGamepadAxisMovement(slot, (GamepadAxis)a));
            for (int t = 0; t < 2; t++)
            {
                // Triggers rest at -1; before their first report some drivers read 0, which would look half pressed.
                float v = Raylib.GetGamepadAxisMovement(slot, (GamepadAxis)(GamepadLayout.LeftTrigger + t));
                if (v != 0f) _triggerAwake[slot, t] = true;
                // Maps raylib's -1 to 1 onto 0 to 1: -1 gives 0, 0 gives 0.5 and 1 gives 1. Until
                // the trigger is awake the result is held at 0; afterwards a true reading of 0
                // counts as half pressed.
                InputFeed.SetJoystickAxis(slot, GamepadLayout.LeftTrigger + t, _triggerAwake[slot, t] ? (v + 1f) * 0.5f : 0f);
            }
        }
    }

    private static Dictionary<KeyboardKey, KeyCode> BuildKeyMap()
    {
        var map = new Dictionary<KeyboardKey, KeyCode>();
        // Assigning by index means that a key listed twice would keep its last entry, where Add
        // would throw.
        foreach ((KeyboardKey from, KeyCode to) in s_keys) map[from] = to;
        return map;
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // Relies on letters, digits, keypad digits and function keys having consecutive values in
        // both enums: with i = 2, A + 2 is C on either side. Keys without such a run are listed by
        // hand below.
        for (int i = 0; i < 26; i++) list.Add(((KeyboardKey)((int)KeyboardKey.A + i), KeyCode.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), KeyCode.Alpha0 + i));
            list.Add(((KeyboardKey)((int)KeyboardKey.Kp0 + i), KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), KeyCode.F1 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.CapsLock, KeyCode.CapsLock),
            (KeyboardKey.ScrollLock, KeyCode.ScrollLock), (KeyboardKey.NumLock, KeyCode.Numlock), (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.KeyboardMenu, KeyCode.Menu), (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (KeyboardKey.KpAdd, KeyCode.KeypadPlus),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
        });
        return list.ToArray();
    }
}
