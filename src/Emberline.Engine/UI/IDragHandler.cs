using System.Numerics;

namespace Emberline.Engine.UI;

/// <summary>A component on a widget's object that wants movement of a pointer that pressed the object, in UI units (y up), once the drag has started.</summary>
public interface IDragHandler
{
    void OnDrag(Vector2 delta);
}
