namespace Emberline.Engine.UI;

/// <summary>A component on a widget's object that wants the pressed pointer moving beyond the drag threshold.</summary>
public interface IDragStartHandler
{
    void OnDragStart();
}
