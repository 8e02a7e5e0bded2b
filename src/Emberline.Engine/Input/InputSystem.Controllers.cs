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
        s_nameList.Clear();
        s_slotsSeen = 0;
    }
}
