using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;

namespace Emberline.Engine.UI;

/// <summary>
/// The top of a UI tree. Its space is in UI units, origin at the screen centre, y up; the
/// reference resolution (1280×720) is scaled to fit the window, so the root's size is at least
/// the reference size on both axes. Keep the root object at the origin, unrotated and unscaled.
/// </summary>
public sealed class UIRoot : Component
{
    private static readonly List<UIRoot> s_roots = new();

    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;

    private int _screenW, _screenH;

    /// <summary>The first enabled root: where toasts, the text keyboard and builders without a parent go.</summary>
    public static UIRoot? Main => s_roots.Count > 0 ? s_roots[0] : null;

    public static IReadOnlyList<UIRoot> All => s_roots;

    /// <summary>Screen pixels per UI unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The root's size in UI units (the whole screen).</summary>
    public Vector2 Size { get; private set; } = new(1280f, 720f);

    /// <summary>The screen in root space.</summary>
    public UIRect Rect => new(-Size.X * 0.5f, -Size.Y * 0.5f, Size.X, Size.Y);

    public int ScreenWidth => _screenW;
    public int ScreenHeight => _screenH;

    /// <summary>Creates a root object at the origin.</summary>
    public static UIRoot Create(string name = "UI Root") => new GameObject(name).AddComponent<UIRoot>();

    /// <summary>The main root, created when there is none.</summary>
    public static UIRoot GetOrCreateMain() => Main ?? Create();

    protected override void OnEnable()
    {
        if (!s_roots.Contains(this)) s_roots.Add(this);
        Refresh();
        UISystem.EnsureInstalled();
    }

    protected override void OnDisable() => s_roots.Remove(this);

    /// <summary>Follows the screen size; true when it changed.</summary>
    internal bool Refresh()
    {
        int w = App.ScreenWidth, h = App.ScreenHeight;
        if (w == _screenW && h == _screenH) return false;
        _screenW = w;
        _screenH = h;
        Scale = MathF.Max(1e-4f, MathF.Min(w / ReferenceWidth, h / ReferenceHeight));
        Size = new Vector2(w / Scale, h / Scale);
        return true;
    }

    /// <summary>Screen pixels (from the bottom-left corner, y up, as touches report them) to root space.</summary>
    public Vector2 ScreenToUI(Vector2 pixels) => new((pixels.X - _screenW * 0.5f) / Scale, (pixels.Y - _screenH * 0.5f) / Scale);

    /// <summary>Root space to screen pixels from the bottom-left corner, y up.</summary>
    public Vector2 UIToScreen(Vector2 ui) => new(ui.X * Scale + _screenW * 0.5f, ui.Y * Scale + _screenH * 0.5f);

    internal static void ResetAll() => s_roots.Clear();
}
