namespace Emberline.Engine.UI;

/// <summary>A component on a widget's object that wants a second click on the same object within the double-click time.</summary>
public interface IDoubleClickHandler
{
    void OnDoubleClick();
}
