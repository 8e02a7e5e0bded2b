/*
 * Drives InputManager under a headless host and checks what it reports for simulated sticks, keys
 * and touches. Tests write device state to the static InputFeed, run one or more frames through
 * the Fixture, then read the manager's getters or the lists that its callbacks filled. Fed state
 * stays set until a test changes it, so a button pressed early in a test can still count near its
 * end. The tests for controller names and for the authored table call static code and need no
 * fixture.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Input;
using Emberline.World.Input;

namespace Emberline.World.Tests.Input;

public sealed class InputManagerTests
{
    /// <summary>
    /// Puts one InputManager under its own host and wires its callbacks to lists, so tests can
    /// check both what was reported and in which order. Field initializers run before the
    /// constructor body, so the host and the lists already exist when the component is added.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly InputManager Input;
        public readonly List<string> Toasts = new();
        public readonly List<string> Popups = new();
        public readonly List<bool> Modes = new();

        public Fixture()
        {
            Input = new GameObject("InputManager").AddComponent<InputManager>(m =>
            {
                m.ButtonMap = ControllerTable.Create();
                m.ShowToast = Toasts.Add;
                // Keeps only the first argument, the title; the second is dropped, so tests can't
                // check the popup's body.
                m.ShowPopup = (t, _) => Popups.Add(t);
                m.ControllerModeChanged = Modes.Add;
            });
        }

        public void Frame() => Host.RunFrame();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The two rows with D held and the stick at 0.9 differ only in type: Movement gives 0.9, while
    /// Both gives 1 and not the bare sum of 1.9.
    /// </summary>
    [Theory]
    // touch axis, D held, stick x, dpad left, dpad right, type, expected
    [InlineData(0f, false, 0.5f, false, false, InputManager.MovementType.Movement, 0.5f)]   // controller alone
    [InlineData(-0.3f, false, 0.9f, false, false, InputManager.MovementType.Movement, -0.3f)] // touch overrides, not added
    [InlineData(0f, true, 0.9f, false, false, InputManager.MovementType.Movement, 0.9f)]     // keyboard is not a movement source
    [InlineData(0f, true, 0.9f, false, false, InputManager.MovementType.Both, 1f)]           // ...but is one for Both
    [InlineData(0f, false, 0f, true, true, InputManager.MovementType.Movement, 1f)]          // both d-pad sides read +1
    [InlineData(0f, false, 0f, true, false, InputManager.MovementType.Movement, -1f)]
    [InlineData(0f, false, 0.7f, false, false, InputManager.MovementType.Rotation, 0f)]     // rotation never reads the controller
    public void TurningMergesSourcesByType(float touch, bool keyD, float stick, bool left, bool right, InputManager.MovementType type, float expected)
    {
        using var f = new Fixture();
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickX, stick);
        InputFeed.SetJoystickButton(0, GamepadLayout.DpadLeft, left);
        InputFeed.SetJoystickButton(0, GamepadLayout.DpadRight, right);
        InputFeed.SetKey(KeyCode.D, keyD);
        for (int i = 0; i < 30; i++) f.Frame(); // let the keyboard axis settle
        // Set after the settling frames, so no frame runs between this write and the read.
        // Clearing the controller cache next keeps values stored during those 30 frames out of the
        // result.
        f.Input.SetAxis("Horizontal_TouchInput", touch);
        f.Input.ControllerInputCache.Clear();
        // Both sides are rounded to two decimals, so a keyboard axis that has only nearly reached
        // 1 still passes.
        Assert.Equal(expected, f.Input.GetHorizontalTurn(type), 2);
    }

    /// <summary>
    /// Both types are read in the same frame with the same trigger value. The 1 for Movement proves
    /// that the trigger was really seen, so the 0 for Rotation comes from the type and not from
    /// missing input.
    /// </summary>
    [Fact]
    public void AccelerationByRotationIgnoresAHeldTrigger()
    {
        using var f = new Fixture();
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        InputFeed.SetJoystickAxis(0, GamepadLayout.RightTrigger, 1f);
        f.Frame();
        Assert.Equal(0f, f.Input.GetAcceleration(InputManager.MovementType.Rotation));
        Assert.Equal(1f, f.Input.GetAcceleration(InputManager.MovementType.Movement), 3);
    }

    /// <summary>
    /// Family and quirks are separate answers: "madcatz gamepad" is Xbox without flipped triggers,
    /// and the "playstation 5" name is Sony without being a DS3. The names here are all lower case,
    /// the form in which the manager also shows a name in its toasts.
    /// </summary>
    [Theory]
    [InlineData("xbox 360 controller", InputManager.ButtonMapType.Xbox, true, false)]
    [InlineData("nvidia controller v01.04", InputManager.ButtonMapType.Xbox, true, false)]
    [InlineData("madcatz gamepad", InputManager.ButtonMapType.Xbox, false, false)]
    [InlineData("sony playstation(r)3 controller", InputManager.ButtonMapType.Sony, false, true)]
    [InlineData("motioninjoy virtual game controller", InputManager.ButtonMapType.Sony, false, true)]
    [InlineData("wireless controller playstation 5", InputManager.ButtonMapType.Sony, false, false)]
    [InlineData("amazon fire game controller", InputManager.ButtonMapType.Amazon, false, false)]
    [InlineData("virtual keyboard", InputManager.ButtonMapType.Keyboard, false, false)]
    [InlineData("8bitdo pro 2", InputManager.ButtonMapType.Default, false, false)]
    public void ControllerFamilyComesFromTheName(string name, InputManager.ButtonMapType type, bool flipped, bool ds3)
    {
        Assert.Equal(type, InputManager.GetControllerType(name));
        Assert.Equal(flipped, InputManager.AreTriggersFlipped(name));
        Assert.Equal(ds3, InputManager.IsControllerDS3(name));
    }

    /// <summary>
    /// The getter is read once after each frame, and a non-zero answer means one menu step. Five
    /// frames at a steady 0.8 must therefore hold a single non-zero answer.
    /// </summary>
    [Fact]
    public void MenuNavigationMovesOncePerChange()
    {
        using var f = new Fixture();
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickY, 0.8f);
        var moves = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            f.Frame();
            moves.Add(f.Input.GetMenuNavigation());
        }
        Assert.Equal(1, moves.Count(m => m != 0f)); // holding steady moves once
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickY, 0.9f);
        f.Frame();
        Assert.Equal(0.9f, f.Input.GetMenuNavigation(), 3); // a creeping value counts as a change
        // The stick is centred in the same step as the d-pad is pressed, so the -1 can only come
        // from the d-pad. Up is negative here, while a positive stick value is passed on with its
        // sign.
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickY, 0f);
        InputFeed.SetJoystickButton(0, GamepadLayout.DpadUp, true);
        f.Frame();
        Assert.Equal(-1f, f.Input.GetMenuNavigation());
    }

    /// <summary>
    /// Four frames cover press, hold, release and press again, and confirm reads true, false,
    /// false, true. Without the frame in which the key is up, the last press would look like a
    /// continued hold.
    /// </summary>
    [Fact]
    public void ConfirmAndBackAreEdgeDetected()
    {
        using var f = new Fixture();
        InputFeed.SetKey(KeyCode.Return, true);
        InputFeed.SetKey(KeyCode.Escape, true);
        f.Frame();
        Assert.True(f.Input.GetMenuConfirm());
        Assert.True(f.Input.GetBackscreenKey()); // Escape in the keyboard column
        f.Frame();
        Assert.False(f.Input.GetMenuConfirm());
        Assert.False(f.Input.GetBackscreenKey());
        InputFeed.SetKey(KeyCode.Return, false);
        InputFeed.SetKey(KeyCode.Escape, false);
        f.Frame();
        Assert.False(f.Input.GetMenuConfirm());
        InputFeed.SetKey(KeyCode.Return, true);
        f.Frame();
        Assert.True(f.Input.GetMenuConfirm());
    }

    /// <summary>
    /// Every change is followed by two frames, so the test doesn't demand that a switch of mode
    /// shows in the very first frame. Toasts are checked by the last entry only, which leaves room
    /// for others before it.
    /// </summary>
    [Fact]
    public void ControllerModeSwitchesOnUseAndBackOnTouchOrDisconnect()
    {
        using var f = new Fixture();
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        InputFeed.SetJoystickAxis(0, GamepadLayout.RightTrigger, 1f);
        InputFeed.SetJoystickButton(0, GamepadLayout.Select, true);
        InputFeed.SetJoystickButton(0, GamepadLayout.Start, true);
        f.Frame();
        f.Frame();
        Assert.True(f.Input.IsControllerAvailable);
        Assert.False(f.Input.IsControllerActive); // triggers, start and select alone do not count

        InputFeed.SetJoystickButton(0, GamepadLayout.ButtonBottom, true);
        f.Frame();
        f.Frame();
        Assert.True(f.Input.IsControllerActive);
        Assert.Equal("Now using xbox wireless controller for game input!", f.Toasts[^1]);

        InputFeed.SetTouch(1, new Vector2(100, 100));
        f.Frame();
        f.Frame();
        Assert.False(f.Input.IsControllerActive);
        Assert.Equal("Now using touch for game input!", f.Toasts[^1]);
        // The touch must end first, or it would go on holding the manager in touch mode. After
        // that the bottom button, never released, is enough to bring controller mode back.
        InputFeed.ReleaseTouch(1);

        f.Frame();
        f.Frame();
        Assert.True(f.Input.IsControllerActive); // the button is still held
        // An empty name in the slot is how a disconnected joystick is fed. The button state isn't
        // cleared, so the test also shows that a held button can't keep a missing controller
        // active.
        InputFeed.SetJoystick(0, "");
        f.Frame();
        f.Frame();
        Assert.False(f.Input.IsControllerActive);
        Assert.Equal("Controller disconnected! Now using touch for game input!", f.Toasts[^1]);
        // One entry per real switch: button, touch, touch released, disconnect. The inactive mode
        // at the start is not reported, so the list begins with true.
        Assert.Equal(new[] { true, false, true, false }, f.Modes);
    }

    /// <summary>
    /// H is held for two frames but gives one popup, so help opens on the press and not on every
    /// frame.
    /// </summary>
    [Fact]
    public void KeyboardHelpOnHAndForKeyboardControllers()
    {
        using var f = new Fixture();
        InputFeed.SetKey(KeyCode.H, true);
        f.Frame();
        f.Frame();
        Assert.Single(f.Popups);
        // H is let go before the keyboard is connected, so the second popup can only be caused by
        // the device name. Slot 1 is used, which shows that joysticks past the first are looked at
        // too.
        InputFeed.SetKey(KeyCode.H, false);
        InputFeed.SetJoystick(1, "Bluetooth Keyboard");
        f.Frame();
        Assert.Equal(2, f.Popups.Count);
        Assert.All(f.Popups, p => Assert.Equal(InputManager.KeyboardHelpTitle, p));
    }

    /// <summary>
    /// Looks up each known input by RefName; Single fails both on a missing row and on a duplicate
    /// one.
    /// </summary>
    [Fact]
    public void AuthoredTableHasEveryInputInEveryColumn()
    {
        List<ButtonMapping> rows = ControllerTable.Create();
        foreach (string name in ControllerTable.InputNames)
        {
            ButtonMapping r = Assert.Single(rows, m => m.RefName == name);
            // The Xbox column decides whether a row is an axis or a button, and the other columns
            // must agree with it. Each column is laid out as type, key names, axis names, so the
            // check below picks index 2 for an axis and index 1 otherwise.
            bool axis = r.XboxInputType == InputManager.InputType.Axis;
            foreach (object?[] col in new[]
            {
                new object?[] { r.XboxInputType, r.XboxKeyName, r.XboxAxisName },
                new object?[] { r.SonyInputType, r.SonyKeyName, r.SonyAxisName },
                new object?[] { r.Sony_DS3InputType, r.Sony_DS3KeyName, r.Sony_DS3AxisName },
                new object?[] { r.AmazonInputType, r.AmazonKeyName, r.AmazonAxisName },
                new object?[] { r.DefaultInputType, r.DefaultKeyName, r.DefaultAxisName },
            })
            {
                Assert.Equal(r.XboxInputType, col[0]);
                Assert.NotEmpty(axis ? (Array)col[2]! : (Array)col[1]!);
            }
        }
    }
}
