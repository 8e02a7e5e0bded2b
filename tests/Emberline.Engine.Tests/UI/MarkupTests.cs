/*
 * Checks how a label turns markup tags into glyph colour and style, how stripping yields plain
 * text, and how a tint mixes with markup colours. The glyph tests build a label inside a UiFixture
 * and flatten its glyphs with Describe, so that one string comparison covers characters, styles
 * and line breaks together. The tint test instead runs a frame and reads the draw commands which
 * that frame produced.
 */
using System.Text;
using Emberline.Engine.Rendering;
using Emberline.Engine.UI;

namespace Emberline.Engine.Tests.UI;

public sealed class MarkupTests
{
    /// <summary>Each glyph as its character, then "#RRGGBB" unless white, then b (bold), s (superscript), c (untinted); lines split by "/".</summary>
    private static string Describe(Label l)
    {
        var sb = new StringBuilder();
        int line = 0;
        foreach (LabelGlyph g in l.Glyphs)
        {
            if (g.Line != line) { sb.Append('/'); line = g.Line; }
            else if (sb.Length > 0) sb.Append(' ');
            sb.Append((char)g.Codepoint);
            (byte r, byte gg, byte b, _) = g.Color.ToBytes();
            if ((r, gg, b) != (255, 255, 255)) sb.Append($"#{r:X2}{gg:X2}{b:X2}");
            if (g.Bold) sb.Append('b');
            if (g.Superscript) sb.Append('s');
            if (g.IgnoreTint) sb.Append('c');
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("[FF0000]ab[-]c", "a#FF0000 b#FF0000 c")]
    [InlineData("[FF0000]a[00FF00]b[-]c[-]d", "a#FF0000 b#00FF00 c#FF0000 d")]   // colours nest
    [InlineData("[-]a", "a")]                                                   // pop with nothing pushed
    [InlineData("[b]x[/b]y[b]z[/B]w", "xb y zb w")]                             // closing tag in capitals
    [InlineData("[sup]2[/sup]3", "2s 3")]
    [InlineData("Accept [[c]LB[/c]]", "A c c e p t [ Lc Bc ]")]                 // literal brackets round a tag
    [InlineData("[i]x[/i]", "[ i ] x [ / i ]")]                                 // unknown tags are text
    [InlineData("[FFAA1]x", "[ F F A A 1 ] x")]                                 // five digits is not a colour
    [InlineData("a\nb\\nc", "a/b/c")]                                           // line feed and backslash-n
    [InlineData("[FFFF00][b]OK[-]\n[sup]P[/B][/sup]", "O#FFFF00b K#FFFF00b/Pbs")] // tags closed out of order
    public void MarkupStylesEachCharacter(string text, string expected)
    {
        using var ui = new UiFixture();
        Label l = UIBuilder.Label("L", null, text, 20);
        Assert.Equal(expected, Describe(l));
    }

    [Fact]
    public void StripShowsTheTextAsPrintedAndMarkupCanBeOff()
    {
        // Only known tags vanish: in the second case the outer brackets are literal and stay round
        // LB.
        Assert.Equal("Speed: 13 mph", Markup.Strip("[b]Speed:[/b] 13 mph"));
        Assert.Equal("Accept [LB]", Markup.Strip("Accept [[c]LB[/c]]"));

        using var ui = new UiFixture();
        Label l = UIBuilder.Label("L", null, "[b]x", 20);
        // No frame runs between this change and the reading of Glyphs, so the glyphs must already
        // follow the flag.
        l.SupportMarkup = false;
        Assert.Equal("[ b ] x", Describe(l));
    }

    [Fact]
    public void TintAppliesToMarkupColoursExceptUntintedRuns()
    {
        using var ui = new UiFixture();
        Label l = UIBuilder.Label("L", null, "[FF0000]a[-][c]b[/c]", 20, new Color(0.5f, 0.5f, 0.5f));
        ui.Host.RunFrame();
        ReadOnlySpan<UIDrawCommand> cmds = UIDrawList.Commands;
        Assert.Equal(2, cmds.Length);
        // Red (1, 0, 0) times the grey tint gives (0.5, 0, 0), while the glyph inside [c] skips
        // the tint and stays white.
        Assert.Equal(new Color(0.5f, 0f, 0f), cmds[0].Color);
        Assert.Equal(Color.White, cmds[1].Color);
    }
}
