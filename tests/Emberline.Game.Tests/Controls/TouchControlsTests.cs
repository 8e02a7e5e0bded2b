/*
 * Covers the on-screen driving controls: the joystick, the pedals, the sensitivity bar and tilt
 * steering. Joystick and pedal tests create an InputManager first and then read back the axes that
 * the controls write to it. Drag amounts are movements since the last call and add up within a
 * drag, so the order of calls decides the result. The sensitivity mapping is pure arithmetic and
 * needs no host.
 */
using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Input;
using AccelType = Emberline.Game.Input.VehicleAccelButtonHandler.Type;

namespace Emberline.Game.Tests.Controls;

public sealed class TouchControlsTests
{
    /// <summary>
    /// Builds the input manager before the stick, and hands the stick its knob in the AddComponent
    /// callback. The knob is a child of the pad and carries a sprite.
    /// </summary>
    private static (InputManager input, TouchJoystick stick) Joystick()
    {
        InputManager input = new GameObject("Input").AddComponent<InputManager>();
        var pad = new GameObject("Pad");
        var knob = new GameObject("Knob", pad.Transform);
        knob.AddComponent<Engine.UI.Sprite>();
        return (input, pad.AddComponent<TouchJoystick>(j => j.JoystickObject = knob));
    }

    /// <summary>
    /// The rim is 50 units out. (30, 40) is exactly 50 long and gives (0.6, 0.8); (60, 80) is 100
    /// long and is pulled back to the same point, keeping its direction.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, false, 1f, 0f)]
    [InlineData(30f, 40f, false, 0.6f, 0.8f)]
    [InlineData(60f, 80f, false, 0.6f, 0.8f)]
    [InlineData(0f, -50f, true, 0f, 0f)]      // stalled: no braking from the stick
    [InlineData(0f, -50f, false, 0f, -1f)]
    public void DragsMoveTheKnobWithinItsRim(float x, float y, bool stalled, float px, float py)
    {
        using var host = new HeadlessHost();
        (InputManager input, TouchJoystick stick) = Joystick();
        stick.isStalled = stalled;
        stick.OnDrag(new Vector2(x, y));
        Assert.Equal(px, stick.PercentMovement.X, 3);
        Assert.Equal(py, stick.PercentMovement.Y, 3);
        // The axes must carry the same values as the stick itself, including the 0 that a stalled
        // vehicle gives for a downward drag.
        Assert.Equal(px, input.GetAxisRaw(TouchJoystick.HorizontalAxis), 3);
        Assert.Equal(py, input.GetAxisRaw(TouchJoystick.VerticalAxis), 3);
    }

    [Fact]
    public void AFingerBeyondTheRimMustComeBackBeforeTheKnobLeavesIt()
    {
        using var host = new HeadlessHost();
        (_, TouchJoystick stick) = Joystick();
        stick.OnDrag(new Vector2(150f, 0f));
        // The finger's full travel is remembered, not the knob's clamped place: 150 - 60 = 90 is
        // still outside. Had the clamped 50 been used, the knob would now be at -10.
        stick.OnDrag(new Vector2(-60f, 0f));   // still 90 out: on the rim
        Assert.Equal(1f, stick.PercentMovement.X, 3);
        stick.OnDrag(new Vector2(-65f, 0f));   // 25 out: inside
        // 90 - 65 = 25, half of the rim's 50.
        Assert.Equal(0.5f, stick.PercentMovement.X, 3);
        stick.OnDragEnd();
        Assert.Equal(Vector2.Zero, stick.PercentMovement);
        Assert.Equal(Vector2.Zero, stick.CurPos);
    }

    [Fact]
    public void ReleasingOneOfTwoPedalsOnAnAxisZeroesIt()
    {
        using var host = new HeadlessHost();
        InputManager input = new GameObject("Input").AddComponent<InputManager>();
        VehicleAccelButtonHandler gas = new GameObject("Gas").AddComponent<VehicleAccelButtonHandler>(b => b.ButtonType = AccelType.Accelerator);
        VehicleAccelButtonHandler brake = new GameObject("Brake").AddComponent<VehicleAccelButtonHandler>(b => b.ButtonType = AccelType.Break);
        gas.OnPress(true);
        Assert.Equal(1f, input.GetAxisRaw("Vertical_TouchInput"));
        // Both pedals write to one axis and the last press wins. Releasing the brake then gives 0,
        // not a return to 1, though the gas was never released.
        brake.OnPress(true);
        Assert.Equal(-1f, input.GetAxisRaw("Vertical_TouchInput"));
        brake.OnPress(false);
        Assert.Equal(0f, input.GetAxisRaw("Vertical_TouchInput"));
        Assert.Equal(("Lean_TouchInput", -1f), VehicleAccelButtonHandler.AxisOf(AccelType.LeanForward));
        Assert.Equal(("handbrake", 1f), VehicleAccelButtonHandler.AxisOf(AccelType.handbrake));
    }

    /// <summary>
    /// The middle of the bar is 17, not the 20 that a single straight line would give. A quarter of
    /// the way is 10 + 7 / 2 = 13.5. BarValue must undo the mapping at the same points.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 17f)]
    [InlineData(1f, 30f)]
    [InlineData(0.25f, 13.5f)]
    public void TheSensitivityBarSpansTenToThirtyWithSeventeenInTheMiddle(float v, float s)
    {
        Assert.Equal(s, SensitivityBarHandler.Sensitivity(v), 3);
        Assert.Equal(v, SensitivityBarHandler.BarValue(s), 3);
    }

    [Fact]
    public void TiltReadsXFromThePoseHeldAtCalibration()
    {
        using var host = new HeadlessHost();
        AccelerometerManager tilt = new GameObject("Tilt").AddComponent<AccelerometerManager>();
        Engine.Input.InputFeed.SetAcceleration(Vector3.Normalize(new Vector3(0f, -0.5f, -1f)));
        // The frame lets the new reading arrive before it is taken as the neutral pose.
        host.RunFrame();
        tilt.SetCalibrationAngle();
        Vector3 held = tilt.GetAngle(true);
        // The held pose leans in y, yet after calibration it reads as flat, with X at 0 and Z at
        // -1.
        Assert.Equal(0f, held.X, 3);
        Assert.Equal(-1f, held.Z, 3);
        Engine.Input.InputFeed.SetAcceleration(Vector3.Normalize(new Vector3(0.4f, -0.5f, -1f)));
        host.RunFrame();
        // Scaled to length 1, the new X is about 0.34, so a tilt to the side survives the
        // calibration well above 0.25.
        Assert.True(tilt.GetAngle(true).X > 0.25f);
    }
}
