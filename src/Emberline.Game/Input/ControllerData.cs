namespace Emberline.Game.Input;

/// <summary>One entry of the platform's list of connected game controllers.</summary>
public sealed class ControllerData
{
    public InputManager.ButtonMapType Type;

    /// <summary>The platform's name in lower case; empty marks a disconnected slot.</summary>
    public string RefName = "";

    public bool IsTriggersFlipped;
    public bool IsDS3;
}
