namespace Emberline.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A part of the atlas (<see cref="UIDrawCommand.Source"/>) stretched over the quad.</summary>
    Quad,
    /// <summary>One character of the UI font, its cell's top-left corner at the quad's top-left.</summary>
    Glyph,
}
