using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;

namespace Emberline.Engine.UI;

/// <summary>
/// Immediate-mode drawing for tools such as the developer console: calls made during a frame are
/// drawn over all widgets at its end, in screen pixels from the top-left corner (y down). Text is
/// plain (no markup); a line feed starts a new line.
/// </summary>
public static class ImmediateUI
{
    private static UIDrawCommand[] s_items = new UIDrawCommand[256];
    private static int s_count;
    private static Vector2 s_pressAt;
    private static bool s_pressed;
    private static bool s_released;
    private static Vector2 s_pointer;
    private static bool s_down;

    public static Color ButtonColor { get; set; } = new(0.25f, 0.25f, 0.3f, 0.9f);
    public static Color ButtonHoverColor { get; set; } = new(0.35f, 0.35f, 0.42f, 0.95f);
    public static Color ButtonTextColor { get; set; } = Color.White;

    /// <summary>A filled rectangle.</summary>
    public static void Box(float x, float y, float width, float height, Color color)
    {
        UIAtlas atlas = UIAtlas.Default;
        AtlasSprite? white = atlas.GetSprite("white");
        if (white is null || width <= 0f || height <= 0f) return;
        ref UIDrawCommand c = ref Add();
        c.Kind = UIDrawKind.Quad;
        c.Origin = new Vector2(x, y);
        c.Size = new Vector2(width, height);
        c.Color = color;
        // The middle of the white square, away from its filtered edges.
        c.Source = new UIRect(white.X + 2, white.Y + 2, white.Width - 4, white.Height - 4);
    }

    /// <summary>Text with its first line's top-left corner at (x, y).</summary>
    public static void Label(float x, float y, string text, Color color, int fontSize = 18)
    {
        IFontMetrics m = FontMetrics.Provider;
        float pen = x, line = y, lh = m.GetLineHeight(fontSize);
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                pen = x;
                line += lh;
                continue;
            }
            if (ch != ' ' && ch != '\r')
            {
                ref UIDrawCommand c = ref Add();
                c.Kind = UIDrawKind.Glyph;
                c.Origin = new Vector2(MathF.Round(pen), MathF.Round(line));
                c.Size = new Vector2(fontSize, fontSize);
                c.Color = color;
                c.Codepoint = ch;
            }
            pen += m.GetAdvance(ch, fontSize, false);
        }
    }

    /// <summary>Text aligned within a rectangle (vertically centred).</summary>
    public static void Label(float x, float y, float width, float height, string text, Color color, int fontSize, TextAlignment alignment)
    {
        Vector2 size = MeasureText(text, fontSize);
        float fx = alignment switch { TextAlignment.Left => 0f, TextAlignment.Center => 0.5f, _ => 1f };
        Label(x + (width - size.X) * fx, y + (height - size.Y) * 0.5f, text, color, fontSize);
    }

    public static Vector2 MeasureText(string text, int fontSize)
    {
        IFontMetrics m = FontMetrics.Provider;
        float w = 0f, lineW = 0f;
        int lines = text.Length > 0 ? 1 : 0;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                w = MathF.Max(w, lineW);
                lineW = 0f;
                lines++;
                continue;
            }
            lineW += m.GetAdvance(ch, fontSize, false);
        }
        return new Vector2(MathF.Max(w, lineW), lines * m.GetLineHeight(fontSize));
    }

    /// <summary>A button; true in the frame a press that began on it is released on it.</summary>
    public static bool Button(float x, float y, float width, float height, string text, int fontSize = 18)
    {
        bool inside(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
        bool hover = s_down && inside(s_pointer);
        Box(x, y, width, height, hover ? ButtonHoverColor : ButtonColor);
        Label(x, y, width, height, text, ButtonTextColor, fontSize, TextAlignment.Center);
        return s_released && inside(s_pressAt) && inside(s_pointer);
    }

    private static ref UIDrawCommand Add()
    {
        if (s_count == s_items.Length) Array.Resize(ref s_items, s_items.Length * 2);
        ref UIDrawCommand c = ref s_items[s_count++];
        c = default;
        return ref c;
    }

    /// <summary>Drops last frame's drawing and reads the primary pointer for the buttons.</summary>
    internal static void BeginFrame()
    {
        s_count = 0;
        s_released = false;
        ReadOnlySpan<Touch> touches = InputSystem.Touches;
        if (touches.Length == 0)
        {
            s_down = false;
            return;
        }
        Touch t = touches[0];
        s_pointer = new Vector2(t.Position.X, App.ScreenHeight - t.Position.Y);
        s_down = t.IsDown;
        if (t.Phase == TouchPhase.Began)
        {
            s_pressAt = s_pointer;
            s_pressed = true;
        }
        else if (!t.IsDown && s_pressed)
        {
            s_released = t.Phase == TouchPhase.Ended;
            s_pressed = false;
        }
    }

    internal static void AppendTo()
    {
        for (int i = 0; i < s_count; i++)
        {
            UIAtlas? atlas = s_items[i].Kind == UIDrawKind.Quad ? UIAtlas.Default : null;
            UIDrawList.Add(atlas) = s_items[i];
        }
    }

    internal static void Reset()
    {
        s_count = 0;
        s_pressed = s_released = s_down = false;
    }
}
