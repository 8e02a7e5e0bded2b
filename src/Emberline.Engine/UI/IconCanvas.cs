/*
 * Paints shapes into a float RGBA buffer and copies the result out as bytes. A Shape returns the
 * signed distance from a point to its edge, and the static methods build such functions or combine
 * them into new ones. Fill samples a shape at each pixel centre, turns the distance into coverage
 * and lets Blend composite the colour, so later fills lie over earlier ones. BleedEdges belongs
 * after the last Fill and before CopyTo, since it derives hidden colours from the finished
 * picture.
 */
using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.Engine.UI;

/// <summary>
/// A small software painter for the atlas: shapes given as signed distances (pixels, negative
/// inside) are filled with anti-aliased edges and composited over what is there.
/// </summary>
internal sealed class IconCanvas
{
    public delegate float Shape(Vector2 p);

    /// <summary>
    /// Four floats per pixel, row by row, with colour not multiplied by alpha. It starts fully
    /// transparent.
    /// </summary>
    private readonly float[] _rgba;

    public IconCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Shape shape, Color color) => Fill(shape, _ => color);

    /// <summary>Fills a shape with a colour that may vary over the canvas.</summary>
    public void Fill(Shape shape, Func<Vector2, Color> color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                // The edge is one pixel wide: distance -0.5 or less gives full cover, 0 gives
                // half, and 0.5 or more gives none.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Blend(x, y, color(p), cover);
            }
        }
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        int i = (y * Width + x) * 4;
        float sa = c.A * cover;
        float da = _rgba[i + 3];
        // Source-over blending: the old pixel shows through by what the new one leaves. With sa
        // 0.5 over da 0.5, oa is 0.75.
        float oa = sa + da * (1f - sa);
        // Nothing is visible here, and the divisions below would be by zero. Dividing by oa turns
        // the weighted sum back into plain colour.
        if (oa <= 0f) return;
        _rgba[i] = (c.R * sa + _rgba[i] * da * (1f - sa)) / oa;
        _rgba[i + 1] = (c.G * sa + _rgba[i + 1] * da * (1f - sa)) / oa;
        _rgba[i + 2] = (c.B * sa + _rgba[i + 2] * da * (1f - sa)) / oa;
        _rgba[i + 3] = oa;
    }

    /// <summary>
    /// Alpha as a float from 0 to 1, not a byte.
    /// </summary>
    public float AlphaAt(int x, int y) => _rgba[(y * Width + x) * 4 + 3];

    /// <summary>
    /// Gives fully transparent pixels the colour of their painted neighbours, so filtering at the
    /// edges does not darken them.
    /// </summary>
    public void BleedEdges()
    {
        // Neighbours are read from a copy, so a pixel coloured in this pass never feeds the next
        // one and the colour spreads exactly one pixel. Alpha stays 0, so the picture looks the
        // same.
        var copy = (float[])_rgba.Clone();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                if (copy[i + 3] > 0f) continue;
                float r = 0, g = 0, b = 0;
                int n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        // The cast turns a negative coordinate into a huge number, so one
                        // comparison covers both ends of the range.
                        if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height) continue;
                        int j = (ny * Width + nx) * 4;
                        if (copy[j + 3] <= 0f) continue;
                        r += copy[j];
                        g += copy[j + 1];
                        b += copy[j + 2];
                        n++;
                    }
                }
                if (n == 0) continue;
                _rgba[i] = r / n;
                _rgba[i + 1] = g / n;
                _rgba[i + 2] = b / n;
            }
        }
    }

    /// <summary>
    /// Overwrites the target with 8-bit RGBA and does not blend. Both rectangles must lie inside
    /// their images, because an x beyond the row end would land in the next row.
    /// </summary>
    public void CopyTo(byte[] dst, int dstWidth, int srcX, int srcY, int w, int h, int dstX, int dstY)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int si = ((srcY + y) * Width + srcX + x) * 4;
                int di = ((dstY + y) * dstWidth + dstX + x) * 4;
                for (int k = 0; k < 4; k++) dst[di + k] = (byte)Math.Clamp((int)MathF.Round(_rgba[si + k] * 255f), 0, 255);
            }
        }
    }

    // ---- shapes --------------------------------------------------------------------------

    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Shape Ring(float cx, float cy, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - thickness * 0.5f;

    /// <summary>
    /// Measures from an inner box shrunk by the radius, then takes the radius off again, which
    /// rounds the corners. With half sizes 32 and radius 16, the centre gives -16 - 16 = -32 and
    /// the middle of a side gives 16 - 16 = 0. The radius should not exceed either half size.
    /// </summary>
    public static Shape RoundedBox(float cx, float cy, float halfW, float halfH, float radius) => p =>
    {
        float qx = MathF.Abs(p.X - cx) - (halfW - radius);
        float qy = MathF.Abs(p.Y - cy) - (halfH - radius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    };

    /// <summary>A closed polygon (either winding).</summary>
    public static Shape Polygon(Vector2[] pts) => p =>
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            Vector2 a = pts[j], b = pts[i];
            Vector2 e = b - a, w = p - a;
            // Clamping t keeps the nearest point on the edge itself, not on its extension.
            // Neighbouring points must differ, or this divides 0 by 0.
            float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + e * t));
            // Counts the edges crossed by a ray towards larger x; an odd count means inside. The
            // uneven comparison counts a shared corner once and skips level edges, so b.Y - a.Y is
            // never zero here.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    };

    /// <summary>The outline of a shape, <paramref name="thickness"/> wide, centred on its edge.</summary>
    public static Shape Stroke(Shape s, float thickness) => p => MathF.Abs(s(p)) - thickness * 0.5f;

    /// <summary>The shape grown by <paramref name="amount"/> pixels.</summary>
    public static Shape Grow(Shape s, float amount) => p => s(p) - amount;

    public static Shape Union(Shape a, Shape b) => p => MathF.Min(a(p), b(p));

    /// <summary>
    /// Negating b swaps its inside and outside, so the maximum is negative only inside a and
    /// outside b.
    /// </summary>
    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
}
