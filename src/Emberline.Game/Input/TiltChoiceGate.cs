using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Scene;

namespace Emberline.Game.Input;

/// <summary>The control question offers tilt only on a device with a tilt sensor; the joystick choice then sits alone in the middle.</summary>
public sealed class TiltChoiceGate : Component
{
    public GameObject? TiltChoice;
    public Transform? JoystickChoice;
    public float JoystickXWithTilt;

    protected override void OnEnable()
    {
        bool tilt = InputSystem.HasAccelerometer;
        TiltChoice?.SetActive(tilt);
        if (JoystickChoice is { } j) j.LocalPosition = new Vector3(tilt ? JoystickXWithTilt : 0f, j.LocalPosition.Y, j.LocalPosition.Z);
    }
}
