/*
 * Turns a label's text into the positioned glyphs in _glyphs, along with its line count, printed
 * size and final font size. EnsureLayout calls Layout, which parses the markup, lets LayoutAt wrap
 * the characters (repeatedly when shrinking), trims surplus lines, resizes the widget if its
 * overflow mode asks for it, and aligns last. The static lists are scratch space that the next
 * label's layout overwrites, so nothing may rely on them afterwards.
 */
namespace Emberline.Engine.UI;

public sealed partial class Label
{
    private const float SupScale = 0.75f;
    /// <summary>
    /// Shrinking stops here even if the text still does not fit; a font already this small or
    /// smaller is laid out once, unchanged.
    /// </summary>
    private const float MinShrinkSize = 6f;

    private static readonly List<Markup.StyledChar> s_chars = new();
    private static readonly List<float> s_lineWidths = new();

    private void Layout()
    {
        Markup.Parse(_text, _markup, _bold, s_chars);
        IFontMetrics m = FontMetrics.Provider;
        bool wrap = _overflow != TextOverflow.ResizeFreely;
        // With ResizeFreely and no maximum width the limit is infinite, so only explicit breaks
        // start a line.
        float maxW = wrap ? Width : _maxWidth > 0f ? _maxWidth : float.PositiveInfinity;

        float size = _fontSize;
        while (true)
        {
            LayoutAt(m, size, maxW);
            if (_overflow != TextOverflow.ShrinkContent || size <= MinShrinkSize) break;
            if (_printedSize.X <= Width + 0.01f && _printedSize.Y <= Height + 0.01f) break;
            // Steps are 5% but at least 1 unit, so the loop must end: 24 goes to 22.8, while 15
            // goes to 14.
            size = MathF.Max(MinShrinkSize, size - MathF.Max(1f, size * 0.05f));
        }
        _finalFontSize = size;

        if (_overflow == TextOverflow.ClampContent || _maxLines > 0) ClampLines(m, size);

        // Runs after clamping, so the widget takes the height of the kept lines, and before Align,
        // which reads the new Width and Height.
        if (_overflow == TextOverflow.ResizeFreely) SetDimensions(_printedSize.X, _printedSize.Y);
        else if (_overflow == TextOverflow.ResizeHeight) SetDimensions(Width, _printedSize.Y);

        Align(m, size);
    }

