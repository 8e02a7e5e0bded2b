using System.Numerics;

namespace Emberline.Engine.Input;

/// <summary>
/// Where devices write their state: the desktop each frame, tests whenever they like. State is
/// held until changed (a key stays down until released), except the wheel, which is consumed by
/// the next poll. Controller slots count from 0; slot i is controller i + 1 in key and axis names.
/// </summary>
public static class InputFeed
{
    internal sealed class State
    {
        public readonly bool[] Keys = new bool[(int)KeyCode.MaxValue];
        public readonly bool[] MouseButtons = new bool[5];
        public bool HasMouse;
        public Vector2 MousePosition;
        public Vector2 Wheel;
        public Vector3 Acceleration = InputSystem.RestAcceleration;
        public bool HasAccelerometer;
        public readonly string[] JoystickNames = NewNames();
        public readonly bool[,] JoystickButtons = new bool[GamepadLayout.MaxControllers, GamepadLayout.ButtonCount];
        public readonly float[,] JoystickAxes = new float[GamepadLayout.MaxControllers, GamepadLayout.AxisCount];
        public readonly int[] TouchIds = new int[InputSystem.MaxTouches];
        public readonly Vector2[] TouchPositions = new Vector2[InputSystem.MaxTouches];
        public int TouchCount;
        public bool CancelTouches;
        public readonly char[] Typed = new char[64];
        public int TypedCount;

        /// <summary>Keys pressed and released again before the poll: down for one poll, then up.</summary>
        public readonly bool[] Taps = new bool[(int)KeyCode.MaxValue];
        public bool HasTaps;

        private static string[] NewNames()
        {
            var n = new string[GamepadLayout.MaxControllers];
            Array.Fill(n, "");
            return n;
        }

        public void Clear()
        {
            Array.Clear(Keys);
            Array.Clear(MouseButtons);
            HasMouse = false;
            MousePosition = Vector2.Zero;
            Wheel = Vector2.Zero;
            Acceleration = InputSystem.RestAcceleration;
            HasAccelerometer = false;
            Array.Fill(JoystickNames, "");
            Array.Clear(JoystickButtons);
            Array.Clear(JoystickAxes);
            TouchCount = 0;
            CancelTouches = false;
            TypedCount = 0;
            Array.Clear(Taps);
            HasTaps = false;
        }
    }

    internal static readonly State Pending = new();

