using System.Text;
using Emberline.Game.Core.Flow;

namespace Emberline.Game.Core.Save;

/// <summary>
/// The text steps of a stored record around its Base64 form: the key scramble and the URL
/// escaping that keeps the stored value to plain printable ASCII.
/// </summary>
internal static class SaveTextCodec
{
    // Besides these, space becomes '+' and anything outside 0x21..0x7E is escaped.
    private const string Reserved = "@&;:<=>?\"'/\\!#%+$,{}|^[]`";

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// XORs characters with the key in place. Long texts are thinned to at most about
    /// <paramref name="iterationLimit"/> scrambled characters, every step-th one from index 0.
    /// Applying it twice gives back the text.
    /// </summary>
    public static void Scramble(Span<char> text, string key, int iterationLimit)
    {
        if (key.Length == 0) throw new ArgumentException("The scramble key is empty.", nameof(key));
        int length = text.Length;
        int step = iterationLimit > 0 && length >= iterationLimit ? length / iterationLimit : 1;
        int count = length / step;
        for (int i = 0; i < count; i++)
        {
            int p = i * step;
            text[p] = (char)(text[p] ^ key[p % key.Length]);
        }
    }

    public static string Scramble(string text, string key, int iterationLimit)
    {
        char[] chars = text.ToCharArray();
        Scramble(chars, key, iterationLimit);
        return new string(chars);
    }

    /// <summary>UTF-8 bytes; space as '+', reserved and non-printable bytes as "%xx" in lowercase hex.</summary>
    public static string UrlEscape(string text)
    {
        byte[] bytes = s_strictUtf8.GetBytes(text);
        var sb = new StringBuilder(bytes.Length + bytes.Length / 2);
        foreach (byte b in bytes)
        {
            if (b == 0x20) sb.Append('+');
            else if (b < 0x20 || b > 0x7E || Reserved.Contains((char)b)) sb.Append('%').Append(HexDigit(b >> 4)).Append(HexDigit(b & 0xF));
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The inverse of <see cref="UrlEscape"/>: '+' is a space, "%xx" a byte (either case), and
    /// the bytes are UTF-8. Text without '%' or '+' is taken as it is.
    /// </summary>
    /// <exception cref="FormatException">A '%' without two hex digits, or bytes that are not UTF-8.</exception>
    public static string UrlUnescape(string text)
    {
        if (text.AsSpan().IndexOfAny('%', '+') < 0) return text;
        try
        {
            var bytes = new List<byte>(text.Length);
            int literalStart = 0;
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (c != '+' && c != '%') continue;
                AddUtf8(bytes, text.AsSpan(literalStart, i - literalStart));
                if (c == '+')
                {
                    bytes.Add(0x20);
                }
                else
                {
                    int hi = i + 1 < text.Length ? HexValue(text[i + 1]) : -1;
                    int lo = i + 2 < text.Length ? HexValue(text[i + 2]) : -1;
                    if (hi < 0 || lo < 0) throw new FormatException($"Bad escape at index {i}.");
                    bytes.Add((byte)(hi << 4 | lo));
                    i += 2;
                }
                literalStart = i + 1;
            }
            AddUtf8(bytes, text.AsSpan(literalStart));
            return s_strictUtf8.GetString(bytes.ToArray());
        }
        catch (ArgumentException e) when (e is DecoderFallbackException or EncoderFallbackException)
        {
            throw new FormatException("The escaped text is not valid UTF-8: " + e.Message, e);
        }
    }

    private static void AddUtf8(List<byte> bytes, ReadOnlySpan<char> literal)
    {
        if (literal.IsEmpty) return;
        byte[] utf8 = s_strictUtf8.GetBytes(literal.ToArray());
        bytes.AddRange(utf8);
    }

    private static char HexDigit(int v) => (char)(v < 10 ? '0' + v : 'a' + v - 10);

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
