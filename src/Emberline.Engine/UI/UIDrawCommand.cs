using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.Engine.UI;

/// <summary>
/// One thing to draw, in screen pixels with y down: a quad whose top-left corner is at
/// <see cref="Origin"/> + <see cref="Offset"/> before the quad is turned by <see cref="Rotation"/>
/// (degrees, clockwise on screen) about <see cref="Origin"/>.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Vector2 Origin;
    public Vector2 Offset;
    public Vector2 Size;
    public float Rotation;
    public Color Color;

    /// <summary>Quad: the atlas rectangle in pixels, y down from the atlas top.</summary>
    public UIRect Source;

    /// <summary>Glyph: the character and its font (pixel size in <see cref="Size"/>.Y).</summary>
    public int Codepoint;
    public bool Bold;
}
