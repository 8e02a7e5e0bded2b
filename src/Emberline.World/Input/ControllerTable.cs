/*
 * Builds the rows that bind each controller input name to a pad control and, for some buttons, to
 * keyboard keys. Create makes one row per name through two helpers: Axis for sticks and triggers,
 * Button for the rest. Both get a single name or key from GamepadLayout and put it in the Xbox,
 * Sony, DS3, Amazon and default columns alike. No state is kept between calls.
 */
using Emberline.Engine.Input;
using Emberline.Game.Input;

namespace Emberline.World.Input;

/// <summary>
/// The authored controller table. The desktop reports every pad in one standard layout, so the
/// pad families share their columns; the keyboard column serves when no pad is connected.
/// </summary>
public static class ControllerTable
{
    /// <summary>Every controller input name the game asks for.</summary>
    public static readonly string[] InputNames =
    [
        "left_analog_horizontal", "left_analog_vertical", "right_analog_horizontal", "right_analog_vertical",
        "dpad_up", "dpad_down", "dpad_left", "dpad_right", "right_trigger", "left_trigger",
        "btn_bottom", "btn_left", "btn_top", "btn_right", "btn_start", "btn_select", "left_bumper", "right_bumper",
    ];

    /// <summary>
    /// Makes a new list with new rows on each call. Its RefName values match InputNames one for one
    /// (6 axes and 12 buttons for 18 names), so a name added there needs a row here too.
    /// </summary>
    public static List<ButtonMapping> Create()
    {
        var rows = new List<ButtonMapping>
        {
            Axis("left_analog_horizontal", GamepadLayout.LeftStickX),
            Axis("left_analog_vertical", GamepadLayout.LeftStickY),
            Axis("right_analog_horizontal", GamepadLayout.RightStickX),
            Axis("right_analog_vertical", GamepadLayout.RightStickY),
            Axis("right_trigger", GamepadLayout.RightTrigger),
            Axis("left_trigger", GamepadLayout.LeftTrigger),
            Button("dpad_up", GamepadLayout.DpadUp, KeyCode.UpArrow),
            Button("dpad_down", GamepadLayout.DpadDown, KeyCode.DownArrow),
            Button("dpad_left", GamepadLayout.DpadLeft, KeyCode.LeftArrow),
            Button("dpad_right", GamepadLayout.DpadRight, KeyCode.RightArrow),
            Button("btn_bottom", GamepadLayout.ButtonBottom),
            Button("btn_left", GamepadLayout.ButtonLeft),
            Button("btn_top", GamepadLayout.ButtonTop, KeyCode.C),
            Button("btn_right", GamepadLayout.ButtonRight, KeyCode.Q),
            Button("btn_start", GamepadLayout.Start, KeyCode.Return, KeyCode.KeypadEnter),
            Button("btn_select", GamepadLayout.Select, KeyCode.Escape),
            Button("left_bumper", GamepadLayout.LeftBumper, KeyCode.Space),
            Button("right_bumper", GamepadLayout.RightBumper, KeyCode.LeftShift),
        };
        return rows;
    }

    /// <summary>
    /// Marks the keyboard column as an axis as well but gives it no axis name, so these rows name
    /// no key.
    /// </summary>
    private static ButtonMapping Axis(string name, int axis)
    {
        // One array serves all five pad columns; changing an element through one column changes
        // the others.
        string[] pad = [GamepadLayout.AxisName(0, axis)];
        return new ButtonMapping
        {
            RefName = name,
            KeyboardInputType = InputManager.InputType.Axis,
            XboxInputType = InputManager.InputType.Axis, XboxAxisName = pad,
            SonyInputType = InputManager.InputType.Axis, SonyAxisName = pad,
            Sony_DS3InputType = InputManager.InputType.Axis, Sony_DS3AxisName = pad,
            AmazonInputType = InputManager.InputType.Axis, AmazonAxisName = pad,
            DefaultInputType = InputManager.InputType.Axis, DefaultAxisName = pad,
        };
    }

    /// <summary>
    /// With no keys passed, as for btn_bottom, the keyboard column gets an empty array, not null.
    /// The input types stay at ButtonMapping's own defaults.
    /// </summary>
    private static ButtonMapping Button(string name, int button, params KeyCode[] keyboard)
    {
        KeyCode[] pad = [GamepadLayout.ButtonKey(0, button)];
        return new ButtonMapping
        {
            RefName = name,
            KeyboardKeyName = keyboard,
            XboxKeyName = pad,
            SonyKeyName = pad,
            Sony_DS3KeyName = pad,
            AmazonKeyName = pad,
            DefaultKeyName = pad,
        };
    }
}
