using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;

namespace Emberline.Game.Camera;

/// <summary>
/// The in-game area behind the HUD buttons that turns and raises the driving camera by hand:
/// drags, the mouse wheel, a double click to reset, and the controller's right stick.
/// </summary>
public sealed class CameraDragArea : Component, IDragHandler, IScrollHandler, IDoubleClickHandler
{
    /// <summary>Stick values nearer rest than this are not manual control.</summary>
    public const float StickRest = 0.05f;

    private static bool Driving(out CameraManager camera)
    {
        camera = CameraManager.Instance!;
        return camera is not null && (GameManager.Instance?.IsInVehicleMode ?? true)
            && ScreenManager.Instance is { } screens && screens.IsIngame();
    }

    private static float Sensitivity => GameManager.Instance?.RotationSensitivity ?? GameManager.DefaultRotationSensitivity;

    public void OnDrag(Vector2 delta)
    {
        if (!Driving(out CameraManager camera)) return;
        float s = Sensitivity;
        camera.MoveAngleDelta(delta.X * s / -10f / 360f);
        camera.MoveHeightDelta(delta.Y * s / 10f / 180f);
    }

    public void OnScroll(float delta)
    {
        if (Driving(out CameraManager camera)) camera.MoveZoomDelta(delta / 10f);
    }

    public void OnDoubleClick()
    {
        if (Driving(out CameraManager camera)) camera.ResetManualCameraMovement(true);
    }

    protected override void Update()
    {
        if (InputManager.Instance is not { } input || !Driving(out CameraManager camera)) return;
        float h = input.GetControllerInputValue("right_analog_horizontal");
        float v = input.GetControllerInputValue("right_analog_vertical");
        if (MathF.Abs(h) > StickRest) camera.MoveAngleDelta(h / -25f);
        if (MathF.Abs(v) > StickRest) camera.MoveHeightDelta(v / 60f);
    }
}
