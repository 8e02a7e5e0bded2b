using System.Numerics;

namespace Emberline.Engine.UI;

/// <summary>
/// A bar with a value in 0..1 shown by its foreground widget, whose moving side is anchored to the
/// bar's background at the value. The player can set it by pressing and dragging the background
/// when it takes input (<see cref="Widget.RaycastTarget"/>).
/// </summary>
public class ProgressBar : Scene.Component, IPressHandler, IDragHandler
{
    private float _value = 1f;

    /// <summary>The bar's area; the widget on the same object unless set.</summary>
    public Widget? Background;
    public Widget? Foreground;
    public FillDirection FillDirection = FillDirection.LeftToRight;
    /// <summary>0: any value; otherwise the value snaps to this many evenly spaced steps.</summary>
    public int NumberOfSteps;

    /// <summary>Raised when the value is set with notification (and when the player moves it).</summary>
    public event Action<ProgressBar>? ValueChanged;

    /// <summary>Raised when the player lets go of the bar.</summary>
    public event Action<ProgressBar>? DragFinished;

    /// <summary>Setting notifies <see cref="ValueChanged"/> when the value changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = Snap(value);
            if (v == _value) return;
            Set(v, notify: true);
        }
    }

    /// <summary>Sets the value; with <paramref name="notify"/> the change listeners run even if it is unchanged.</summary>
    public void Set(float value, bool notify)
    {
        _value = Snap(value);
        ForceUpdate();
        if (notify) ValueChanged?.Invoke(this);
    }

    /// <summary>Redraws the bar for its current value now.</summary>
    public void ForceUpdate()
    {
        Background ??= GameObject.GetComponent<Widget>();
        if (Foreground is null || Background is null) return;
        Apply(Foreground, Background, _value);
        Foreground.UpdateAnchors();
    }

    /// <summary>Anchors the foreground's moving side at the value.</summary>
    protected virtual void Apply(Widget fg, Widget bg, float value)
    {
        EnsureStretched(fg, bg);
        switch (FillDirection)
        {
            case FillDirection.LeftToRight: fg.RightAnchor.Relative = value; fg.LeftAnchor.Relative = 0f; break;
            case FillDirection.RightToLeft: fg.LeftAnchor.Relative = 1f - value; fg.RightAnchor.Relative = 1f; break;
            case FillDirection.BottomToTop: fg.TopAnchor.Relative = value; fg.BottomAnchor.Relative = 0f; break;
            default: fg.BottomAnchor.Relative = 1f - value; fg.TopAnchor.Relative = 1f; break;
        }
    }

    /// <summary>A foreground not anchored yet covers the background exactly.</summary>
    protected static void EnsureStretched(Widget fg, Widget bg)
    {
        if (!fg.LeftAnchor.IsSet) fg.LeftAnchor.Set(bg.Transform, 0f, 0f);
        if (!fg.RightAnchor.IsSet) fg.RightAnchor.Set(bg.Transform, 1f, 0f);
        if (!fg.BottomAnchor.IsSet) fg.BottomAnchor.Set(bg.Transform, 0f, 0f);
        if (!fg.TopAnchor.IsSet) fg.TopAnchor.Set(bg.Transform, 1f, 0f);
    }

    private float Snap(float v)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f);
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        return v;
    }

    /// <summary>The value a pointer at <paramref name="rootPoint"/> asks for.</summary>
    protected virtual float ValueAt(Vector2 rootPoint, UIRect bar)
    {
        return FillDirection switch
        {
            FillDirection.LeftToRight => (rootPoint.X - bar.XMin) / MathF.Max(bar.Width, 1e-4f),
            FillDirection.RightToLeft => (bar.XMax - rootPoint.X) / MathF.Max(bar.Width, 1e-4f),
            FillDirection.BottomToTop => (rootPoint.Y - bar.YMin) / MathF.Max(bar.Height, 1e-4f),
            _ => (bar.YMax - rootPoint.Y) / MathF.Max(bar.Height, 1e-4f),
        };
    }

    private void FollowPointer()
    {
        Background ??= GameObject.GetComponent<Widget>();
        if (UIInput.CurrentTouch is not { } t || Background?.Root is not { } root) return;
        Vector2 p = root.ScreenToUI(t.ScreenPosition);
        Value = ValueAt(p, Background.RootRect);
    }

    void IPressHandler.OnPress(bool isDown)
    {
        if (isDown) FollowPointer();
        else DragFinished?.Invoke(this);
    }

    void IDragHandler.OnDrag(Vector2 delta) => FollowPointer();

    protected override void Start() => ForceUpdate();
}
