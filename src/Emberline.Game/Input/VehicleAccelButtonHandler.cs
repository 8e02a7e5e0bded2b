/*
 * Maps a button's type to an axis name and a signed value, then writes that through InputManager
 * on press and 0 on release. Opposing buttons share an axis with opposite signs. The vertical and
 * horizontal names match those TouchJoystick writes, so both controls feed the same axes.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Input;

/// <summary>An on-screen driving button: while held it writes its value to its touch axis, 0 on release.</summary>
public sealed class VehicleAccelButtonHandler : Component, IPressHandler
{
    public enum Type
    {
        Accelerator = 0,
        Break = 1,
        LeftTurn = 2,
        RightTurn = 3,
        LeanForward = 4,
        LeanBackward = 5,
        handbrake = 6,
    }

    public Type ButtonType;

    /// <summary>
    /// The last arm serves handbrake and also any value outside the enum.
    /// </summary>
    public static (string axis, float pressed) AxisOf(Type type) => type switch
    {
        Type.Accelerator => ("Vertical_TouchInput", 1f),
        Type.Break => ("Vertical_TouchInput", -1f),
        Type.LeftTurn => ("Horizontal_TouchInput", -1f),
        Type.RightTurn => ("Horizontal_TouchInput", 1f),
        Type.LeanForward => ("Lean_TouchInput", -1f),
        Type.LeanBackward => ("Lean_TouchInput", 1f),
        _ => ("handbrake", 1f),
    };

    public void OnPress(bool IsDown)
    {
        (string axis, float pressed) = AxisOf(ButtonType);
        InputManager.Instance?.SetAxis(axis, IsDown ? pressed : 0f);
    }
}
