/*
 * Builds the default atlas in memory: BuildDefaultAtlas draws the icons, and Pack arranges them in
 * one RGBA image. Pack trims each canvas with Bounds, assigns places on shelves, then copies the
 * pixels and records an AtlasSprite. The trimmed margins are kept as padding, so the size of the
 * whole drawing can be recovered. Extrude fills the rim around each sprite once its pixels are in
 * the atlas.
 */
using System.Numerics;
using Emberline.Engine.Rendering;

namespace Emberline.Engine.UI;

/// <summary>Paints the game's icons and packs them into the default atlas.</summary>
internal static partial class IconPainter
{
    /// <summary>
    /// Border is the slicing margin in pixels, used for all four sides; 0 means none. It must
    /// exceed the corner radius to keep the corners whole, as with radius 16 and border 20.
    /// </summary>
    private sealed record Icon(string Name, IconCanvas Canvas, int Border);

    private const int AtlasWidth = 1024;
    /// <summary>
    /// Two pixels leave room for the one-pixel rim that Extrude adds to each of two neighbours.
    /// </summary>
    private const int Gap = 2;

    public static UIAtlas BuildDefaultAtlas()
    {
        var icons = new List<Icon>
        {
            new("white", Solid(8, 8), 0),
            new("rounded_rect", RoundedRect(64, 16f), 20),
            new("button_rounded", RoundedButton(96, 64, 18f), 22),
            Plain("button_round", RoundButton(128)),
            Plain("circle", Disc(64)),
            Plain("joystick_base", JoystickBase(192)),
            Plain("joystick_knob", JoystickKnob(96)),
            Plain("arrow", Arrow(128)),
            Plain("fire_1f525", Flame(128)),
            Plain("water_0", WaterDrop(96, 0)),
            Plain("water_1", WaterDrop(96, 1)),
            Plain("water_2", WaterDrop(96, 2)),
            Plain("water_3", WaterDrop(96, 3)),
            Plain("emptystar", Star(128, filled: false)),
            Plain("filledstar", Star(128, filled: true)),
            Plain("RaiseLoader", Loader(128, raise: true)),
            Plain("LowerLoader", Loader(128, raise: false)),
        };
        return Pack(icons);
    }

    private static Icon Plain(string name, IconCanvas c) => new(name, c, 0);

    private static UIAtlas Pack(List<Icon> icons)
    {
        // Trim the transparent margins, then place on shelves, tallest first.
        var trimmed = new List<(Icon icon, int x0, int y0, int w, int h)>();
        foreach (Icon ic in icons)
        {
            (int x0, int y0, int x1, int y1) = Bounds(ic.Canvas);
            trimmed.Add((ic, x0, y0, x1 - x0, y1 - y0));
        }
        // Sorts indexes, not icons, so places and the sprite list keep the order of the input.
        var order = Enumerable.Range(0, trimmed.Count).OrderByDescending(i => trimmed[i].h).ToArray();
        var places = new (int x, int y)[trimmed.Count];
        int cx = Gap, cy = Gap, shelf = 0;
        foreach (int i in order)
        {
            (_, _, _, int w, int h) = trimmed[i];
            // Starts a new shelf when the sprite and its gap no longer fit. A sprite may be at
            // most 1020 wide, since a fresh shelf begins at Gap and no further check is made.
            if (cx + w + Gap > AtlasWidth)
            {
                cx = Gap;
                cy += shelf + Gap;
                shelf = 0;
            }
            places[i] = (cx, cy);
            cx += w + Gap;
            shelf = Math.Max(shelf, h);
        }
        // Doubles up to the next power of two that holds the last shelf and its gap; 300 rows
        // would give 512.
        int height = 1;
        while (height < cy + shelf + Gap) height *= 2;

        byte[] pixels = new byte[AtlasWidth * height * 4];
        var sprites = new List<AtlasSprite>();
        for (int i = 0; i < trimmed.Count; i++)
        {
            (Icon ic, int x0, int y0, int w, int h) = trimmed[i];
            (int px, int py) = places[i];
            // Must come before the copy, because the bled colours are written to the canvas and
            // not to the atlas.
            ic.Canvas.BleedEdges();
            ic.Canvas.CopyTo(pixels, AtlasWidth, x0, y0, w, h, px, py);
            Extrude(pixels, AtlasWidth, height, px, py, w, h);
            int b = ic.Border;
            // Right and bottom padding are what remains of the canvas. The 64 pixel disc trims to
            // x0 = 1 and w = 62, so 1 is left on the right and FullWidth is 64 again.
            sprites.Add(new AtlasSprite
            {
                Name = ic.Name,
                X = px,
                Y = py,
                Width = w,
                Height = h,
                PaddingLeft = x0,
                PaddingTop = y0,
                PaddingRight = ic.Canvas.Width - x0 - w,
                PaddingBottom = ic.Canvas.Height - y0 - h,
                BorderLeft = b,
                BorderRight = b,
                BorderTop = b,
                BorderBottom = b,
            });
        }
        return new UIAtlas(AtlasWidth, height, pixels, sprites);
    }

    private static (int x0, int y0, int x1, int y1) Bounds(IconCanvas c)
    {
        // Starts inverted, so the first visible pixel sets all four limits. x1 and y1 are
        // exclusive.
        int x0 = c.Width, y0 = c.Height, x1 = 0, y1 = 0;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                // Skips alpha that would round to 0 as a byte.
                if (c.AlphaAt(x, y) * 255f < 0.5f) continue;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x + 1);
                y1 = Math.Max(y1, y + 1);
            }
        // An empty canvas yields one transparent pixel; a height of 0 would make Math.Clamp in
        // Extrude throw.
        return x1 <= x0 ? (0, 0, 1, 1) : (x0, y0, x1, y1);
    }

    /// <summary>Repeats each sprite's edge pixels into the gap around it, so filtering never reads a neighbour.</summary>
    private static void Extrude(byte[] px, int aw, int ah, int x, int y, int w, int h)
    {
        void Copy(int sx, int sy, int dx, int dy)
        {
            if ((uint)dx >= (uint)aw || (uint)dy >= (uint)ah) return;
            Array.Copy(px, (sy * aw + sx) * 4, px, (dy * aw + dx) * 4, 4);
        }
        for (int i = 0; i < w; i++)
        {
            Copy(x + i, y, x + i, y - 1);
            Copy(x + i, y + h - 1, x + i, y + h);
        }
        // Runs one row beyond both ends, after the rows above and below are done, so the corners
        // of the rim are filled too; the clamp makes them repeat the sprite's corner pixels.
        for (int j = -1; j <= h; j++)
        {
            int sy = Math.Clamp(y + j, y, y + h - 1);
            Copy(x, sy, x - 1, y + j);
            Copy(x + w - 1, sy, x + w, y + j);
        }
    }

    /// <summary>
    /// The icon gradients pass a t that grows with y, so a is the colour at the top.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
