namespace Emberline.Engine.UI;

/// <summary>
/// One image of an atlas: its trimmed pixels at (X, Y) in the atlas (y down from the top), the
/// transparent margins trimmed off (padding), and the slicing border for stretchable sprites.
/// </summary>
public sealed class AtlasSprite
{
    public string Name { get; init; } = "";
    public int X { get; init; }
    public int Y { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public int PaddingLeft { get; init; }
    public int PaddingRight { get; init; }
    public int PaddingTop { get; init; }
    public int PaddingBottom { get; init; }
    public int BorderLeft { get; init; }
    public int BorderRight { get; init; }
    public int BorderTop { get; init; }
    public int BorderBottom { get; init; }

    /// <summary>Size with the padding: what the image was drawn at.</summary>
    public int FullWidth => Width + PaddingLeft + PaddingRight;
    public int FullHeight => Height + PaddingTop + PaddingBottom;

    public bool HasPadding => PaddingLeft != 0 || PaddingRight != 0 || PaddingTop != 0 || PaddingBottom != 0;
    public bool HasBorder => BorderLeft != 0 || BorderRight != 0 || BorderTop != 0 || BorderBottom != 0;
}
