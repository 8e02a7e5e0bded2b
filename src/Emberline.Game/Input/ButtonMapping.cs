/*
 * Plain data: each controller family has an input type, key codes and axis names of its own, side
 * by side in one row.
 */
using Emberline.Engine.Input;

namespace Emberline.Game.Input;

/// <summary>One row of the controller table: how each controller family spells one game input.</summary>
[Serializable]
public sealed class ButtonMapping
{
    public string RefName = "";

    public InputManager.InputType KeyboardInputType;
    /// <summary>
    /// Arrays start empty rather than null, so a family left unset can still be looped over.
    /// </summary>
    public KeyCode[] KeyboardKeyName = [];
    public string[] KeyboardAxisName = [];

    public InputManager.InputType XboxInputType;
    public KeyCode[] XboxKeyName = [];
    public string[] XboxAxisName = [];

    public InputManager.InputType SonyInputType;
    public KeyCode[] SonyKeyName = [];
    public string[] SonyAxisName = [];

    /// <summary>
    /// Kept apart from the Sony columns; ControllerData likewise marks such a pad with its own
    /// IsDS3 flag.
    /// </summary>
    public InputManager.InputType Sony_DS3InputType;
    public KeyCode[] Sony_DS3KeyName = [];
    public string[] Sony_DS3AxisName = [];

    public InputManager.InputType AmazonInputType;
    public KeyCode[] AmazonKeyName = [];
    public string[] AmazonAxisName = [];

    public InputManager.InputType DefaultInputType;
    public KeyCode[] DefaultKeyName = [];
    public string[] DefaultAxisName = [];
}
