namespace Emberline.Engine.UI;

public enum TextEffect
{
    None,
    /// <summary>One copy behind the text, offset by the effect distance (right and down).</summary>
    Shadow,
    /// <summary>Four copies around the text.</summary>
    Outline,
}
