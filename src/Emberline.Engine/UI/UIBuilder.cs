using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.Engine.UI;

/// <summary>
/// Short ways to build screens in code. Every widget lands on a new scene object named
/// <c>name</c> under <c>parent</c> (the main UI root when null), so screens show and hide
/// through their objects and can be found by path.
/// </summary>
public static class UIBuilder
{
    /// <summary>A plain object (no widget) to group others.</summary>
    public static GameObject Group(string name, Transform? parent = null, float x = 0f, float y = 0f)
        => new(name, parent ?? UIRoot.GetOrCreateMain().Transform, new Vector3(x, y, 0f));

    /// <summary>A panel: its alpha fades everything below it; its depth orders it against other panels.</summary>
    public static Panel Panel(string name, Transform? parent = null, int depth = 0, float alpha = 1f)
    {
        GameObject go = Group(name, parent);
        Panel p = go.AddComponent<Panel>();
        p.Depth = depth;
        p.Alpha = alpha;
        return p;
    }

    /// <summary>An invisible rectangle that takes input (drag areas, hidden buttons).</summary>
    public static Widget Area(string name, Transform? parent, float width, float height)
    {
        Widget w = Group(name, parent).AddComponent<Widget>();
        w.SetDimensions(width, height);
        w.RaycastTarget = true;
        return w;
    }

    /// <summary>A label. Without a width it sizes itself to its text; with one it wraps (and shrinks to fit the height when given).</summary>
    public static Label Label(string name, Transform? parent, string text, int fontSize = 24, Color? color = null, float width = 0f, float height = 0f)
    {
        Label l = Group(name, parent).AddComponent<Label>();
        l.FontSize = fontSize;
        l.Color = color ?? Color.White;
        if (width <= 0f) l.Overflow = TextOverflow.ResizeFreely;
        else if (height <= 0f)
        {
            l.Overflow = TextOverflow.ResizeHeight;
            l.SetDimensions(width, fontSize);
        }
        else
        {
            l.Overflow = TextOverflow.ShrinkContent;
            l.SetDimensions(width, height);
        }
        l.Text = text;
        l.EnsureLayout();
        return l;
    }

    /// <summary>A sprite from the default atlas; without a size it takes the image's own size.</summary>
    public static Sprite Sprite(string name, Transform? parent, string spriteName, float width = 0f, float height = 0f, Color? color = null)
    {
        Sprite s = Group(name, parent).AddComponent<Sprite>();
        s.SpriteName = spriteName;
        s.Color = color ?? Color.White;
        if (width <= 0f || height <= 0f)
        {
            AtlasSprite? e = s.Entry;
            float w = e?.FullWidth ?? 64f, h = e?.FullHeight ?? 64f;
            if (width > 0f) (w, h) = (width, width * h / MathF.Max(w, 1f));
            else if (height > 0f) (w, h) = (height * w / MathF.Max(h, 1f), height);
            s.SetDimensions(w, h);
        }
        else s.SetDimensions(width, height);
        return s;
    }

    /// <summary>A flat coloured rectangle.</summary>
    public static Sprite Box(string name, Transform? parent, float width, float height, Color color)
    {
        Sprite s = Sprite(name, parent, "white", width, height, color);
        return s;
    }

    /// <summary>A rounded rectangle that keeps its corners at any size (panel backgrounds).</summary>
    public static Sprite RoundedBox(string name, Transform? parent, float width, float height, Color color)
    {
        Sprite s = Sprite(name, parent, "rounded_rect", width, height, color);
        s.Kind = SpriteKind.Sliced;
        return s;
    }

    /// <summary>
    /// A button: a sliced rounded background that takes input, with a centred child label
    /// named "Label". Attach the game's handlers to the returned button's object.
    /// </summary>
    public static Button Button(string name, Transform? parent, string caption, float width = 220f, float height = 64f, Action<Button>? onClick = null, Color? color = null, int fontSize = 26)
    {
        Sprite bg = Sprite(name, parent, "button_rounded", width, height, color ?? new Color(0.85f, 0.2f, 0.12f));
        bg.Kind = SpriteKind.Sliced;
        bg.RaycastTarget = true;
        Label l = Label("Label", bg.Transform, caption, fontSize, Color.White, width - 16f, height - 8f);
        l.SetAnchor(bg.Transform, 8f, 4f, 8f, 4f);
        l.Effect = TextEffect.Shadow;
        l.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        l.Depth = bg.Depth + 1;
        Button b = bg.GameObject.AddComponent<Button>();
        if (onClick is not null) b.Clicked += onClick;
        return b;
    }

    /// <summary>A round button with an icon from the atlas in its middle (child "Icon").</summary>
    public static Button IconButton(string name, Transform? parent, string iconSprite, float size = 96f, Action<Button>? onClick = null, Color? color = null)
    {
        Sprite bg = Sprite(name, parent, "button_round", size, size, color ?? new Color(0.15f, 0.15f, 0.18f, 0.8f));
        bg.RaycastTarget = true;
        Sprite icon = Sprite("Icon", bg.Transform, iconSprite, size * 0.62f, size * 0.62f).Center(bg.Transform);
        icon.Depth = bg.Depth + 1;
        Button b = bg.GameObject.AddComponent<Button>();
        if (onClick is not null) b.Clicked += onClick;
        return b;
    }

    /// <summary>A progress bar: a rounded background and a fill child ("Foreground") anchored inside it.</summary>
    public static ProgressBar ProgressBar(string name, Transform? parent, float width, float height, float value = 0f, Color? fill = null, Color? back = null)
    {
        Sprite bg = RoundedBox(name, parent, width, height, back ?? new Color(0f, 0f, 0f, 0.55f));
        Sprite fg = RoundedBox("Foreground", bg.Transform, width, height, fill ?? new Color(0.95f, 0.55f, 0.1f));
        fg.Depth = bg.Depth + 1;
        fg.SetAnchor(bg.Transform, 2f, 2f, 2f, 2f);
        ProgressBar bar = bg.GameObject.AddComponent<ProgressBar>();
        bar.Background = bg;
        bar.Foreground = fg;
        bar.Set(value, notify: false);
        return bar;
    }

    /// <summary>A scroll bar (slider): a background the player can press and drag, and a thumb ("Foreground").</summary>
    public static ScrollBar ScrollBar(string name, Transform? parent, float width, float height, float value = 0f, float barSize = 0.15f, Color? thumb = null, Color? back = null)
    {
        Sprite bg = RoundedBox(name, parent, width, height, back ?? new Color(0f, 0f, 0f, 0.55f));
        bg.RaycastTarget = true;
        Sprite fg = RoundedBox("Foreground", bg.Transform, width, height, thumb ?? Color.White);
        fg.Depth = bg.Depth + 1;
        fg.SetAnchor(bg.Transform);
        ScrollBar bar = bg.GameObject.AddComponent<ScrollBar>();
        bar.Background = bg;
        bar.Foreground = fg;
        bar.BarSize = barSize;
        bar.Set(value, notify: false);
        return bar;
    }
}
