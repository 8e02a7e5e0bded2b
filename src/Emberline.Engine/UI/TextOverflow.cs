namespace Emberline.Engine.UI;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Wraps at the width and lowers the font size until the text fits.</summary>
    ShrinkContent,
    /// <summary>Wraps at the width and drops the lines below the bottom.</summary>
    ClampContent,
    /// <summary>No wrapping; the widget takes the printed size.</summary>
    ResizeFreely,
    /// <summary>Wraps at the width; the widget takes the printed height.</summary>
    ResizeHeight,
}
