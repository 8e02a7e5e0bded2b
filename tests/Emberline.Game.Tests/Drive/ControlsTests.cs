/*
 * Checks how keyboard, controller and drag input reach the camera, siren, handbrake and vehicle
 * mode. A test makes its own HeadlessHost, feeds input through InputFeed or calls the drag
 * listener directly, runs frames where components have to notice the input, and then reads the
 * managers. InputFeed keeps a key down until it is told otherwise, so tests release what they
 * press. The last test needs no truck: it compares the key fields with the help text.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Camera;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Drive;

public sealed class ControlsTests
{
    /// <summary>
    /// The host must exist first, because the fixture's constructor and Spawn both run frames on
    /// it. The input objects are added before Spawn, so they have been through a frame by the time
    /// a test sends its first key.
    /// </summary>
    private static (DriveFixture f, InputManager input, VehicleData truck) Setup(HeadlessHost host)
    {
        var f = new DriveFixture(host, trucks: 1);
        var input = new GameObject("Input").AddComponent<InputManager>();
        new GameObject("Keys").AddComponent<DriveKeyShortcuts>();
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));
        f.Cameras.SetCameraMode(CameraManager.CameraMode.IngameDriving);
        return (f, input, truck);
    }

    /// <summary>
    /// The second frame lets the release be seen. Without it, a repeated tap of the same key, such
    /// as the two Q taps below, would look like one long press.
    /// </summary>
    private static void Tap(HeadlessHost host, KeyCode key)
    {
        InputFeed.SetKey(key, true);
        host.RunFrame();
        InputFeed.SetKey(key, false);
        host.RunFrame();
    }

    [Fact]
    public void DesktopKeysDoWhatTheControllerShortcutsDo()
    {
        using var host = new HeadlessHost();
        (DriveFixture f, InputManager input, VehicleData truck) = Setup(host);

        // The view starts in first person, so one step takes it to the side.
        Tap(host, KeyCode.V);
        Assert.Equal(CameraManager.DrivingAngle.Side, f.Cameras.CameraAngle);
        Tap(host, KeyCode.Q);
        Assert.Equal(VehicleManager.SirenTypes.Stinger, truck.ActiveSirenType);
        // The second tap gives None, not Wail: the key toggles the stinger and does not step
        // through the sirens as NextSiren does.
        Tap(host, KeyCode.Q);
        Assert.Equal(VehicleManager.SirenTypes.None, truck.ActiveSirenType);

        // Held by hand instead of through Tap, since the axis is 1 only while the key is down.
        InputFeed.SetKey(KeyCode.Space, true);
        host.RunFrame();
        Assert.Equal(1f, input.GetAxis(VehicleStandardInput.HandbrakeAxis));
        InputFeed.SetKey(KeyCode.Space, false);
        host.RunFrame();
        Assert.Equal(0f, input.GetAxis(VehicleStandardInput.HandbrakeAxis));

        // A controller's left bumper holds the handbrake too.
        input.ButtonMap.Add(new ButtonMapping { RefName = "left_bumper", XboxKeyName = [GamepadLayout.ButtonKey(0, GamepadLayout.LeftBumper)] });
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        InputFeed.SetJoystickButton(0, GamepadLayout.LeftBumper, true);
        host.RunFrames(2);
        Assert.Equal(1f, input.GetAxis(VehicleStandardInput.HandbrakeAxis));
        InputFeed.SetJoystickButton(0, GamepadLayout.LeftBumper, false);
        InputFeed.SetJoystick(0, "");
        host.RunFrames(2);
        Assert.Equal(0f, input.GetAxis(VehicleStandardInput.HandbrakeAxis));

        // One key has to move two things together, the game's vehicle flag and the camera mode, so
        // both are checked each way.
        Tap(host, KeyCode.C);
        Assert.False(f.Game.IsInVehicleMode);
        Assert.Equal(CameraManager.CameraMode.IngameWalking, f.Cameras.CurrentCameraMode);
        Tap(host, KeyCode.C);
        Assert.True(f.Game.IsInVehicleMode);
        Assert.Equal(CameraManager.CameraMode.IngameDriving, f.Cameras.CurrentCameraMode);

        Tap(host, KeyCode.F);
        Assert.True(f.Game.IsEnteringLevel); // the flip re-enters the level
    }

    [Fact]
    public void KeysDoNothingWhilePausedOrOffTheIngameScreen()
    {
        using var host = new HeadlessHost();
        (DriveFixture f, InputManager input, VehicleData truck) = Setup(host);
        f.Game.SetPausedState(true);
        Tap(host, KeyCode.V);
        // A single tap on purpose: a second would return the siren to None and hide a key that
        // works while paused.
        Tap(host, KeyCode.Q);
        f.Game.SetPausedState(false);
        // The pause is lifted first, so from here the menu screen alone must block the keys.
        f.Screens.SetScreen(ScreenManager.ScreenType.Menu, false);
        Tap(host, KeyCode.C);
        InputFeed.SetKey(KeyCode.Space, true);
        host.RunFrame();
        // No frame runs after this release, so the axis read below still dates from the frame with
        // Space down.
        InputFeed.SetKey(KeyCode.Space, false);
        Assert.Equal(CameraManager.DrivingAngle.FirstPerson, f.Cameras.CameraAngle);
        Assert.Equal(VehicleManager.SirenTypes.None, truck.ActiveSirenType);
        Assert.True(f.Game.IsInVehicleMode);
        Assert.Equal(0f, input.GetAxis(VehicleStandardInput.HandbrakeAxis));
    }

    [Fact]
    public void DragsWheelAndDoubleClickOnTheViewMoveTheCameraByHand()
    {
        using var host = new HeadlessHost();
        (DriveFixture f, InputManager input, _) = Setup(host);
        PlayerDragListener area = new GameObject("area").AddComponent<PlayerDragListener>();
        float s = f.Game.RotationSensitivity;

        area.OnDrag(new Vector2(30f, 0f));
        // The two minus signs cancel, so a drag to positive x gives a positive angle, about 0.396
        // times the sensitivity. The -2850 is ManualAngleRate in FixtureCameraTuning and must
        // change with it.
        Assert.Equal(30f * s / -10f / 360f * -2850f / 60f, f.Cameras.ManualAngleChange, 3);
        Assert.Equal(f.Cameras.WaitTimeForAutoControl, f.Cameras.ManualControlTimer);

        // Cleared so that the value checked next can only come from the scroll, not from the drag
        // before it.
        f.Cameras.ManualControlTimer = 0f;
        area.OnScroll(1f);
        Assert.Equal(f.Cameras.WaitTimeForAutoControl, f.Cameras.ManualControlTimer);

        area.OnDoubleClick();
        // The -5 is ResetManualHeight in FixtureCameraTuning; the zero timer ends manual control
        // at once.
        Assert.Equal((0f, 0f, -5f), (f.Cameras.ManualControlTimer, f.Cameras.ManualAngleChange, f.Cameras.ManualHeightChange));

        f.Game.IsInVehicleMode = false; // on foot the fireman's own listener turns the view
        area.OnDrag(new Vector2(30f, 0f));
        Assert.Equal(0f, f.Cameras.ManualAngleChange);
    }
    [Fact]
    public void TheKeyboardHelpNamesEveryDrivingKey()
    {
        // Markup is stripped so that tags cannot supply or split the key names searched for below.
        // The word boundaries there stop a one-letter key from matching inside a longer word.
        string help = Emberline.Engine.UI.Markup.Strip(InputManager.KeyboardHelpBody);
        using var host = new HeadlessHost();
        DriveKeyShortcuts keys = new GameObject("Keys").AddComponent<DriveKeyShortcuts>();
        foreach (KeyCode key in new[] { keys.SirenKey, keys.VehicleModeKey, keys.CameraKey, keys.FlipKey, keys.HandbrakeKey, KeyCode.H })
            Assert.Matches($@"\b{key}\b", help);
        Assert.Contains($"1-{keys.TruckKeys.Length}", help);
        Assert.Contains("Esc", help);
    }
}
