/*
 * Draws the individual icons, each method returning a new canvas that BuildDefaultAtlas packs.
 * Shapes are filled from back to front, so the order of the Fill calls decides what covers what.
 * Coordinates are pixels with y growing downward. Several icons are laid out on a 96 or 128 unit
 * grid and multiplied by s to fit the asked size, while others use fixed pixel insets that do not
 * scale.
 */
using System.Numerics;
using Emberline.Engine.Rendering;
using static Emberline.Engine.UI.IconCanvas;

namespace Emberline.Engine.UI;

internal static partial class IconPainter
{
    /// <summary>
    /// Painted first, in a grown copy of the shape, so that only a dark rim shows round the fill
    /// laid over it.
    /// </summary>
    private static readonly Color Outline = new(0f, 0f, 0f, 0.55f);

    private static IconCanvas Solid(int w, int h)
    {
        var c = new IconCanvas(w, h);
        // A constant distance of -1 counts as deep inside everywhere, so each pixel gets full
        // cover.
        c.Fill(_ => -1f, Color.White);
        return c;
    }

    private static IconCanvas RoundedRect(int size, float radius)
    {
        var c = new IconCanvas(size, size);
        // The box reaches the canvas edges; the outermost pixel centres lie 0.5 inside, which
        // still gives full cover on the straight sides.
        c.Fill(RoundedBox(size * 0.5f, size * 0.5f, size * 0.5f, size * 0.5f, radius), Color.White);
        return c;
    }

    private static IconCanvas RoundedButton(int w, int h, float radius)
    {
        var c = new IconCanvas(w, h);
        c.Fill(RoundedBox(w * 0.5f, h * 0.5f, w * 0.5f, h * 0.5f, radius), p => Mix(Color.White, new Color(0.8f, 0.8f, 0.82f), p.Y / h));
        // The highlight is centred 1.5 pixels in and 2 wide, so it covers 0.5 to 2.5 pixels from
        // the edge. The radius shrinks by the same 1.5 to keep its corners concentric with the
        // button's.
        c.Fill(Stroke(RoundedBox(w * 0.5f, h * 0.5f, w * 0.5f - 1.5f, h * 0.5f - 1.5f, radius - 1.5f), 2f), new Color(1f, 1f, 1f, 0.9f));
        return c;
    }

    private static IconCanvas RoundButton(int size)
    {
        var c = new IconCanvas(size, size);
        float m = size * 0.5f;
        // One pixel is left free around the disc, so its soft edge is not cut off by the canvas.
        c.Fill(Circle(m, m, m - 1f), p => Mix(Color.White, new Color(0.8f, 0.8f, 0.82f), p.Y / size));
        c.Fill(Ring(m, m, m - 3f, 3f), new Color(0.7f, 0.7f, 0.72f, 0.8f));
        return c;
    }

    private static IconCanvas Disc(int size)
    {
        var c = new IconCanvas(size, size);
        c.Fill(Circle(size * 0.5f, size * 0.5f, size * 0.5f - 1f), Color.White);
        return c;
    }

    private static IconCanvas JoystickBase(int size)
    {
        var c = new IconCanvas(size, size);
        float m = size * 0.5f;
        c.Fill(Circle(m, m, m - 4f), new Color(1f, 1f, 1f, 0.18f));
        // At size 192 this ring spans radius 86 to 92, and its outer rim meets the edge of the
        // faint disc.
        c.Fill(Ring(m, m, m - 7f, 6f), new Color(1f, 1f, 1f, 0.85f));
        c.Fill(Ring(m, m, m * 0.45f, 2f), new Color(1f, 1f, 1f, 0.35f));
        for (int k = 0; k < 4; k++)
        {
            // Small notches pointing outward on the four axes.
            float a = k * MathF.PI * 0.5f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The direction turned by a quarter, used to spread the base of the notch.
            var side = new Vector2(-dir.Y, dir.X);
            // At size 192 the notch centre is 72 from the middle, with its tip at 80 and its base
            // at 68, clear of the ring that starts at 86.
            Vector2 ctr = new Vector2(m, m) + dir * (m - 24f);
            c.Fill(Polygon(new[] { ctr + dir * 8f, ctr - dir * 4f + side * 9f, ctr - dir * 4f - side * 9f }), new Color(1f, 1f, 1f, 0.7f));
        }
        return c;
    }

