/*
 * Turns the widgets sorted by Layout into draw commands in the shared UIDrawList. BuildDrawList
 * walks them back to front, has Place turn each transform into a screen placement, and hands that
 * to the emitter for the widget's type; images end in Quad and text in Glyph. Layout must run
 * first, because it sets the Root, FinalAlpha and order read here.
 */
using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.Engine.UI;

internal sealed partial class UISystem
{
    /// <summary>A widget's placement on screen: origin in pixels (y down), axes scale, rotation.</summary>
    private struct Placement
    {
        public Vector2 Origin;
        /// <summary>
        /// Pixels per local unit along each axis, with the root's scale included.
        /// </summary>
        public float Sx, Sy;
        /// <summary>
        /// Degrees, clockwise on screen; Glyph compares this with exactly zero to choose its path.
        /// </summary>
        public float Rotation;
    }

    private static void ResetDrawList()
    {
        UIDrawList.Count = 0;
        // Resetting Count leaves old entries in the array, so they are cleared to drop the
        // references to the atlases.
        Array.Clear(UIDrawList.Atlases);
    }

    private static void BuildDrawList()
    {
        UIDrawList.Count = 0;
        for (int i = 0; i < s_widgets.Count; i++)
        {
            Widget w = s_widgets[i];
            // The threshold matches Widget.IsVisible. Root becomes null when a widget is disabled,
            // and Place cannot work without it.
            if (w.FinalAlpha <= 0.001f || w.Root is null) continue;
            Placement pl = Place(w);
            switch (w)
            {
                case Sprite s: EmitSprite(s, pl); break;
                case Label l: EmitLabel(l, pl); break;
                case ShapeWidget sw:
                    var writer = new UIShapeWriter(pl.Origin, pl.Sx, pl.Sy, sw.FinalAlpha, UIAtlas.Default);
                    sw.EmitShapes(ref writer);
                    break;
            }
        }
        // Called after the loop, so commands it appends follow those of the widgets.
        ImmediateUI.AppendTo();
    }

    /// <summary>
    /// Root space has its origin at the screen centre with y up, so Y is subtracted and the angle
    /// negated. On a 1920 by 1080 screen at scale 2, a widget at (100, 50) lands at (1160, 440).
    /// </summary>
    private static Placement Place(Widget w)
    {
        UIRoot root = w.Root!;
        Matrix4x4 m = w.Transform.LocalToWorldMatrix;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float k = root.Scale;
        // Rounding in the matrix can leave a tiny angle; it is snapped to zero below so that text
        // still takes the whole-pixel path.
        float angle = MathF.Atan2(ax.Y, ax.X);
        return new Placement
        {
            Origin = new Vector2(root.ScreenWidth * 0.5f + m.M41 * k, root.ScreenHeight * 0.5f - m.M42 * k),
            Sx = ax.Length() * k,
            Sy = ay.Length() * k,
            Rotation = MathF.Abs(angle) < 1e-5f ? 0f : -angle * 180f / MathF.PI,
        };
    }

    /// <summary>Adds a quad for the local rectangle (x0, y0 bottom-left, y up) showing <paramref name="src"/> of the atlas.</summary>
    private static void Quad(in Placement pl, UIAtlas atlas, float x0, float y0, float w, float h, UIRect src, Color color)
    {
        // Empty rectangles are dropped here, so callers may pass a fill of zero or a collapsed
        // slice.
        if (w <= 0f || h <= 0f || src.Width <= 0f || src.Height <= 0f) return;
        ref UIDrawCommand c = ref UIDrawList.Add(atlas);
        c.Kind = UIDrawKind.Quad;
        c.Origin = pl.Origin;
        // Runs from the pivot to the top-left corner in y-down pixels: y0 = -50 and h = 100 at
        // scale 1 give -50, which is 50 pixels above the pivot.
        c.Offset = new Vector2(x0 * pl.Sx, -(y0 + h) * pl.Sy);
        c.Size = new Vector2(w * pl.Sx, h * pl.Sy);
        c.Rotation = pl.Rotation;
        c.Color = color;
        c.Source = src;
    }

    private static void EmitSprite(Sprite s, in Placement pl)
    {
        AtlasSprite? e = s.Entry;
        if (e is null) return;
        UIAtlas atlas = s.Atlas;
        // Brightness scales only the colour channels; FinalAlpha already contains the sprite's own
        // alpha.
        Color color = new(s.Color.R * s.Brightness, s.Color.G * s.Brightness, s.Color.B * s.Brightness, s.FinalAlpha);
        UIRect r = s.LocalRect;
        // The image's drawn part sits inside the padding, scaled with the widget.
        float fx = e.FullWidth > 0 ? r.Width / e.FullWidth : 1f;
        // A full size of zero falls back to 1 to avoid the division. An image 64 high in a widget
        // 128 high gives 2, so a padding of 4 becomes 8.
        float fy = e.FullHeight > 0 ? r.Height / e.FullHeight : 1f;
        float x0 = r.X + e.PaddingLeft * fx, y0 = r.Y + e.PaddingBottom * fy;
        float w = e.Width * fx, h = e.Height * fy;
        var src = new UIRect(e.X, e.Y, e.Width, e.Height);

        switch (s.Kind)
        {
            // A sprite without a border falls through to the default case and is stretched whole.
            // Slices span the entire LocalRect and ignore the padding.
            case SpriteKind.Sliced when e.HasBorder:
                Sliced(pl, atlas, e, r.X, r.Y, r.Width, r.Height, color);
                break;
            case SpriteKind.Filled:
            {
                // Quad and source are cut by the same fraction, so the image is uncovered rather
                // than squeezed.
                float f = s.FillAmount;
                switch (s.FillDirection)
                {
                    case FillDirection.LeftToRight:
                        Quad(pl, atlas, x0, y0, w * f, h, src with { Width = e.Width * f }, color);
                        break;
                    case FillDirection.RightToLeft:
                        Quad(pl, atlas, x0 + w * (1f - f), y0, w * f, h, new UIRect(e.X + e.Width * (1f - f), e.Y, e.Width * f, e.Height), color);
                        break;
                    case FillDirection.BottomToTop:
                        // Atlas rows run downward, so the image's bottom part starts further down:
                        // a height of 40 at f = 0.25 takes rows 30 to 40.
                        Quad(pl, atlas, x0, y0, w, h * f, new UIRect(e.X, e.Y + e.Height * (1f - f), e.Width, e.Height * f), color);
                        break;
                    default:
                        // The quad hangs from the top edge, and the source keeps its start because
                        // that is the image's top.
                        Quad(pl, atlas, x0, y0 + h * (1f - f), w, h * f, src with { Height = e.Height * f }, color);
                        break;
                }
                break;
            }
            default:
                Quad(pl, atlas, x0, y0, w, h, src, color);
                break;
        }
    }

