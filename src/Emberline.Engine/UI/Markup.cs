using System.Text;
using Emberline.Engine.Rendering;

namespace Emberline.Engine.UI;

/// <summary>
/// The labels' inline markup: "[RRGGBB]" (or "[RRGGBBAA]") starts a colour and "[-]" returns to the
/// previous one; "[b]"…"[/b]" bold, "[sup]"…"[/sup]" superscript, "[c]"…"[/c]" colour not tinted by
/// the widget (tag letters in either case); a line feed or a backslash followed by n breaks the line.
/// Anything else in brackets is text.
/// </summary>
public static class Markup
{
    internal struct StyledChar
    {
        public char Char;
        public Color Color;
        public bool Bold;
        public bool Sup;
        public bool NoTint;
    }

    private const int MaxColors = 16;

    [ThreadStatic] private static Color[]? t_stack;

    internal static void Parse(string text, bool markup, bool boldBase, List<StyledChar> output)
    {
        output.Clear();
        Color[] stack = t_stack ??= new Color[MaxColors];
        int depth = 0;
        Color color = Color.White;
        bool bold = boldBase, sup = false, noTint = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\r') continue;
            if (ch == '\\' && i + 1 < text.Length && text[i + 1] == 'n')
            {
                ch = '\n';
                i++;
            }
            else if (markup && ch == '[')
            {
                int len = TagLength(text, i, ref color, stack, ref depth, ref bold, ref sup, ref noTint, boldBase);
                if (len > 0)
                {
                    i += len - 1;
                    continue;
                }
            }
            output.Add(new StyledChar { Char = ch, Color = color, Bold = bold, Sup = sup, NoTint = noTint });
        }
    }

    /// <summary>The length of the tag at <paramref name="start"/> after applying it, or 0 when it is not a tag.</summary>
    private static int TagLength(string text, int start, ref Color color, Color[] stack, ref int depth, ref bool bold, ref bool sup, ref bool noTint, bool boldBase)
    {
        int close = -1;
        for (int j = start + 1; j < text.Length && j <= start + 10; j++)
        {
            if (text[j] == ']') { close = j; break; }
            if (text[j] == '[') return 0;
        }
        if (close < 0) return 0;
        ReadOnlySpan<char> tag = text.AsSpan(start + 1, close - start - 1);
        int len = close - start + 1;
        if (tag.SequenceEqual("-"))
        {
            if (depth > 0) color = stack[--depth];
            else color = Color.White;
            return len;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold = true; return len; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { bold = boldBase; return len; }
        if (tag.Equals("sup", StringComparison.OrdinalIgnoreCase)) { sup = true; return len; }
        if (tag.Equals("/sup", StringComparison.OrdinalIgnoreCase)) { sup = false; return len; }
        if (tag.Equals("c", StringComparison.OrdinalIgnoreCase)) { noTint = true; return len; }
        if (tag.Equals("/c", StringComparison.OrdinalIgnoreCase)) { noTint = false; return len; }
        if ((tag.Length == 6 || tag.Length == 8) && IsHex(tag) && Color.TryParseHex(tag, out Color c))
        {
            if (depth < MaxColors) stack[depth++] = color;
            color = c;
            return len;
        }
        return 0;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char ch in s)
            if (!char.IsAsciiHexDigit(ch)) return false;
        return true;
    }

    /// <summary>The text as shown, without tags (line breaks as '\n').</summary>
    public static string Strip(string text)
    {
        var list = new List<StyledChar>(text.Length);
        Parse(text, markup: true, boldBase: false, list);
        var sb = new StringBuilder(list.Count);
        foreach (StyledChar c in list) sb.Append(c.Char);
        return sb.ToString();
    }
}
