/*
 * Begins at Visible and changes once, to Done or Canceled.
 */
namespace Emberline.Engine.UI;

public enum TextKeyboardStatus
{
    Visible,
    Done,
    Canceled,
}
