namespace Emberline.Engine.UI;

public enum SpriteKind
{
    /// <summary>The image stretched over the widget.</summary>
    Simple,
    /// <summary>Corners kept at their size, edges and centre stretched (nine slices).</summary>
    Sliced,
    /// <summary>Only a part of the image, from one side, by <see cref="Sprite.FillAmount"/>.</summary>
    Filled,
}
