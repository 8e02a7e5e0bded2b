using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Camera;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;

#pragma warning disable IDE1006 // the scene knows these fields by these names

namespace Emberline.Game.Firefighting;

/// <summary>
/// The open view behind the HUD. In the truck a drag turns and raises the camera by hand, two
/// fingers zoom, the wheel zooms and a double click resets; on foot a drag turns the fireman's
/// view. The controller's right stick does the same every frame.
/// </summary>
public sealed class PlayerDragListener : Component, IDragHandler, IDragStartHandler, IDragEndHandler, IPressHandler, IClickHandler, IScrollHandler, IDoubleClickHandler
{
    /// <summary>Stick values nearer rest than this are not manual control.</summary>
    public const float StickRest = 0.05f;

    /// <summary>Stick and key turns are scaled like this many drag units per frame at full deflection.</summary>
    public const float StickLookScale = 25f;

    public float LastPinchDistance;
    public bool LastFramePinch;
    public Vector2 posDrag;
    public bool ismenu;

    /// <summary>The vehicle menu's orbiting camera; takes the drag as its delta.</summary>
    public Action<Vector2>? lightocam;

    /// <summary>On the desktop a click on the open view on foot holds the pointer for mouse look.</summary>
    public PlayerDesktopControls? DesktopControls;

    private bool _draggedSincePress;

    public void OnPress(bool isDown)
    {
        if (isDown) _draggedSincePress = false;
    }

    public void OnDragStart() => _draggedSincePress = true;

    public void OnClick()
    {
        if (!_draggedSincePress && !InTruck) DesktopControls?.CapturePointer();
    }

    private static bool InTruck => GameManager.Instance?.IsInVehicleMode ?? true;
    private static float Sensitivity => GameManager.Instance?.RotationSensitivity ?? GameManager.DefaultRotationSensitivity;

    public void OnDrag(Vector2 delta)
    {
        // The garage's area turns the garage's camera only: the driving camera would start the level turned.
        if (InTruck && !ismenu)
        {
            if (CameraManager.Instance is { } camera)
            {
                if (PinchDistance(out float p))
                {
                    if (LastFramePinch) camera.MoveZoomDelta((LastPinchDistance - p) / 100f);
                    LastPinchDistance = p;
                    LastFramePinch = true;
                }
                else
                {
                    float s = Sensitivity;
                    camera.MoveAngleDelta(delta.X * s / -10f / 360f);
                    camera.MoveHeightDelta(delta.Y * s / 10f / 180f);
                    posDrag = delta;
                    LastFramePinch = false;
                }
            }
        }
        else if (!InTruck)
        {
            GameManager.Instance?.Player?.SetWantedRotationPlayer(delta);
        }

        if (!ismenu) return;
        if (PinchDistance(out float q))
        {
            LastPinchDistance = q;
            LastFramePinch = true;
        }
        else
        {
            lightocam?.Invoke(delta);
            posDrag = delta;
            LastFramePinch = false;
        }
    }

    public void OnDragEnd()
    {
        LastFramePinch = false;
        posDrag = Vector2.Zero;
        lightocam?.Invoke(Vector2.Zero);
    }

    public void OnDoubleClick()
    {
        if (!ismenu) CameraManager.Instance?.ResetManualCameraMovement(true);
    }

    public void OnScroll(float delta)
    {
        if (!ismenu) CameraManager.Instance?.MoveZoomDelta(delta / 10f);
    }

    /// <summary>With exactly two dragging fingers on this area: their distance in screen units.</summary>
    private bool PinchDistance(out float distance)
    {
        distance = 0f;
        IReadOnlyList<UITouch> touches = UIInput.ActiveTouches;
        Vector2 a = default;
        int n = 0;
        for (int i = 0; i < touches.Count; i++)
        {
            UITouch t = touches[i];
            if (!t.DragStarted || t.Pressed != GameObject) continue;
            if (n == 0) a = t.ScreenPosition;
            else distance = Vector2.Distance(a, t.ScreenPosition);
            n++;
        }
        return n == 2;
    }

    protected override void Update()
    {
        InputManager? input = InputManager.Instance;
        if (input is not { IsControllerActive: true } || ScreenManager.Instance is not { } screens || !screens.IsIngame()) return;
        float h = input.GetControllerInputValue("right_analog_horizontal");
        float v = input.GetControllerInputValue("right_analog_vertical");
        bool keyboard = input.MainController?.Type == InputManager.ButtonMapType.Keyboard;
        if (InTruck || !keyboard)
        {
            if (!InTruck)
            {
                // On foot the right stick turns and tips the fireman's view; the driving camera is not in use.
                if (MathF.Abs(h) > StickRest || MathF.Abs(v) > StickRest)
                    GameManager.Instance?.Player?.SetWantedRotationPlayer(new Vector2(h, -v) * StickLookScale);
                return;
            }
            if (CameraManager.Instance is not { } camera) return;
            if (MathF.Abs(h) > StickRest) camera.MoveAngleDelta(h / -25f);
            if (MathF.Abs(v) > StickRest) camera.MoveHeightDelta(v / 60f);
            return;
        }
        var look = new Vector2(input.GetHorizontalTurn(InputManager.MovementType.Rotation), input.GetAcceleration(InputManager.MovementType.Rotation));
        if (!MathX.Approximately(look.LengthSquared(), 0f)) GameManager.Instance?.Player?.SetWantedRotationPlayer(look * StickLookScale);
    }
}
