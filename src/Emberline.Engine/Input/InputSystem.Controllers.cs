namespace Emberline.Engine.Input;

public static partial class InputSystem
{
    private static readonly string[] s_joystickNames = NewNames();
    private static readonly List<string> s_nameList = new();
    private static int s_slotsSeen;

    private static string[] NewNames()
    {
        var n = new string[GamepadLayout.MaxControllers];
        Array.Fill(n, "");
        return n;
    }

    /// <summary>
    /// The connected controllers' names in slot order; a slot that was connected and is not any
    /// more reads "". The list is as long as the highest slot used since start-up.
    /// </summary>
    public static IReadOnlyList<string> GetJoystickNames()
    {
        EnsureInstalled();
        return s_nameList;
    }

    /// <summary>Controller <paramref name="joystick"/> (1..4) is connected.</summary>
    public static bool IsJoystickConnected(int joystick)
    {
        EnsureInstalled();
        return joystick >= 1 && joystick <= GamepadLayout.MaxControllers && s_joystickNames[joystick - 1].Length > 0;
    }

    /// <summary>Raw axis of controller <paramref name="joystick"/> (1..4), or the largest over all for 0.</summary>
    public static float GetJoystickAxis(int joystick, int axis)
    {
        EnsureInstalled();
        return ReadJoystickAxis(InputFeed.Pending, joystick, axis);
    }

    private static readonly float[] s_rumbleLow = new float[GamepadLayout.MaxControllers];
    private static readonly float[] s_rumbleHigh = new float[GamepadLayout.MaxControllers];
    private static readonly float[] s_rumbleSeconds = new float[GamepadLayout.MaxControllers];
    private static readonly bool[] s_rumbleNew = new bool[GamepadLayout.MaxControllers];

    /// <summary>Asks controller <paramref name="joystick"/> (1..4) to rumble: low and high motor strength 0..1 for a time.</summary>
    public static void SetJoystickRumble(int joystick, float low, float high, float seconds)
    {
        if (joystick < 1 || joystick > GamepadLayout.MaxControllers) return;
        int j = joystick - 1;
        s_rumbleLow[j] = Math.Clamp(low, 0f, 1f);
        s_rumbleHigh[j] = Math.Clamp(high, 0f, 1f);
        s_rumbleSeconds[j] = Math.Max(0f, seconds);
        s_rumbleNew[j] = true;
    }

    /// <summary>The strongest motor of the last rumble asked of controller <paramref name="joystick"/> (1..4).</summary>
    public static float GetJoystickRumble(int joystick)
        => joystick < 1 || joystick > GamepadLayout.MaxControllers ? 0f : Math.Max(s_rumbleLow[joystick - 1], s_rumbleHigh[joystick - 1]);

    /// <summary>For the device backend: a rumble asked since the last call, once.</summary>
    public static bool TakeJoystickRumble(int joystick, out float low, out float high, out float seconds)
    {
        low = high = seconds = 0f;
        if (joystick < 1 || joystick > GamepadLayout.MaxControllers || !s_rumbleNew[joystick - 1]) return false;
        int j = joystick - 1;
        s_rumbleNew[j] = false;
        (low, high, seconds) = (s_rumbleLow[j], s_rumbleHigh[j], s_rumbleSeconds[j]);
        return true;
    }

    private static void PollControllers(InputFeed.State f)
    {
        bool changed = false;
        for (int j = 0; j < GamepadLayout.MaxControllers; j++)
        {
            if (string.Equals(s_joystickNames[j], f.JoystickNames[j], StringComparison.Ordinal)) continue;
            s_joystickNames[j] = f.JoystickNames[j];
            if (f.JoystickNames[j].Length > 0 && j + 1 > s_slotsSeen) s_slotsSeen = j + 1;
            changed = true;
        }
        if (!changed) return;
        s_nameList.Clear();
        for (int j = 0; j < s_slotsSeen; j++) s_nameList.Add(s_joystickNames[j]);
    }

    private static void ResetControllers()
    {
        Array.Fill(s_joystickNames, "");
        Array.Clear(s_rumbleLow);
        Array.Clear(s_rumbleHigh);
        Array.Clear(s_rumbleSeconds);
        Array.Clear(s_rumbleNew);
        s_nameList.Clear();
        s_slotsSeen = 0;
    }
}