    private static IconCanvas JoystickKnob(int size)
    {
        var c = new IconCanvas(size, size);
        float m = size * 0.5f;
        c.Fill(Circle(m, m, m - 2f), p => Mix(new Color(0.98f, 0.98f, 0.98f, 0.95f), new Color(0.72f, 0.72f, 0.75f, 0.95f), p.Y / size));
        // At size 96 the ring spans radius 43 to 46, ending exactly at the disc's edge.
        c.Fill(Ring(m, m, m - 3.5f, 3f), new Color(0.55f, 0.55f, 0.6f, 0.9f));
        return c;
    }

    /// <summary>The guidance arrow, pointing up.</summary>
    private static IconCanvas Arrow(int size)
    {
        var c = new IconCanvas(size, size);
        float s = size;
        // Tip, right corner, notch, left corner, in order round the outline. At size 128 the notch
        // is at y 89.6, above the corners at 112, which gives the hollow base.
        Shape arrow = Polygon(new[] { new Vector2(s * 0.5f, 8f), new Vector2(s - 16f, s - 16f), new Vector2(s * 0.5f, s * 0.7f), new Vector2(16f, s - 16f) });
        c.Fill(Grow(arrow, 4f), Outline);
        c.Fill(arrow, Color.White);
        return c;
    }

    /// <summary>A falling drop over a ripple; the four frames let the drop fall and the ripple spread.</summary>
    private static IconCanvas WaterDrop(int size, int frame)
    {
        var c = new IconCanvas(size, size);
        float s = size / 96f;
        // Six units lower per frame: at size 96 the drop spans y 14 to 62 in frame 0 and 32 to 80
        // in frame 3.
        float fall = frame * 6f * s;
        Shape drop = Polygon(Teardrop(48f * s, 38f * s + fall, 17f * s, 24f * s, 0f));
        c.Fill(Grow(drop, 3f * s), Outline);
        // The gradient spans the canvas, not the drop, so the drop takes on more of the second
        // colour as it falls.
        c.Fill(drop, p => Mix(Color.FromHex("DDF1FF"), Color.FromHex("3C9BF0"), p.Y / size));
        float r = (10f + frame * 7f) * s;
        // Runs from 1 in frame 0 to 0.34 in frame 3, and would turn negative from frame 5 on.
        float alpha = 1f - frame * 0.22f;
        c.Fill(Stroke(Polygon(Ellipse(48f * s, 84f * s, r, r * 0.3f)), 3f * s), new Color(0.6f, 0.85f, 1f, alpha));
        return c;
    }

    /// <summary>
    /// Corner points of a 24-sided outline. As a Polygon it yields a true distance, so Stroke keeps
    /// the ripple line equally wide all round.
    /// </summary>
    private static Vector2[] Ellipse(float cx, float cy, float rx, float ry)
    {
        var pts = new Vector2[24];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i / (float)pts.Length * MathF.Tau;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return pts;
    }

