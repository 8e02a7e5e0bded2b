/*
 * Maps a button's direction to one of two named axes and a sign, and passes that to the shared
 * input manager on each press or release.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Input;

namespace Emberline.Game.Firefighting;

/// <summary>An on-screen walk button: writes its touch axis while held and 0 on release.</summary>
public sealed class PlayerMovementButtonHandler : Component, IPressHandler
{
    public enum Type
    {
        MoveForward = 0,
        MoveBackward = 1,
        MoveLeft = 2,
        MoveRight = 3,
    }

    public const string VerticalAxis = "Vertical_TouchInput";
    public const string HorizontalAxis = "Horizontal_TouchInput";

    /// <summary>
    /// Values other than the first three take the switch's default arm and walk right.
    /// </summary>
    public Type ButtonType;

    public void OnPress(bool IsDown)
    {
        // With no input manager the event is dropped, not kept for later.
        if (InputManager.Instance is not { } input) return;
        (string axis, float value) = ButtonType switch
        {
            Type.MoveForward => (VerticalAxis, 1f),
            Type.MoveBackward => (VerticalAxis, -1f),
            Type.MoveLeft => (HorizontalAxis, -1f),
            _ => (HorizontalAxis, 1f),
        };
        // MoveBackward sends -1 on press and 0 on release, on the axis MoveForward also uses.
        input.SetAxis(axis, IsDown ? value : 0f);
    }
}
