/*
 * Walks the engine's draw list and turns each command into one textured rectangle, cut from an
 * atlas or from a font's texture. List order is paint order, as later items cover earlier ones.
 * Atlas textures are uploaded on first use and kept until Unload, which also unloads the fonts
 * handed to the constructor.
 */
using System.Numerics;
using Emberline.Engine.UI;
using Raylib_cs;
using EColor = Emberline.Engine.Rendering.Color;

namespace Emberline.Desktop.UI;

/// <summary>Draws the engine's UI draw list over the 3D scene: atlas quads and font glyphs, back to front.</summary>
internal sealed unsafe class UiLayer : IDesktopLayer
{
    private readonly UiFonts _fonts;
    private readonly Dictionary<UIAtlas, Texture2D> _atlases = new(ReferenceEqualityComparer.Instance);

    public UiLayer(UiFonts fonts) => _fonts = fonts;

    public int Order => 1000;

    public void Draw2D()
    {
        ReadOnlySpan<UIDrawCommand> cmds = UIDrawList.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly UIDrawCommand c = ref cmds[i];
            if (c.Kind == UIDrawKind.Quad)
            {
                UIAtlas? atlas = UIDrawList.AtlasOf(i);
                if (atlas is null) continue;
                Texture2D tex = Texture(atlas);
                var src = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
                var dst = new Rectangle(c.Origin.X, c.Origin.Y, c.Size.X, c.Size.Y);
                // DrawTexturePro subtracts its origin argument and rotates about the destination
                // point. Negating Offset therefore shifts the quad by Offset while Origin stays
                // the pivot: Origin (100, 50) with Offset (-10, -5) unrotated puts the top-left
                // corner at (90, 45).
                Raylib.DrawTexturePro(tex, src, dst, -c.Offset, c.Rotation, ToRaylib(c.Color));
            }
            else
            {
                DrawGlyph(c);
            }
        }
        // Flush raylib's batch now, so a screenshot read back before the frame ends has the UI in it.
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawGlyph(in UIDrawCommand c)
    {
        int px = Math.Max(1, (int)MathF.Round(c.Size.Y));
        Font f = _fonts.Get(px, c.Bold);
        int i = Raylib.GetGlyphIndex(f, c.Codepoint);
        Rectangle rec = f.Recs[i];
        GlyphInfo g = f.Glyphs[i];
        // Fonts exist only in whole, clamped sizes, so k restores the exact one: 15.4 uses the 15
        // pixel font at about 1.027.
        float k = c.Size.Y / f.BaseSize;
        float pad = f.GlyphPadding;
        // The source grows by the padding on each side to keep soft glyph edges; subtracting pad
        // from the offsets below holds the glyph itself in place.
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        var at = new Vector2((g.OffsetX - pad) * k, (g.OffsetY - pad) * k);
        var dst = new Rectangle(c.Origin.X, c.Origin.Y, src.Width * k, src.Height * k);
        Raylib.DrawTexturePro(f.Texture, src, dst, -(c.Offset + at), c.Rotation, ToRaylib(c.Color));
    }

    private Texture2D Texture(UIAtlas atlas)
    {
        if (_atlases.TryGetValue(atlas, out Texture2D t)) return t;
        fixed (byte* p = atlas.Pixels)
        {
            var img = new Image
            {
                Data = p,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The upload copies the pixels to the GPU, so the pin need only last for this call.
            // Later changes to atlas.Pixels don't reach the cached texture.
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _atlases[atlas] = t;
        return t;
    }

    private static Color ToRaylib(EColor c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public void Unload()
    {
        foreach (Texture2D t in _atlases.Values) Raylib.UnloadTexture(t);
        _atlases.Clear();
        _fonts.Unload();
    }
}
