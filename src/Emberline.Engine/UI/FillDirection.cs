/*
 * Names the four straight directions, horizontal and vertical, for a fill.
 */
namespace Emberline.Engine.UI;

public enum FillDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