    public static void SetKey(KeyCode key, bool down)
    {
        InputSystem.EnsureInstalled();
        if (key is <= KeyCode.None or >= KeyCode.MaxValue or KeyCode.LineFeed) return;
        if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse4)
        {
            Pending.MouseButtons[key - KeyCode.Mouse0] = down;
            return;
        }
        if (key >= KeyCode.JoystickButton0) return; // controller buttons come from their controller
        Pending.Keys[(int)key] = down;
    }

    /// <summary>
    /// A key that went down and up again between two polls (a quick tap on a slow frame): it reads
    /// as down in the next frame and up in the one after, so the tap is not lost.
    /// </summary>
    public static void TapKey(KeyCode key)
    {
        InputSystem.EnsureInstalled();
        if (key is <= KeyCode.None or >= KeyCode.MaxValue or KeyCode.LineFeed || key >= KeyCode.Mouse0) return;
        Pending.Keys[(int)key] = true;
        Pending.Taps[(int)key] = true;
        Pending.HasTaps = true;
    }

    public static void ReleaseAllKeys()
    {
        InputSystem.EnsureInstalled();
        Array.Clear(Pending.Keys);
        Array.Clear(Pending.MouseButtons);
    }

    /// <summary>Pointer in pixels from the bottom-left corner, y up.</summary>
    public static void SetMousePosition(Vector2 position)
    {
        InputSystem.EnsureInstalled();
        Pending.HasMouse = true;
        Pending.MousePosition = position;
    }

    /// <summary>0 left (finger 0 while held), 1 right, 2 middle.</summary>
    public static void SetMouseButton(int button, bool down)
    {
        InputSystem.EnsureInstalled();
        if ((uint)button < 5) Pending.MouseButtons[button] = down;
    }

    /// <summary>Adds wheel steps for the next frame (y positive away from the player).</summary>
    public static void AddMouseWheel(float y, float x = 0f)
    {
        InputSystem.EnsureInstalled();
        Pending.Wheel += new Vector2(x, y);
    }

    /// <summary>Puts a finger down, or moves it (pixels from the bottom-left corner, y up). Finger 0 is the mouse pointer's.</summary>
    public static void SetTouch(int fingerId, Vector2 position)
    {
        InputSystem.EnsureInstalled();
        for (int i = 0; i < Pending.TouchCount; i++)
        {
            if (Pending.TouchIds[i] != fingerId) continue;
            Pending.TouchPositions[i] = position;
            return;
        }
        if (Pending.TouchCount == InputSystem.MaxTouches) return;
        Pending.TouchIds[Pending.TouchCount] = fingerId;
        Pending.TouchPositions[Pending.TouchCount++] = position;
    }

    public static void ReleaseTouch(int fingerId)
    {
        InputSystem.EnsureInstalled();
        for (int i = 0; i < Pending.TouchCount; i++)
        {
            if (Pending.TouchIds[i] != fingerId) continue;
            Pending.TouchCount--;
            Pending.TouchIds[i] = Pending.TouchIds[Pending.TouchCount];
            Pending.TouchPositions[i] = Pending.TouchPositions[Pending.TouchCount];
            return;
        }
    }

    public static void ReleaseAllTouches()
    {
        InputSystem.EnsureInstalled();
        Pending.TouchCount = 0;
    }

    /// <summary>The touches down now end as cancelled in the next frame (the window lost focus).</summary>
    public static void CancelTouches()
    {
        InputSystem.EnsureInstalled();
        Pending.TouchCount = 0;
        Pending.MouseButtons[0] = false;
        Pending.CancelTouches = true;
    }

    /// <summary>Plugs a controller into <paramref name="slot"/>; an empty name disconnects it.</summary>
    public static void SetJoystick(int slot, string name)
    {
        InputSystem.EnsureInstalled();
        if ((uint)slot >= GamepadLayout.MaxControllers) return;
        Pending.JoystickNames[slot] = name ?? "";
        if (Pending.JoystickNames[slot].Length > 0) return;
        for (int b = 0; b < GamepadLayout.ButtonCount; b++) Pending.JoystickButtons[slot, b] = false;
        for (int a = 0; a < GamepadLayout.AxisCount; a++) Pending.JoystickAxes[slot, a] = 0f;
    }

    public static void SetJoystickButton(int slot, int button, bool down)
    {
        InputSystem.EnsureInstalled();
        if ((uint)slot < GamepadLayout.MaxControllers && (uint)button < GamepadLayout.ButtonCount)
            Pending.JoystickButtons[slot, button] = down;
    }

    /// <summary>Stick axes in −1..1 (y positive downward), triggers in 0..1.</summary>
    public static void SetJoystickAxis(int slot, int axis, float value)
    {
        InputSystem.EnsureInstalled();
        if ((uint)slot < GamepadLayout.MaxControllers && (uint)axis < GamepadLayout.AxisCount)
            Pending.JoystickAxes[slot, axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Characters typed since the last frame (text entry); backspace is '\b', Enter '\n'.</summary>
    public static void TypeText(ReadOnlySpan<char> text)
    {
        InputSystem.EnsureInstalled();
        foreach (char c in text)
        {
            if (Pending.TypedCount == Pending.Typed.Length) return;
            Pending.Typed[Pending.TypedCount++] = c;
        }
    }

    public static void SetAcceleration(Vector3 g)
    {
        InputSystem.EnsureInstalled();
        Pending.Acceleration = g;
    }

    /// <summary>Whether the device has a tilt sensor (a desktop has none).</summary>
    public static void SetAccelerometerPresent(bool present)
    {
        InputSystem.EnsureInstalled();
        Pending.HasAccelerometer = present;
    }

    /// <summary>Releases every key, button, touch and controller input (connections stay).</summary>
    public static void ReleaseAll()
    {
        InputSystem.EnsureInstalled();
        Array.Clear(Pending.Keys);
        Array.Clear(Pending.MouseButtons);
        Array.Clear(Pending.JoystickButtons);
        Array.Clear(Pending.JoystickAxes);
        Pending.Wheel = Vector2.Zero;
        if (Pending.TouchCount > 0) CancelTouches();
    }
}
