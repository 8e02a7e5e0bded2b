namespace Emberline.Engine.UI;

/// <summary>A component on a widget's object that wants a press and release on the same object.</summary>
public interface IClickHandler
{
    void OnClick();
}
