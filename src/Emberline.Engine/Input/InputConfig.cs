/*
 * Builds the list of bindings that define which named axes exist and which keys or device inputs
 * drive each one. CreateDefault fills a new instance through Add, using the AxisBinding factories
 * for keys, software and controller axes and plain initialisers for the rest. Each call makes
 * fresh bindings, so two configurations share no axis values.
 */
namespace Emberline.Engine.Input;

/// <summary>The named axes of the input configuration.</summary>
public sealed class InputConfig
{
    public List<AxisBinding> Axes { get; } = new();

    /// <summary>
    /// Appends without looking for an existing entry of the same name, so a repeated name adds a
    /// second source and does not replace the first.
    /// </summary>
    public InputConfig Add(AxisBinding binding)
    {
        Axes.Add(binding);
        return this;
    }

    /// <summary>
    /// The game's configuration: driving on WASD and the arrows, the software axes the touch
    /// controls write, mouse axes, and every controller axis under its platform name.
    /// </summary>
    public static InputConfig CreateDefault()
    {
        var c = new InputConfig();
        // Key axes made this way keep the default rate of 3 units per second, so a held key takes
        // about a third of a second to go from 0 to 1.
        c.Add(AxisBinding.ForKeys("Horizontal_Extra", KeyCode.D, KeyCode.A, KeyCode.RightArrow, KeyCode.LeftArrow));
        c.Add(AxisBinding.ForKeys("Vertical_Extra", KeyCode.W, KeyCode.S, KeyCode.UpArrow, KeyCode.DownArrow));
        c.Add(AxisBinding.ForKeys("Horizontal", KeyCode.D, KeyCode.A, KeyCode.RightArrow, KeyCode.LeftArrow));
        c.Add(AxisBinding.ForKeys("Vertical", KeyCode.W, KeyCode.S, KeyCode.UpArrow, KeyCode.DownArrow));
        c.Add(AxisBinding.ForSoftware("Horizontal_TouchInput"));
        c.Add(AxisBinding.ForSoftware("Vertical_TouchInput"));
        c.Add(AxisBinding.ForSoftware("Lean_TouchInput"));
        c.Add(AxisBinding.ForSoftware("handbrake"));
        c.Add(AxisBinding.ForSoftware("Acceleration"));
        // Kind stays at its default, Keys. At 1000 units per second the move from 0 to 1 takes
        // about a millisecond, so these act as buttons, not ramps.
        c.Add(new AxisBinding { Name = "Submit", PositiveKey = KeyCode.Return, AltPositiveKey = KeyCode.KeypadEnter, Gravity = 1000f, Sensitivity = 1000f });
        c.Add(new AxisBinding { Name = "Cancel", PositiveKey = KeyCode.Escape, Gravity = 1000f, Sensitivity = 1000f });
        c.Add(new AxisBinding { Name = "Jump", PositiveKey = KeyCode.Space, Gravity = 1000f, Sensitivity = 1000f });
        c.Add(new AxisBinding { Name = "Fire1", PositiveKey = KeyCode.LeftControl, AltPositiveKey = KeyCode.Mouse0, Gravity = 1000f, Sensitivity = 1000f });
        // Sensitivity is a multiplier here: 10 pixels of movement in a frame give 1.
        c.Add(new AxisBinding { Name = "Mouse X", Kind = AxisKind.MouseMovement, Axis = 0, Sensitivity = 0.1f, Dead = 0f });
        c.Add(new AxisBinding { Name = "Mouse Y", Kind = AxisKind.MouseMovement, Axis = 1, Sensitivity = 0.1f, Dead = 0f });
        c.Add(new AxisBinding { Name = "Mouse ScrollWheel", Kind = AxisKind.MouseWheel, Sensitivity = 0.1f, Dead = 0f });
        // Starts at 0, which stands for any controller, so j = 0 gives "joystick axis 3" and j = 2
        // gives "joystick 2 axis 3". That makes 5 × 8 = 40 bindings.
        for (int j = 0; j <= GamepadLayout.MaxControllers; j++)
            for (int a = 0; a < GamepadLayout.AxisCount; a++)
                c.Add(AxisBinding.ForJoystick(GamepadLayout.AxisName(j, a), a, j));
        return c;
    }
}
