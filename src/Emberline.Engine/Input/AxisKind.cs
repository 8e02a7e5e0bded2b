namespace Emberline.Engine.Input;

/// <summary>What feeds a named axis binding.</summary>
public enum AxisKind
{
    /// <summary>Positive and negative keys, smoothed by sensitivity and gravity.</summary>
    Keys,
    /// <summary>A controller axis (any controller, or one by number), read as it is.</summary>
    JoystickAxis,
    /// <summary>Mouse movement in pixels this frame (axis 0 x, axis 1 y).</summary>
    MouseMovement,
    /// <summary>Mouse wheel steps this frame.</summary>
    MouseWheel,
    /// <summary>No device: code writes the value with <see cref="InputSystem.SetSoftwareAxis"/>.</summary>
    Software,
}
