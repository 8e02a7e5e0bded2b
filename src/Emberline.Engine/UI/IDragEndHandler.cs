namespace Emberline.Engine.UI;

/// <summary>A component on a widget's object that wants release of a pointer whose drag had started.</summary>
public interface IDragEndHandler
{
    void OnDragEnd();
}
