namespace Emberline.Engine.UI;

/// <summary>A component on a widget's object that wants the mouse pointer entering and leaving the object.</summary>
public interface IHoverHandler
{
    void OnHover(bool isOver);
}
