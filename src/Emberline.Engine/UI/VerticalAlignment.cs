/*
 * Names a top, middle or bottom placement; the default value is Top.
 */
namespace Emberline.Engine.UI;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
