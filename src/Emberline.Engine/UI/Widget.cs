using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.Engine.UI;

/// <summary>
/// A rectangle of the UI on a scene object: colour and opacity, depth, size, pivot and anchors.
/// Its position is its object's local position (UI units, y up) relative to the parent; it is
/// drawn and hit-tested while its object is active under a <see cref="UIRoot"/>.
/// </summary>
public class Widget : Component
{
    private Color _color = Color.White;
    private float _width = 100f;
    private float _height = 100f;
    private Pivot _pivot = Pivot.Center;
    private Vector2 _pivotOffset = new(0.5f, 0.5f);
    private int _depth;
    private AspectMode _aspectMode;
    private float _aspectRatio = 1f;

    public Anchor LeftAnchor = new();
    public Anchor RightAnchor = new();
    public Anchor BottomAnchor = new();
    public Anchor TopAnchor = new();

    /// <summary>When anchors are applied by the layout pass.</summary>
    public AnchorUpdate AnchorUpdate = AnchorUpdate.EveryFrame;

    /// <summary>The widget receives pointer events (press, click, drag…); hit-testing takes the deepest such widget.</summary>
    public bool RaycastTarget;

    internal bool AnchorsPending = true;
    /// <summary>Multiplies the drawn colour (buttons darken while held) without touching <see cref="Color"/>.</summary>
    internal float Brightness = 1f;
    internal float FinalAlpha;
    internal int PanelDepth;
    internal int SortIndex;
    internal UIRoot? Root;

    /// <summary>Tint and opacity; panels above multiply the opacity further.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }

    /// <summary>Draw order among the widgets of the same panel depth; higher is drawn later and hit first.</summary>
    public int Depth
    {
        get => _depth;
        set => _depth = value;
    }

    public float Width
    {
        get => _width;
        set => SetDimensions(value, _aspectMode == AspectMode.BasedOnWidth ? value / SafeAspect : _height);
    }

    public float Height
    {
        get => _height;
        set => SetDimensions(_aspectMode == AspectMode.BasedOnHeight ? value * SafeAspect : _width, value);
    }

    public Vector2 Size => new(_width, _height);

