/*
 * Drives the player's touch, keyboard and mouse controls through simulated input and checks what
 * they do to the camera, the fireman and the cursor lock. A test sets keys, touches or the mouse
 * position on the static InputFeed, then runs host frames so that the components under test can
 * read them. The scene objects must therefore exist, and have run a frame, before input is fed.
 * The last test needs no frames: it compares the default key bindings with the help text.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Game.Core.Screens;
using Emberline.Game.Firefighting;
using Emberline.Game.Input;
using Emberline.Game.Tests.Drive;

namespace Emberline.Game.Tests.Firefighting;

public sealed class PlayerControlsTests
{
    [Fact]
    public void TwoFingersOnTheViewZoomFromTheSecondPinchEventWithoutTurningTheCamera()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 1);
        UIRoot root = UIRoot.Create();
        Widget area = UIBuilder.Area("View", root.Transform, 1280f, 720f);
        PlayerDragListener drag = area.GameObject.AddComponent<PlayerDragListener>();
        host.RunFrame();

        // The fingers land 80 px apart and a frame runs, so the next positions count as drags from
        // a known start.
        InputFeed.SetTouch(1, new Vector2(600f, 360f));
        InputFeed.SetTouch(2, new Vector2(680f, 360f));
        host.RunFrame();
        // Each finger moves 10 px outwards, from 600 to 590 and from 680 to 690, which makes the
        // pinch distance 100.
        InputFeed.SetTouch(1, new Vector2(590f, 360f));
        InputFeed.SetTouch(2, new Vector2(690f, 360f));
        host.RunFrame();
        // Both fingers' drags came in one frame: the first recorded the distance, the second zoomed.
        Assert.True(drag.LastFramePinch);
        Assert.Equal(100f, drag.LastPinchDistance, 3);
        // A zoom restarts the timer at its full wait; the 0.05 s of slack covers time that has
        // already run off it.
        Assert.True(f.Cameras.ManualControlTimer > f.Cameras.WaitTimeForAutoControl - 0.05f);
        Assert.Equal(0f, f.Cameras.ManualAngleChange);

        // A pinch that starts afresh only records on its first event.
        drag.LastFramePinch = false;
        // With the timer at 0 and no frames run from here on, a change can come only from the
        // OnDrag calls below.
        f.Cameras.ManualControlTimer = 0f;
        drag.OnDrag(new Vector2(1f, 0f));
        Assert.Equal(0f, f.Cameras.ManualControlTimer);
        drag.OnDrag(new Vector2(1f, 0f));
        Assert.Equal(f.Cameras.WaitTimeForAutoControl, f.Cameras.ManualControlTimer);
        Assert.Equal(0f, f.Cameras.ManualAngleChange);
        InputFeed.ReleaseAll();
    }

    [Fact]
    public void OnFootTheKeysWalkAndSwitchTheWaterAndAHeldPointerLooksUntilEscOrFocusLetsItGo()
    {
        using var host = new HeadlessHost();
        var f = new FiremanFixture(host);
        var screens = new GameObject("Screens").AddComponent<ScreenManager>();
        new GameObject("Input").AddComponent<InputManager>();
        PlayerDesktopControls keys = new GameObject("Keys").AddComponent<PlayerDesktopControls>();
        host.RunFrame();
        screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
        // Walking, the hose keys and the held pointer belong to the on-foot mode, so it is chosen
        // before any key goes down.
        f.Game.IsInVehicleMode = false;
        f.StandAt(10f);

        InputFeed.SetKey(KeyCode.W, true);
        host.RunFor(0.5f);
        InputFeed.SetKey(KeyCode.W, false);
        host.RunFrames(2);
        // The fireman starts at 10 m, so this asks for more than 2 m of walking.
        Assert.True(f.Distance > 12f, $"walked only to {f.Distance} m");
        Assert.Equal(0f, InputManager.Instance!.GetAxis(PlayerMovementButtonHandler.VerticalAxis));

        InputFeed.SetKey(KeyCode.Q, true);
        host.RunFrame();
        InputFeed.SetKey(KeyCode.Q, false);
        host.RunFrame();
        Assert.True(f.Player.IsHoseActive);

        // Held pointer: the mouse turns the view and the left button is the water.
        keys.CapturePointer();
        Assert.True(App.CursorLocked);
        // Taken before the mouse moves; DeltaAngle below compares the yaws correctly even if the
        // turn crosses the 360 degree wrap.
        float yaw0 = Quat.ToEuler(f.Player.GetRotation()).Y;
        InputFeed.SetMousePosition(new Vector2(600f, 300f));
        host.RunFrames(2);
        for (int i = 0; i < 10; i++)
        {
            InputFeed.SetMousePosition(new Vector2(600f + 8f * (i + 1), 300f));
            host.RunFrame();
        }
        Assert.True(MathX.DeltaAngle(yaw0, Quat.ToEuler(f.Player.GetRotation()).Y) > 3f);
        Assert.Equal(0, InputSystem.TouchCount); // the held pointer is no touch
        InputFeed.SetMouseButton(0, true);
        host.RunFrame();
        // Q left the water on, so this one click must switch it off.
        InputFeed.SetMouseButton(0, false);
        host.RunFrame();
        Assert.False(f.Player.IsHoseActive);

        InputFeed.SetKey(KeyCode.Escape, true);
        host.RunFrame();
        InputFeed.SetKey(KeyCode.Escape, false);
        Assert.False(App.CursorLocked);

        keys.CapturePointer();
        // No frame runs before the assertion, so the pointer has to be let go inside the focus
        // call itself.
        App.NotifyFocus(false);
        Assert.False(App.CursorLocked);
        App.NotifyFocus(true);

        keys.CapturePointer();
        f.Game.IsInVehicleMode = true;
        host.RunFrame();
        Assert.False(App.CursorLocked);
        keys.CapturePointer(); // only on foot
        Assert.False(App.CursorLocked);
    }

    [Fact]
    public void TheKeyboardHelpNamesEveryKeyOnFoot()
    {
        string help = Markup.Strip(InputManager.KeyboardHelpBody);
        using var host = new HeadlessHost();
        PlayerDesktopControls keys = new GameObject("Keys").AddComponent<PlayerDesktopControls>();
        // The keys are read from the component, so a rebound default that the help omits fails
        // here. The word boundaries stop a one-letter key from matching inside a longer word.
        foreach (KeyCode key in new[] { keys.ForwardKey, keys.BackKey, keys.LeftKey, keys.RightKey, keys.HoseKey, keys.AltHoseKey,
                     keys.TurnLeftKey, keys.TurnRightKey, keys.LookUpKey, keys.LookDownKey })
            Assert.Matches($@"\b{key}\b", help);
    }
}
