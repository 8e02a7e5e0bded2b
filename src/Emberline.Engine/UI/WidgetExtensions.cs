using System.Numerics;
using Emberline.Engine.Scene;

namespace Emberline.Engine.UI;

/// <summary>Chainable placement helpers for widgets built in code.</summary>
public static class WidgetExtensions
{
    /// <summary>Puts the widget's pivot at (x, y) in its parent's space.</summary>
    public static T At<T>(this T w, float x, float y) where T : Widget
    {
        w.Transform.LocalPosition = new Vector3(x, y, w.Transform.LocalPosition.Z);
        return w;
    }

    public static T WithDepth<T>(this T w, int depth) where T : Widget
    {
        w.Depth = depth;
        return w;
    }

    public static T WithPivot<T>(this T w, Pivot pivot) where T : Widget
    {
        w.Pivot = pivot;
        return w;
    }

    /// <summary>
    /// Pins the widget's <paramref name="corner"/> to the same corner of <paramref name="target"/>
    /// (the main root's screen when null), offset by (x, y) in UI units, x right and y up; the
    /// widget keeps its size and pivot (children stay placed relative to the pivot). A side axis is
    /// anchored and follows the target; a centred axis is placed once.
    /// </summary>
    public static T Pin<T>(this T w, Pivot corner, float x = 0f, float y = 0f, Transform? target = null) where T : Widget
    {
        target ??= (w.Root ?? UIRoot.GetOrCreateMain()).Transform;
        Vector2 f = corner.ToOffset();
        UIRect tr = Widget.RectOf(target);
        UIRect cur = w.RootRect;
        Vector3 p = w.Transform.Position;
        if (f.X == 0.5f)
        {
            w.LeftAnchor.Clear();
            w.RightAnchor.Clear();
            p.X += tr.Center.X + x - cur.Center.X;
        }
        else (f.X == 0f ? w.LeftAnchor : w.RightAnchor).Set(target, f.X, x);
        if (f.Y == 0.5f)
        {
            w.BottomAnchor.Clear();
            w.TopAnchor.Clear();
            p.Y += tr.Center.Y + y - cur.Center.Y;
        }
        else (f.Y == 0f ? w.BottomAnchor : w.TopAnchor).Set(target, f.Y, y);
        w.Transform.Position = p;
        w.UpdateAnchors();
        return w;
    }

    /// <summary>Anchors the widget's centre to <paramref name="target"/>'s centre at its current size, offset by (x, y); it follows the target.</summary>
    public static T Center<T>(this T w, Transform target, float x = 0f, float y = 0f) where T : Widget
    {
        float hw = w.Width * 0.5f, hh = w.Height * 0.5f;
        w.LeftAnchor.Set(target, 0.5f, x - hw);
        w.RightAnchor.Set(target, 0.5f, x + hw);
        w.BottomAnchor.Set(target, 0.5f, y - hh);
        w.TopAnchor.Set(target, 0.5f, y + hh);
        w.UpdateAnchors();
        return w;
    }

    /// <summary>Anchors all four sides to <paramref name="target"/>'s edges, inset by the offsets.</summary>
    public static T Stretch<T>(this T w, Transform target, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) where T : Widget
    {
        w.SetAnchor(target, left, bottom, right, top);
        return w;
    }
}