    private static IconCanvas Flame(int size)
    {
        var c = new IconCanvas(size, size);
        float s = size / 128f;
        // Paints one tongue with a gradient over its own height, from top at its tip to bottom at
        // its base. Calls must go from the largest to the smallest, or the inner tongues would be
        // hidden.
        void Layer(float cy, float rx, float ry, Color top, Color bottom)
        {
            Shape tear = Polygon(Teardrop(64f * s, cy * s, rx * s, ry * s, 7f * s));
            float y0 = (cy - ry) * s, y1 = (cy + ry) * s;
            c.Fill(tear, p => Mix(top, bottom, (p.Y - y0) / (y1 - y0)));
        }
        Layer(68f, 46f, 56f, Color.FromHex("D92B0B"), Color.FromHex("FF6A00"));
        Layer(82f, 33f, 42f, Color.FromHex("FF8A00"), Color.FromHex("FFB000"));
        Layer(95f, 19f, 27f, Color.FromHex("FFE066"), Color.FromHex("FFF6C8"));
        return c;
    }

    /// <summary>A drop with its point up and leaning a little to the right.</summary>
    private static Vector2[] Teardrop(float cx, float cy, float rx, float ry, float lean)
    {
        var pts = new Vector2[72];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i * MathF.Tau / pts.Length;
            float up = (1f + MathF.Cos(t)) * 0.5f;
            // t = 0 is the tip and half a turn is the bottom. The power factor is 0 at the tip and
            // 1 at the bottom, which pinches the top; at mid height the half width is about 0.64
            // rx. The lean fades with the square of up, so the tip shifts fully and mid height by
            // a quarter.
            float x = cx + rx * MathF.Sin(t) * MathF.Pow(MathF.Sin(t * 0.5f), 1.3f) + lean * up * up;
            float y = cy - ry * MathF.Cos(t);
            pts[i] = new Vector2(x, y);
        }
        return pts;
    }

    private static IconCanvas Star(int size, bool filled)
    {
        var c = new IconCanvas(size, size);
        float s = size / 128f;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downward, and goes on in steps of 36 degrees,
            // alternating outer points and inner corners.
            float a = -MathF.PI * 0.5f + i * MathF.PI / 5f;
            float r = (i % 2 == 0 ? 58f : 25f) * s;
            // The centre sits at 68, not 64, because the star reaches 58 units up but only about
            // 47 down.
            pts[i] = new Vector2(64f * s + r * MathF.Cos(a), 68f * s + r * MathF.Sin(a));
        }
        Shape star = Polygon(pts);
        if (filled)
        {
            c.Fill(star, p => Mix(Color.FromHex("FFD54A"), Color.FromHex("FFA800"), p.Y / size));
            c.Fill(Stroke(star, 4f * s), Color.FromHex("C98200"));
        }
        else
        {
            // A faint tint keeps the inside of the empty star from being wholly transparent.
            c.Fill(star, new Color(1f, 0.8f, 0.2f, 0.12f));
            c.Fill(Stroke(star, 7f * s), Color.FromHex("FFC928"));
        }
        return c;
    }

    /// <summary>A loader platform with an arrow raising or lowering it.</summary>
    private static IconCanvas Loader(int size, bool raise)
    {
        var c = new IconCanvas(size, size);
        float s = size / 128f;
        Shape platform = RoundedBox(64f * s, 108f * s, 46f * s, 8f * s, 4f * s);
        // The shaft overlaps the head, and in both variants the arrow ends at y 92, leaving 8
        // units above the platform, whose top is at 100.
        Shape shaft = raise
            ? RoundedBox(64f * s, 68f * s, 9f * s, 24f * s, 2f * s)
            : RoundedBox(64f * s, 38f * s, 9f * s, 24f * s, 2f * s);
        Shape head = raise
            ? Polygon(new[] { new Vector2(64f * s, 10f * s), new Vector2(98f * s, 50f * s), new Vector2(30f * s, 50f * s) })
            : Polygon(new[] { new Vector2(64f * s, 92f * s), new Vector2(30f * s, 54f * s), new Vector2(98f * s, 54f * s) });
        // Joined before growing, so the half-transparent outline is laid down once and does not
        // darken where the parts' rims overlap.
        Shape all = Union(platform, Union(shaft, head));
        c.Fill(Grow(all, 4f * s), Outline);
        c.Fill(all, Color.White);
        return c;
    }
}