    /// <summary>Places every character on lines of at most <paramref name="maxW"/>, left-aligned from the top.</summary>
    private void LayoutAt(IFontMetrics m, float size, float maxW)
    {
        _glyphs.Clear();
        s_lineWidths.Clear();
        float lineH = m.GetLineHeight(size) + _spacingY;
        int line = 0;
        float x = 0f;
        int lineStart = 0;      // first glyph index of the current line
        int breakGlyph = -1;    // glyph index just after the last space of the line
        float breakX = 0f;      // pen position just after that space
        float widthBeforeBreak = 0f;
        float lineW = 0f;

        for (int i = 0; i < s_chars.Count; i++)
        {
            Markup.StyledChar c = s_chars[i];
            if (c.Char == '\n')
            {
                s_lineWidths.Add(lineW);
                line++;
                x = 0f;
                lineW = 0f;
                lineStart = _glyphs.Count;
                breakGlyph = -1;
                continue;
            }
            float gs = c.Sup ? size * SupScale : size;
            float adv = m.GetAdvance(c.Char, gs, c.Bold);
            if (c.Char == ' ')
            {
                // Spaces never add to lineW, so those at the end of a line do not count when it is
                // aligned.
                widthBeforeBreak = lineW;
                x += adv;
                breakGlyph = _glyphs.Count;
                breakX = x;
                continue;
            }
            // The second test lets a character wider than the limit stand alone on its line
            // instead of wrapping forever onto empty ones.
            if (x + adv > maxW + 0.01f && _glyphs.Count > lineStart)
            {
                // With advances of 10 and a limit of 45, "ab cde" overflows at d: the first line
                // closes at width 20, c moves from 30 to 0, and d follows at 10. Without a usable
                // space, the word is split at this character.
                if (breakGlyph > lineStart)
                {
                    // Move the word after the last space to a new line.
                    s_lineWidths.Add(widthBeforeBreak);
                    line++;
                    float shift = breakX;
                    lineW = 0f;
                    for (int g = breakGlyph; g < _glyphs.Count; g++)
                    {
                        LabelGlyph lg = _glyphs[g];
                        float nx = lg.X - shift;
                        _glyphs[g] = lg with { X = nx, Y = line * lineH, Line = line };
                        lineW = MathF.Max(lineW, nx + m.GetAdvance(lg.Codepoint, lg.Size, lg.Bold));
                    }
                    x -= shift;
                    lineStart = breakGlyph;
                }
                else
                {
                    s_lineWidths.Add(lineW);
                    line++;
                    x = 0f;
                    lineW = 0f;
                    lineStart = _glyphs.Count;
                }
                breakGlyph = -1;
            }
            _glyphs.Add(new LabelGlyph(c.Char, x, line * lineH, gs, c.Color, c.Bold, c.Sup, c.NoTint, line));
            x += adv;
            lineW = x;
        }
        // The last line has no break to close it, so even empty text counts as one line, though
        // its printed size is zero.
        s_lineWidths.Add(lineW);
        _lineCount = s_lineWidths.Count;
        float maxLine = 0f;
        foreach (float w in s_lineWidths) maxLine = MathF.Max(maxLine, w);
        _printedSize = new System.Numerics.Vector2(maxLine, _lineCount * lineH - (_lineCount > 0 ? _spacingY : 0f));
        if (s_chars.Count == 0) _printedSize = new System.Numerics.Vector2(0f, 0f);
    }

    private void ClampLines(IFontMetrics m, float size)
    {
        float lineH = m.GetLineHeight(size) + _spacingY;
        int keep = _lineCount;
        // Spacing lies only between lines, so one spacing is added before dividing: height 68,
        // line height 20 and spacing 4 give 72 / 24 = 3 lines.
        if (_overflow == TextOverflow.ClampContent) keep = Math.Min(keep, Math.Max(0, (int)MathF.Floor((Height + _spacingY + 0.01f) / lineH)));
        if (_maxLines > 0) keep = Math.Min(keep, _maxLines);
        if (keep >= _lineCount) return;
        // Glyphs are stored in line order, so the kept ones form a prefix.
        int n = 0;
        while (n < _glyphs.Count && _glyphs[n].Line < keep) n++;
        _glyphs.RemoveRange(n, _glyphs.Count - n);
        s_lineWidths.RemoveRange(keep, s_lineWidths.Count - keep);
        _lineCount = keep;
        float maxLine = 0f;
        foreach (float w in s_lineWidths) maxLine = MathF.Max(maxLine, w);
        _printedSize = new System.Numerics.Vector2(maxLine, keep == 0 ? 0f : keep * lineH - _spacingY);
    }

    /// <summary>Shifts lines for the alignment and the block for the vertical alignment within the rectangle.</summary>
    private void Align(IFontMetrics m, float size)
    {
        float fx = _alignment switch { TextAlignment.Left => 0f, TextAlignment.Center => 0.5f, _ => 1f };
        float fy = _vertical switch { VerticalAlignment.Top => 0f, VerticalAlignment.Middle => 0.5f, _ => 1f };
        // Negative when the text is taller than the label; middle alignment then overflows equally
        // above and below.
        float dy = (Height - _printedSize.Y) * fy;
        for (int g = 0; g < _glyphs.Count; g++)
        {
            LabelGlyph lg = _glyphs[g];
            float dx = (Width - s_lineWidths[lg.Line]) * fx;
            _glyphs[g] = lg with { X = lg.X + dx, Y = lg.Y + dy };
        }
    }
}