    public Pivot Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            _pivotOffset = value.ToOffset();
            OnDimensionsChanged();
        }
    }

    /// <summary>The pivot as fractions of the size (0, 0 bottom-left).</summary>
    public Vector2 PivotOffset => _pivotOffset;

    public AspectMode KeepAspectRatio
    {
        get => _aspectMode;
        set
        {
            _aspectMode = value;
            ApplyAspect();
        }
    }

    /// <summary>Width ÷ height kept when <see cref="KeepAspectRatio"/> is not Free.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            _aspectRatio = value;
            ApplyAspect();
        }
    }

    private float SafeAspect => _aspectRatio > 1e-6f ? _aspectRatio : 1f;

    /// <summary>Opacity as drawn in the last layout: own alpha times the panels' above it.</summary>
    public float FinalOpacity => FinalAlpha;

    /// <summary>Drawn in the last layout pass (active, under a root, not fully transparent).</summary>
    public bool IsVisible => IsActiveAndEnabled && Root is not null && FinalAlpha > 0.001f;

    public bool IsAnchored => LeftAnchor.IsSet || RightAnchor.IsSet || BottomAnchor.IsSet || TopAnchor.IsSet;

    public void SetDimensions(float width, float height)
    {
        width = MathF.Max(0f, width);
        height = MathF.Max(0f, height);
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        OnDimensionsChanged();
    }

    private void ApplyAspect()
    {
        if (_aspectMode == AspectMode.BasedOnWidth) SetDimensions(_width, _width / SafeAspect);
        else if (_aspectMode == AspectMode.BasedOnHeight) SetDimensions(_height * SafeAspect, _height);
    }

    /// <summary>The rectangle in the widget's own space (the pivot at the origin).</summary>
    public UIRect LocalRect => new(-_pivotOffset.X * _width, -_pivotOffset.Y * _height, _width, _height);

    /// <summary>The rectangle in UI root space (rotation ignored).</summary>
    public UIRect RootRect
    {
        get
        {
            Vector3 p = Transform.Position;
            Vector3 s = Transform.LossyScale;
            float w = _width * s.X, h = _height * s.Y;
            return new UIRect(p.X - _pivotOffset.X * w, p.Y - _pivotOffset.Y * h, w, h);
        }
    }

    /// <summary>Whether a point in root space lies on the widget, its rotation and scale included.</summary>
    public bool Contains(Vector2 rootPoint)
    {
        Vector3 local = Transform.InverseTransformPoint(new Vector3(rootPoint, Transform.Position.Z));
        return LocalRect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Places the widget's rectangle in its parent's space (bottom-left corner and size).</summary>
    public void SetRect(float x, float y, float width, float height)
    {
        SetDimensions(width, height);
        Vector3 lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(x + _pivotOffset.X * _width, y + _pivotOffset.Y * _height, lp.Z);
    }

    /// <summary>Anchors all four sides to the edges of <paramref name="target"/>, inset by the offsets (positive moves a side inward).</summary>
    public void SetAnchor(Transform? target, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        LeftAnchor.Set(target, 0f, left);
        RightAnchor.Set(target, 1f, -right);
        BottomAnchor.Set(target, 0f, bottom);
        TopAnchor.Set(target, 1f, -top);
        UpdateAnchors();
    }

    public void ClearAnchors()
    {
        LeftAnchor.Clear();
        RightAnchor.Clear();
        BottomAnchor.Clear();
        TopAnchor.Clear();
    }

    /// <summary>Applies the anchors now (targets first), whatever <see cref="AnchorUpdate"/> says.</summary>
    public void UpdateAnchors() => ApplyAnchors(4);

    /// <summary>Sizes the widget to its content's natural size and snaps it to whole units.</summary>
    public virtual void MakePixelPerfect()
    {
        Vector3 lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(lp.X), MathF.Round(lp.Y), lp.Z);
        SetDimensions(MathF.Round(_width), MathF.Round(_height));
    }

    /// <summary>Size or pivot changed (labels re-lay their text).</summary>
    protected virtual void OnDimensionsChanged() { }

    protected override void OnEnable()
    {
        AnchorsPending = true;
        UISystem.EnsureInstalled();
    }

    protected override void OnDisable() => Root = null;

    internal void ApplyAnchors(int depth)
    {
        AnchorsPending = false;
        if (!IsAnchored) return;
        if (depth > 0)
        {
            // Targets first, so a chain of anchored widgets settles in one call.
            PrepareTarget(LeftAnchor, depth);
            PrepareTarget(RightAnchor, depth);
            PrepareTarget(BottomAnchor, depth);
            PrepareTarget(TopAnchor, depth);
        }

        UIRect cur = RootRect;
        float l = cur.XMin, r = cur.XMax, b = cur.YMin, t = cur.YMax;
        bool hasL = LeftAnchor.IsSet && LeftAnchor.Target != Transform;
        bool hasR = RightAnchor.IsSet && RightAnchor.Target != Transform;
        bool hasB = BottomAnchor.IsSet && BottomAnchor.Target != Transform;
        bool hasT = TopAnchor.IsSet && TopAnchor.Target != Transform;
        if (hasL) l = Edge(LeftAnchor, horizontal: true);
        if (hasR) r = Edge(RightAnchor, horizontal: true);
        if (hasB) b = Edge(BottomAnchor, horizontal: false);
        if (hasT) t = Edge(TopAnchor, horizontal: false);
        if (hasL && !hasR) r = l + cur.Width;
        else if (hasR && !hasL) l = r - cur.Width;
        if (hasB && !hasT) t = b + cur.Height;
        else if (hasT && !hasB) b = t - cur.Height;

        Vector3 s = Transform.LossyScale;
        float sx = MathF.Abs(s.X) > 1e-6f ? s.X : 1f, sy = MathF.Abs(s.Y) > 1e-6f ? s.Y : 1f;
        float w = MathF.Max(0f, (r - l) / sx), h = MathF.Max(0f, (t - b) / sy);
        float px = l + (r - l) * _pivotOffset.X, py = b + (t - b) * _pivotOffset.Y;
        if (_aspectMode == AspectMode.BasedOnWidth) h = w / SafeAspect;
        else if (_aspectMode == AspectMode.BasedOnHeight) w = h * SafeAspect;
        SetDimensions(w, h);

        // The pivot stays where the anchored sides put it; only a real move touches the transform.
        Vector3 p = Transform.Position;
        if (MathF.Abs(p.X - px) > 1e-4f || MathF.Abs(p.Y - py) > 1e-4f) Transform.Position = new Vector3(px, py, p.Z);
    }

    private static void PrepareTarget(Anchor a, int depth)
    {
        if (a.IsSet && a.Target!.GameObject.GetComponent<Widget>() is { IsAnchored: true } tw) tw.ApplyAnchors(depth - 1);
    }

    private static float Edge(Anchor a, bool horizontal)
    {
        UIRect tr = RectOf(a.Target!);
        return horizontal ? tr.XMin + tr.Width * a.Relative + a.Absolute : tr.YMin + tr.Height * a.Relative + a.Absolute;
    }

    /// <summary>The rectangle an anchor sees for <paramref name="target"/>: a widget's, a root's screen, or the object's position.</summary>
    public static UIRect RectOf(Transform target)
    {
        GameObject go = target.GameObject;
        if (go.GetComponent<Widget>() is { } w) return w.RootRect;
        if (go.GetComponent<UIRoot>() is { } root) return root.Rect;
        Vector3 p = target.Position;
        return new UIRect(p.X, p.Y, 0f, 0f);
    }

    protected override void OnInstantiated()
    {
        AnchorsPending = true;
        Root = null;
    }
}
