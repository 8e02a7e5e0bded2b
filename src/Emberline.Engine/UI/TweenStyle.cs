namespace Emberline.Engine.UI;

public enum TweenStyle
{
    /// <summary>Plays once and disables itself.</summary>
    Once,
    /// <summary>Starts over at the end.</summary>
    Loop,
    /// <summary>Plays back and forth.</summary>
    PingPong,
}
