/*
 * Maps key names to key codes and back, through a dictionary and an array that one pass of Build
 * fills together when the type is initialised. TryParse reads the dictionary and NameOf indexes
 * the array by the numeric key code. Nothing here changes the tables after Build returns, so
 * lookups need no set-up call.
 */
namespace Emberline.Engine.Input;

/// <summary>Key names as the input configuration and <see cref="InputSystem.GetKey(string)"/> spell them ("a", "left shift", "joystick 1 button 7").</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> s_byName = Build(out s_names);
    /// <summary>
    /// Filled through Build's out parameter while s_byName is initialised. An initialiser here
    /// would run after that and overwrite the finished table.
    /// </summary>
    private static readonly string[] s_names;

    /// <summary>
    /// Case is ignored, so "Left Shift" finds the same key as "left shift". Spaces are not trimmed,
    /// and a null name throws.
    /// </summary>
    public static bool TryParse(string name, out KeyCode key) => s_byName.TryGetValue(name, out key);

    /// <summary>The name of <paramref name="key"/>, or "" for a code without one.</summary>
    public static string NameOf(KeyCode key) => (uint)key < (uint)s_names.Length ? s_names[(int)key] : "";

    private static Dictionary<string, KeyCode> Build(out string[] names)
    {
        var map = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        // Valid indexes stop one below MaxValue, so NameOf gives "" for MaxValue itself, and
        // adding a key at or above it would throw during type initialisation.
        names = new string[(int)KeyCode.MaxValue];
        Array.Fill(names, "");
        // A local function cannot capture an out parameter, so Add writes to the same array
        // through this local.
        string[] n = names;
        void Add(string name, KeyCode k)
        {
            // If a name is added twice the last key wins, but a key with several names keeps its
            // first one for NameOf. The order of the Add calls therefore matters.
            map[name] = k;
            if (n[(int)k].Length == 0) n[(int)k] = name;
        }
        for (char ch = 'a'; ch <= 'z'; ch++) Add(ch.ToString(), KeyCode.A + (ch - 'a'));
        for (int d = 0; d <= 9; d++)
        {
            Add(d.ToString(System.Globalization.CultureInfo.InvariantCulture), KeyCode.Alpha0 + d);
            Add("[" + d + "]", KeyCode.Keypad0 + d);
        }
        for (int f = 1; f <= 12; f++) Add("f" + f, KeyCode.F1 + f - 1);
        Add("backspace", KeyCode.Backspace);
        Add("tab", KeyCode.Tab);
        Add("line feed", KeyCode.LineFeed);
        Add("return", KeyCode.Return);
        Add("enter", KeyCode.KeypadEnter);
        Add("pause", KeyCode.Pause);
        Add("escape", KeyCode.Escape);
        Add("space", KeyCode.Space);
        Add("'", KeyCode.Quote);
        Add(",", KeyCode.Comma);
        Add("-", KeyCode.Minus);
        Add(".", KeyCode.Period);
        Add("/", KeyCode.Slash);
        Add(";", KeyCode.Semicolon);
        Add("=", KeyCode.Equals);
        Add("[", KeyCode.LeftBracket);
        Add("\\", KeyCode.Backslash);
        Add("]", KeyCode.RightBracket);
        Add("`", KeyCode.BackQuote);
        Add("delete", KeyCode.Delete);
        Add("[.]", KeyCode.KeypadPeriod);
        Add("[/]", KeyCode.KeypadDivide);
        Add("[*]", KeyCode.KeypadMultiply);
        Add("[-]", KeyCode.KeypadMinus);
        Add("[+]", KeyCode.KeypadPlus);
        Add("equals", KeyCode.KeypadEquals);
        Add("up", KeyCode.UpArrow);
        Add("down", KeyCode.DownArrow);
        Add("right", KeyCode.RightArrow);
        Add("left", KeyCode.LeftArrow);
        Add("insert", KeyCode.Insert);
        Add("home", KeyCode.Home);
        Add("end", KeyCode.End);
        Add("page up", KeyCode.PageUp);
        Add("page down", KeyCode.PageDown);
        Add("numlock", KeyCode.Numlock);
        Add("caps lock", KeyCode.CapsLock);
        Add("scroll lock", KeyCode.ScrollLock);
        Add("right shift", KeyCode.RightShift);
        Add("left shift", KeyCode.LeftShift);
        Add("right ctrl", KeyCode.RightControl);
        Add("left ctrl", KeyCode.LeftControl);
        Add("right alt", KeyCode.RightAlt);
        Add("left alt", KeyCode.LeftAlt);
        Add("menu", KeyCode.Menu);
        for (int m = 0; m < 5; m++) Add("mouse " + m, KeyCode.Mouse0 + m);
        // Index 0 stands for the unnumbered form, hence the inclusive bound: j = 0, b = 7 gives
        // "joystick button 7" and j = 1 gives "joystick 1 button 7".
        for (int j = 0; j <= GamepadLayout.MaxControllers; j++)
            for (int b = 0; b < GamepadLayout.ButtonCount; b++)
                Add(j == 0 ? "joystick button " + b : "joystick " + j + " button " + b, GamepadLayout.ButtonKey(j, b));
        return map;
    }
}
