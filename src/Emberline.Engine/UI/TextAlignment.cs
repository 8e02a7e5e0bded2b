/*
 * Sets how a label's text lines up horizontally; the keyboard's entry uses Left.
 */
namespace Emberline.Engine.UI;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
