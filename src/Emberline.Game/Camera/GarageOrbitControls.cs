using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;

namespace Emberline.Game.Camera;

/// <summary>
/// The garage's orbit by key and stick, beside the mouse drag: A/D and the right stick turn it
/// round the truck, W/S and the stick's up and down tip it, while the garage is the top screen.
/// </summary>
public sealed class GarageOrbitControls : Component
{
    public LightoCamera? Orbit;

    /// <summary>Drag units per second at full key or stick.</summary>
    public float TurnRate = 360f;

    protected override void Update()
    {
        if (Orbit is null || ScreenManager.Instance?.GetTopmostScreen() != ScreenManager.ScreenType.Menu) return;
        float h = (InputSystem.GetKey(KeyCode.D) ? 1f : 0f) - (InputSystem.GetKey(KeyCode.A) ? 1f : 0f);
        float v = (InputSystem.GetKey(KeyCode.S) ? 1f : 0f) - (InputSystem.GetKey(KeyCode.W) ? 1f : 0f);
        if (InputManager.Instance is { IsControllerActive: true } input)
        {
            h += input.GetControllerInputValue("right_analog_horizontal");
            v += input.GetControllerInputValue("right_analog_vertical");
        }
        if (MathF.Abs(h) < 0.05f && MathF.Abs(v) < 0.05f) return;
        float step = TurnRate * Clock.UnscaledDeltaTime;
        Orbit.deltaPos += new Vector2(Math.Clamp(h, -1f, 1f), Math.Clamp(v, -1f, 1f)) * step;
    }
}
