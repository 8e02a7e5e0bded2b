using System.Numerics;
using Emberline.Engine.UI;

namespace Emberline.Engine.Tests.UI;

/// <summary>Layout with the headless metrics at size 20: 11 units a character, 6 a space, lines of 20.</summary>
public sealed class LabelLayoutTests
{
    private static string Lines(Label l)
    {
        var lines = new List<string>();
        foreach (LabelGlyph g in l.Glyphs)
        {
            while (lines.Count <= g.Line) lines.Add("");
            lines[g.Line] += (char)g.Codepoint;
        }
        return string.Join("/", lines);
    }

    [Theory]
    [InlineData("ab cd", 40f, "ab/cd", 40f)]            // wraps at the space
    [InlineData("abcdefgh", 40f, "abc/def/gh", 60f)]     // a word longer than the width breaks
    [InlineData("a\n\nb", 100f, "a//b", 60f)]            // empty lines keep their height
    [InlineData("ab cd", 60f, "abcd", 20f)]             // fits: one line (spaces take no glyph)
    public void WrapsToTheWidthAndGrowsInHeight(string text, float width, string lines, float height)
    {
        using var ui = new UiFixture();
        Label l = UIBuilder.Label("L", null, text, 20, width: width);
        Assert.Equal(lines, Lines(l));
        Assert.Equal(height, l.Height, 3);
    }

    [Fact]
    public void ResizeFreelyTakesThePrintedSizeAndAlignmentShiftsLines()
    {
        using var ui = new UiFixture();
        Label l = UIBuilder.Label("L", null, "ab cd\nx", 20);
        Assert.Equal(new Vector2(50f, 40f), l.Size);
        Assert.Equal(19.5f, l.Glyphs[4].X, 3);      // "x" centred under a 50-wide line
        l.Alignment = TextAlignment.Right;
        Assert.Equal(39f, l.Glyphs[4].X, 3);
        l.Alignment = TextAlignment.Left;
        Assert.Equal((0f, 20f), (l.Glyphs[4].X, l.Glyphs[4].Y));
    }

    [Theory]
    [InlineData("ab cd", 100f, "abcd", 50f, 20f)]        // under the cap: its own width, one line
    [InlineData("ab cd ef", 60f, "abcd/ef", 50f, 40f)]  // over it: wraps, as wide as its widest line
    [InlineData("ab cd", 0f, "abcd", 50f, 20f)]          // no cap
    public void ResizeFreelyWrapsAtTheMaximumWidth(string text, float maxWidth, string lines, float width, float height)
    {
        using var ui = new UiFixture();
        Label l = UIBuilder.Label("L", null, text, 20);
        l.MaxWidth = maxWidth;
        Assert.Equal(lines, Lines(l));
        Assert.Equal(new Vector2(width, height), l.Size);
    }

    [Fact]
    public void ShrinkLowersTheSizeUntilTheTextFitsAndClampDropsLines()
    {
        using var ui = new UiFixture();
        Label shrink = UIBuilder.Label("S", null, "ab cd ef", 20, width: 50f, height: 20f);
        Assert.True(shrink.FinalFontSize < 20f);
        Assert.True(shrink.PrintedSize.X <= 50.01f && shrink.PrintedSize.Y <= 20.01f);
        shrink.Text = "a";
        Assert.Equal(20f, shrink.FinalFontSize);    // re-laid out on change, back to full size

        Label clamp = UIBuilder.Label("C", null, "ab cd ef", 20, width: 30f, height: 45f);
        clamp.Overflow = TextOverflow.ClampContent;
        Assert.Equal("ab/cd", Lines(clamp));
        Assert.Equal(2, clamp.LineCount);
    }

    [Fact]
    public void ShadowDrawsACopyBehindEachCharacter()
    {
        using var ui = new UiFixture();
        Label l = UIBuilder.Label("L", null, "ab", 20);
        l.Effect = TextEffect.Shadow;
        ui.Host.RunFrame();
        ReadOnlySpan<UIDrawCommand> c = UIDrawList.Commands;
        Assert.Equal(4, c.Length);
        Assert.Equal(c[2].Origin + new Vector2(1f, 1f), c[0].Origin); // shadow right and down, drawn first
        Assert.Equal('a', c[0].Codepoint);
    }
}
