namespace Emberline.Engine.UI;

/// <summary>A component on a widget's object that wants mouse wheel steps over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(float delta);
}
