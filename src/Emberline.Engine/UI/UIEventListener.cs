using System.Numerics;
using Emberline.Engine.Scene;

namespace Emberline.Engine.UI;

/// <summary>Turns a widget's pointer events into C# events, for screens wired in code.</summary>
public sealed class UIEventListener : Component, IClickHandler, IPressHandler, IDoubleClickHandler, IDragHandler, IDragEndHandler, IScrollHandler, IHoverHandler
{
    public event Action? Click;
    public event Action<bool>? Press;
    public event Action? DoubleClick;
    public event Action<Vector2>? Drag;
    public event Action? DragEnd;
    public event Action<float>? Scroll;
    public event Action<bool>? Hover;

    /// <summary>The listener on <paramref name="go"/>, added when missing; its widget is made to take input.</summary>
    public static UIEventListener Get(GameObject go)
    {
        UIEventListener l = go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();
        if (go.GetComponent<Widget>() is { } w) w.RaycastTarget = true;
        return l;
    }

    void IClickHandler.OnClick() => Click?.Invoke();
    void IPressHandler.OnPress(bool isDown) => Press?.Invoke(isDown);
    void IDoubleClickHandler.OnDoubleClick() => DoubleClick?.Invoke();
    void IDragHandler.OnDrag(Vector2 delta) => Drag?.Invoke(delta);
    void IDragEndHandler.OnDragEnd() => DragEnd?.Invoke();
    void IScrollHandler.OnScroll(float delta) => Scroll?.Invoke(delta);
    void IHoverHandler.OnHover(bool isOver) => Hover?.Invoke(isOver);
}
