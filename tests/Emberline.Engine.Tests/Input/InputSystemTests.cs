/*
 * Checks how device state becomes the keys, axes and touches that game code reads. Tests write
 * device state through InputFeed, run a frame so that it is polled, and then read InputSystem; a
 * change to a device is not expected to show before that frame. Software axes are the exception
 * and answer at once. Down, up and touch phases compare one frame with the one before, so the
 * number of frames between two steps is part of each test.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Platform;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Input;

public sealed class InputSystemTests
{
    /// <summary>
    /// Four decimals, because smoothed values are sums of steps such as 0.3 that floats cannot hold
    /// exactly.
    /// </summary>
    private static void AssertNear(float expected, float actual) => Assert.Equal(expected, actual, 4);

    [Fact]
    public void KeyAxisSmoothsWithSensitivityAndGravityWhileRawJumps()
    {
        // The axis moves 0.3 per frame of 0.1 seconds, both toward a held key and back to 0. From
        // 0.9 the next step would be 1.2 and is held at 1. From 0.7 the opposite key first drops
        // the value to 0, then takes one step to -0.3.
        using var host = new HeadlessHost(frameTime: 0.1f);
        // Per frame: keys held before it, expected smoothed and raw "Horizontal_Extra" after it.
        (KeyCode[] held, float smooth, float raw)[] script =
        {
            (new[] { KeyCode.D }, 0.3f, 1f),
            (new[] { KeyCode.D }, 0.6f, 1f),
            (new[] { KeyCode.RightArrow }, 0.9f, 1f),          // alternate key, same axis
            (new[] { KeyCode.D }, 1f, 1f),                     // clamped at 1
            (Array.Empty<KeyCode>(), 0.7f, 0f),                // gravity
            (new[] { KeyCode.A }, -0.3f, -1f),                 // snap: jumps to 0 before going negative
            (new[] { KeyCode.A, KeyCode.D }, 0f, 0f),          // opposite keys cancel, gravity returns to 0
            (new[] { KeyCode.LeftArrow }, -0.3f, -1f),
        };
        foreach ((KeyCode[] held, float smooth, float raw) in script)
        {
            // Clears the keys of the row before, so each row lists everything that is held in its
            // frame.
            InputFeed.ReleaseAllKeys();
            foreach (KeyCode k in held) InputFeed.SetKey(k, true);
            host.RunFrame();
            AssertNear(smooth, InputSystem.GetAxis("Horizontal_Extra"));
            AssertNear(raw, InputSystem.GetAxisRaw("Horizontal_Extra"));
        }
        // The other driving axis is untouched by left/right keys.
        Assert.Equal(0f, InputSystem.GetAxis("Vertical_Extra"));
    }

    [Fact]
    public void VerticalExtraAnswersToWSAndArrowsAndSoftwareAxesStartUnbound()
    {
        using var host = new HeadlessHost(frameTime: 1f);
        (KeyCode key, float expected)[] cases = { (KeyCode.W, 1f), (KeyCode.UpArrow, 1f), (KeyCode.S, -1f), (KeyCode.DownArrow, -1f) };
        foreach ((KeyCode key, float expected) in cases)
        {
            InputFeed.ReleaseAllKeys();
            // Frames with nothing held separate the cases, so each answer comes from its own key
            // alone.
            host.RunFrames(2);
            InputFeed.SetKey(key, true);
            host.RunFrame();
            Assert.Equal(expected, InputSystem.GetAxisRaw("Vertical_Extra"));
        }
        // These axes exist and read 0 before anything sets them. A value set from code shows
        // without running a frame, and is the same smoothed and raw.
        foreach (string name in new[] { "Horizontal_TouchInput", "Vertical_TouchInput", "Lean_TouchInput", "handbrake", "Acceleration" })
        {
            Assert.True(InputSystem.HasAxis(name));
            Assert.Equal(0f, InputSystem.GetAxis(name));
            InputSystem.SetSoftwareAxis(name, -0.5f);
            Assert.Equal(-0.5f, InputSystem.GetAxis(name));
            Assert.Equal(-0.5f, InputSystem.GetAxisRaw(name));
        }
    }

    [Fact]
    public void SameNamedBindingsReadTheLargestMagnitude()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        // Adds a second binding under a name the keys already use. The key binding stays, and the
        // two are compared, not summed.
        InputSystem.AddAxis(AxisBinding.ForJoystick("Horizontal_Extra", GamepadLayout.LeftStickX));
        InputFeed.SetJoystick(0, "Pad");
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickX, -0.8f);
        InputFeed.SetKey(KeyCode.D, true);
        host.RunFrame();
        // Smoothed, the stick's 0.8 beats the key's 0.3 and keeps its sign. Raw, the key counts as
        // a full 1 and beats the stick.
        AssertNear(-0.8f, InputSystem.GetAxis("Horizontal_Extra")); // key has reached 0.3 only
        AssertNear(1f, InputSystem.GetAxisRaw("Horizontal_Extra"));

        // Below the dead zone a stick reads 0.
        InputFeed.SetJoystickAxis(0, GamepadLayout.LeftStickX, 0.1f);
        InputFeed.SetKey(KeyCode.D, false);
        // Gives the key's smoothed value time to fall from 0.3 to 0, so what remains could only
        // come from the stick.
        host.RunFrames(5);
        // AxisName counts controllers from 1, while InputFeed counts slots from 0, so both mean
        // the same pad here.
        Assert.Equal(0f, InputSystem.GetAxis(GamepadLayout.AxisName(1, GamepadLayout.LeftStickX)));
        Assert.Equal(0f, InputSystem.GetAxis("Horizontal_Extra"));
    }

    [Fact]
    public void UnknownAxisReadsZeroAndWarnsOnce()
    {
        using var host = new HeadlessHost();
        int warnings = 0;
        // Subscribed before the first read, since only that read warns. The later reads, including
        // the one as a button, stay silent.
        Log.MessageReceived += (m, _, kind) => { if (kind == LogKind.Warning && m.Contains("Steer")) warnings++; };
        Assert.Equal(0f, InputSystem.GetAxis("Steer"));
        Assert.Equal(0f, InputSystem.GetAxisRaw("Steer"));
        Assert.False(InputSystem.GetButton("Steer"));
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void KeysReportDownHeldAndUpInTheirFrames()
    {
        using (var first = new HeadlessHost())
        {
            // H is never released, so the host is disposed with the key held. The second host must
            // not inherit it.
            InputFeed.SetKey(KeyCode.H, true);
            first.RunFrame();
            Assert.True(InputSystem.GetKeyDown(KeyCode.H));
        }

        using var host = new HeadlessHost();
        host.RunFrame();
        Assert.False(InputSystem.GetKey(KeyCode.H)); // a new engine starts with nothing held

        var seen = new List<(bool down, bool held, bool up)>();
        for (int frame = 0; frame < 5; frame++)
        {
            // Held in frames 1 and 2 only: down is true in frame 1, held in 1 and 2, and up in
            // frame 3, the first one without the key.
            InputFeed.SetKey(KeyCode.Q, frame is 1 or 2);
            host.RunFrame();
            seen.Add((InputSystem.GetKeyDown(KeyCode.Q), InputSystem.GetKey("q"), InputSystem.GetKeyUp(KeyCode.Q)));
        }
        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);

        // Enter answers to code 10 as well, from either Enter key; buttons of the configuration follow their keys.
        foreach (KeyCode enter in new[] { KeyCode.Return, KeyCode.KeypadEnter })
        {
            // The first Enter key must be seen as released for a frame, or the second one might
            // not count as a new press.
            InputFeed.ReleaseAllKeys();
            host.RunFrame();
            InputFeed.SetKey(enter, true);
            host.RunFrame();
            Assert.True(InputSystem.GetKeyDown((KeyCode)10));
            Assert.True(InputSystem.GetButtonDown("Submit"));
        }
        InputFeed.SetKey(KeyCode.LeftShift, true);
        InputFeed.SetKey(KeyCode.Escape, true);
        host.RunFrame();
        Assert.True(InputSystem.GetKey("left shift"));
        Assert.True(InputSystem.GetKeyDown(KeyCode.Escape));
        Assert.True(InputSystem.AnyKeyDown);
        // An unknown key name reads as not held and does not throw.
        Assert.False(InputSystem.GetKey("no such key"));
    }

    [Fact]
    public void MousePointerIsFingerZeroAndTouchesCarryPhaseAndDelta()
    {
        using var host = new HeadlessHost();
        InputFeed.SetMousePosition(new Vector2(100, 100));
        host.RunFrame();
        Assert.Equal(0, InputSystem.TouchCount); // hovering is not touching

        // Pressing the left button turns the pointer into finger 0. Its first frame has no
        // movement, whatever the pointer did before.
        InputFeed.SetMouseButton(0, true);
        host.RunFrame();
        Assert.Equal(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began, host.FrameTime), InputSystem.GetTouch(0));

        // The delta is the new position minus the last one: 110 - 100 and 95 - 100 give (10, -5).
        // The finger added next is listed after the mouse.
        InputFeed.SetMousePosition(new Vector2(110, 95));
        InputFeed.SetTouch(3, new Vector2(500, 400));
        host.RunFrame();
        Assert.Equal(2, InputSystem.TouchCount);
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -5)), (InputSystem.GetTouch(0).Phase, InputSystem.GetTouch(0).DeltaPosition));
        Assert.Equal((3, TouchPhase.Began), (InputSystem.GetTouch(1).FingerId, InputSystem.GetTouch(1).Phase));

        // A lifted finger stays in the list for one more frame with its last position, so code can
        // react to the end. ActiveTouchCount leaves it out.
        InputFeed.SetMouseButton(0, false);
        host.RunFrame();
        Assert.Equal(TouchPhase.Ended, InputSystem.GetTouch(0).Phase);
        Assert.Equal(new Vector2(110, 95), InputSystem.GetTouch(0).Position);
        Assert.Equal(TouchPhase.Stationary, InputSystem.GetTouch(1).Phase);
        Assert.Equal(1, InputSystem.ActiveTouchCount);

        // By now the mouse's ended touch has left the list, so only finger 3 remains. It is
        // reported as canceled for one frame and is then gone.
        InputFeed.CancelTouches();
        host.RunFrame();
        Assert.Equal(1, InputSystem.TouchCount);
        Assert.Equal((3, TouchPhase.Canceled), (InputSystem.GetTouch(0).FingerId, InputSystem.GetTouch(0).Phase));
        host.RunFrame();
        Assert.Equal(0, InputSystem.TouchCount);
    }

    [Fact]
    public void ControllerNamesKeepDisconnectedSlotsAndButtonsReadAsKeys()
    {
        using var host = new HeadlessHost();
        host.RunFrame();
        Assert.Empty(InputSystem.GetJoystickNames());

        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        // InputFeed's slot 1 is the second controller, which the names and ButtonKey below call 2.
        InputFeed.SetJoystick(1, "PS3 Pad");
        InputFeed.SetJoystickButton(1, GamepadLayout.ButtonBottom, true);
        InputFeed.SetJoystickAxis(1, GamepadLayout.RightTrigger, 0.75f);
        host.RunFrame();
        Assert.Equal(new[] { "Xbox Wireless Controller", "PS3 Pad" }, InputSystem.GetJoystickNames());
        Assert.True(InputSystem.GetKeyDown(GamepadLayout.ButtonKey(2, GamepadLayout.ButtonBottom)));
        // A name without a controller number also answers for the second pad, while "joystick 1"
        // looks only at the first, which has no input here.
        Assert.True(InputSystem.GetKey("joystick button 7"));
        Assert.False(InputSystem.GetKey("joystick 1 button 7"));
        Assert.Equal(0.75f, InputSystem.GetAxis("joystick 2 axis 5"));
        Assert.Equal(0.75f, InputSystem.GetAxis("joystick axis 5"));

        // Unplugging keeps the slot with an empty name and releases its inputs.
        InputFeed.SetJoystick(1, "");
        // The button was never set to false: losing the controller releases it, and that must show
        // as an up event so nothing stays stuck.
        host.RunFrame();
        Assert.Equal(new[] { "Xbox Wireless Controller", "" }, InputSystem.GetJoystickNames());
        Assert.True(InputSystem.GetKeyUp(GamepadLayout.ButtonKey(2, GamepadLayout.ButtonBottom)));
        Assert.Equal(0f, InputSystem.GetAxis("joystick axis 5"));
    }

    [Fact]
    public void WheelLastsOneFrameAndAccelerometerRestsFacingUp()
    {
        using var host = new HeadlessHost();
        host.RunFrame();
        Assert.Equal(new Vector3(0, 0, -1), InputSystem.Acceleration);
        // The scroll delta reports the 2 as fed and the axis a tenth of it, 0.2. Both come from
        // one frame, and the delta is back at 0 in the next without further input.
        InputFeed.AddMouseWheel(2f);
        host.RunFrame();
        Assert.Equal(2f, InputSystem.MouseScrollDelta.Y);
        AssertNear(0.2f, InputSystem.GetAxis("Mouse ScrollWheel"));
        host.RunFrame();
        Assert.Equal(0f, InputSystem.MouseScrollDelta.Y);
        InputFeed.SetAcceleration(new Vector3(0.3f, 0, -0.95f));
        host.RunFrame();
        Assert.Equal(0.3f, InputSystem.Acceleration.X);
    }

    [Fact]
    public void AKeyTappedBetweenTwoPollsIsDownForOneFrameThenUp()
    {
        using var host = new HeadlessHost();
        host.RunFrame();
        var seen = new List<(bool down, bool held, bool up)>();
        // Polling the held state alone would miss this tap. It must be stretched to one frame of
        // down and held, followed by one frame of up.
        InputFeed.TapKey(KeyCode.Return);   // pressed and released again before the next poll
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame();
            seen.Add((InputSystem.GetKeyDown(KeyCode.Return), InputSystem.GetKey(KeyCode.Return), InputSystem.GetKeyUp(KeyCode.Return)));
        }
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], seen);
        // Return also answers under a second code, and the tap must not leave that one held.
        Assert.False(InputSystem.GetKey(KeyCode.LineFeed));

        // A key still held by the device after the tap stays held.
        InputFeed.TapKey(KeyCode.Space);
        host.RunFrame();
        // The device reports the key as held in the very frame in which the tap would release it,
        // and the device wins.
        InputFeed.SetKey(KeyCode.Space, true);
        host.RunFrame();
        Assert.True(InputSystem.GetKey(KeyCode.Space));
    }
}