    /// <summary>Nine slices: corners at their atlas size (shrunk when the widget is smaller), edges and centre stretched.</summary>
    private static void Sliced(in Placement pl, UIAtlas atlas, AtlasSprite e, float x, float y, float w, float h, Color color)
    {
        float bl = e.BorderLeft, br = e.BorderRight, bt = e.BorderTop, bb = e.BorderBottom;
        // Borders too wide for the widget shrink together: 20 + 20 in a width of 30 gives 0.75, so
        // each corner is 15 wide and the middle column has no width left.
        float kx = bl + br > w ? w / (bl + br) : 1f;
        float ky = bt + bb > h ? h / (bt + bb) : 1f;
        float dl = bl * kx, dr = br * kx, db = bb * ky, dt = bt * ky;
        Span<float> dx = stackalloc float[] { x, x + dl, x + w - dr, x + w };
        Span<float> sx = stackalloc float[] { e.X, e.X + bl, e.X + e.Width - br, e.X + e.Width };
        // Local rows go up from the bottom; atlas rows go down from the top.
        Span<float> dy = stackalloc float[] { y, y + db, y + h - dt, y + h };
        Span<float> sy = stackalloc float[] { e.Y + e.Height, e.Y + e.Height - bb, e.Y + bt, e.Y };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // sy falls as row rises, so row + 1 holds the smaller atlas coordinate and must be
                // passed as the minimum.
                var src = UIRect.FromMinMax(sx[col], sy[row + 1], sx[col + 1], sy[row]);
                Quad(pl, atlas, dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row], src, color);
            }
        }
    }

    private static void EmitLabel(Label l, in Placement pl)
    {
        ReadOnlySpan<LabelGlyph> glyphs = l.Glyphs;
        if (glyphs.Length == 0) return;
        UIRect r = l.LocalRect;
        float left = r.X, top = r.Y + r.Height;
        float alpha = l.FinalAlpha;
        Color tint = l.Color;
        if (l.Effect != TextEffect.None)
        {
            Color ec = l.EffectColor;
            Vector2 d = l.EffectDistance;
            // Effects for the whole text go in before any face, so one glyph's shadow cannot cover
            // its neighbour.
            foreach (LabelGlyph g in glyphs)
            {
                Color c = ec with { A = ec.A * g.Color.A * alpha };
                Glyph(pl, g, left + d.X, top - d.Y, c);
                if (l.Effect == TextEffect.Outline)
                {
                    Glyph(pl, g, left - d.X, top - d.Y, c);
                    Glyph(pl, g, left + d.X, top + d.Y, c);
                    Glyph(pl, g, left - d.X, top + d.Y, c);
                }
            }
        }
        foreach (LabelGlyph g in glyphs)
        {
            // The tint's alpha is left out because FinalAlpha contains it. Glyphs that ignore the
            // tint still fade with the label.
            Color c = g.IgnoreTint
                ? g.Color with { A = g.Color.A * alpha }
                : new Color(g.Color.R * tint.R, g.Color.G * tint.G, g.Color.B * tint.B, g.Color.A * alpha);
            Glyph(pl, g, left, top, c);
        }
    }

    private static void Glyph(in Placement pl, in LabelGlyph g, float left, float top, Color color)
    {
        ref UIDrawCommand c = ref UIDrawList.Add(null);
        c.Kind = UIDrawKind.Glyph;
        c.Codepoint = g.Codepoint;
        c.Bold = g.Bold;
        c.Color = color;
        c.Size = new Vector2(g.Size * pl.Sx, g.Size * pl.Sy);
        var offset = new Vector2((left + g.X) * pl.Sx, -(top - g.Y) * pl.Sy);
        if (pl.Rotation == 0f)
        {
            // Unrotated text lands on whole pixels so it stays sharp.
            Vector2 p = pl.Origin + offset;
            c.Origin = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
            c.Offset = Vector2.Zero;
        }
        else
        {
            // Rotated glyphs share the label's pivot as origin, so the text turns as one piece.
            c.Origin = pl.Origin;
            c.Offset = offset;
            c.Rotation = pl.Rotation;
        }
    }
}
