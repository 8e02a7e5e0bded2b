namespace Emberline.Engine.Input;

public enum TouchPhase
{
    /// <summary>The finger came down in this frame.</summary>
    Began,
    Moved,
    Stationary,
    /// <summary>The finger was lifted in this frame; the touch is gone in the next.</summary>
    Ended,
    /// <summary>The system took the touch away (focus lost, all input released).</summary>
    Canceled,
}
