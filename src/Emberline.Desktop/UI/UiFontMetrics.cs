using Emberline.Engine.UI;
using Raylib_cs;

namespace Emberline.Desktop.UI;

/// <summary>Text measurements from the real fonts, read once at a large size and scaled.</summary>
internal sealed unsafe class UiFontMetrics : IFontMetrics
{
    private const int MeasureSize = 64;
    private const float LineFactor = 1.15f;

    private readonly float[] _regular;
    private readonly float[] _bold;
    private readonly Font _regularFont;
    private readonly Font _boldFont;
    private readonly float _lineFactor;

    public UiFontMetrics(UiFonts fonts)
    {
        _regularFont = fonts.Get(MeasureSize, false);
        _boldFont = fonts.Get(MeasureSize, true);
        _regular = Table(_regularFont);
        _bold = Table(_boldFont);
        _lineFactor = fonts.HasTrueType ? LineFactor : 1.1f;
    }

    public float GetAdvance(int codepoint, float size, bool bold)
    {
        float[] table = bold ? _bold : _regular;
        float em = (uint)codepoint < (uint)table.Length ? table[codepoint] : Advance(bold ? _boldFont : _regularFont, codepoint);
        return em * size;
    }

    public float GetLineHeight(float size) => size * _lineFactor;

    /// <summary>Advances in em for the first 512 codepoints.</summary>
    private static float[] Table(Font f)
    {
        var t = new float[512];
        for (int c = 0; c < t.Length; c++) t[c] = Advance(f, c);
        return t;
    }

    /// <summary>raylib's own spacing rule: the glyph's advance, or its box when it has none.</summary>
    internal static float Advance(Font f, int codepoint)
    {
        int i = Raylib.GetGlyphIndex(f, codepoint);
        GlyphInfo g = f.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width + g.OffsetX;
        return adv / f.BaseSize;
    }
}
