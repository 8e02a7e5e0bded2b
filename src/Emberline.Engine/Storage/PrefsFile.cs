using System.Globalization;
using System.Text;

namespace Emberline.Engine.Storage;

/// <summary>
/// One preferences file as read from disk: every entry that could be read, judged line by line,
/// and what was wrong with the rest. Reading never throws.
/// </summary>
internal sealed class PrefsFile
{
    public const string Header = "emberline-prefs 2";

    // Files written before each line carried its own checksum; their lines are judged by parsing.
    public const string OldHeader = "emberline-prefs 1";

    private static readonly UTF8Encoding s_lenientUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private PrefsFile(string name) => Name = name;

    public string Name { get; }

    /// <summary>Something is stored at the path (a file, or a folder where the file belongs).</summary>
    public bool Exists { get; private set; }

    /// <summary>The bytes read, kept so an unreadable copy can be set aside as it was; null when none could be read.</summary>
    public byte[]? Bytes { get; private set; }

    public Dictionary<string, Prefs.Entry> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>Every line read back, checksums included, and nothing else found.</summary>
    public bool Intact { get; private set; }

    /// <summary>Entries the file held that could not be read (at least 1 for a file of which nothing could be read).</summary>
    public int LostEntries { get; private set; }

    /// <summary>Why the file is not intact, for the log ("has 2 damaged entries").</summary>
    public string Problem { get; private set; } = "";

    public static PrefsFile Read(string path)
    {
        var f = new PrefsFile(Path.GetFileName(path));
        if (Directory.Exists(path))
        {
            f.Exists = true;
            f.Problem = "is a folder";
            return f;
        }
        if (!File.Exists(path)) return f;
        f.Exists = true;
        try
        {
            f.Bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            f.Problem = "cannot be read: " + e.Message;
            f.LostEntries = 1;
            return f;
        }
        f.Parse(s_lenientUtf8.GetString(f.Bytes));
        return f;
    }

    /// <summary>The file text of <paramref name="entries"/>: header, one line per entry with its own checksum, and the count and checksum of the whole.</summary>
    public static string Serialize(Dictionary<string, Prefs.Entry> entries)
    {
        var sb = new StringBuilder(64 + entries.Count * 64);
        sb.Append(Header).Append('\n');
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        var line = new StringBuilder(64);
        foreach (string key in keys)
        {
            Prefs.Entry e = entries[key];
            line.Clear();
            switch (e.Kind)
            {
                case Prefs.Kind.Int:
                    line.Append("i\t").Append(Escape(key)).Append('\t').Append(e.Int.ToString(CultureInfo.InvariantCulture));
                    break;
                case Prefs.Kind.Float:
                    // Bits, so that every float (and NaN payload) comes back exactly.
                    line.Append("f\t").Append(Escape(key)).Append('\t').Append(BitConverter.SingleToInt32Bits(e.Float).ToString("x8", CultureInfo.InvariantCulture));
                    break;
                default:
                    line.Append("s\t").Append(Escape(key)).Append('\t').Append(Escape(e.Text!));
                    break;
            }
            string text = line.ToString();
            sb.Append(text).Append('\t').Append(Hex(Fnv(text))).Append('\n');
        }
        string body = sb.ToString();
        return body + "end\t" + keys.Count.ToString(CultureInfo.InvariantCulture) + "\t" + Hex(Fnv(body)) + "\n";
    }

    private void Parse(string text)
    {
        if (text.Length == 0)
        {
            Problem = "is empty";
            return;
        }
        string[] lines = text.Split('\n');
        bool endsWithNewline = lines[^1].Length == 0;
        int last = endsWithNewline ? lines.Length - 2 : lines.Length - 1;
        bool old = lines[0] == OldHeader;
        bool headerOk = old || lines[0] == Header;

        // The checksum line counts only as the very last line, with the whole text before it hashed.
        int trailerCount = -1;
        bool trailerOk = false;
        int bodyEnd = last;
        // A last line that is no entry (no kind in front, fewer fields) is a damaged checksum line, not a lost entry.
        if (last >= 1 && LooksLikeChecksumLine(lines[last]))
        {
            bodyEnd = last - 1;
            string[] t = lines[last].Split('\t');
            int bodyLength = text.Length - lines[last].Length - (endsWithNewline ? 1 : 0);
            trailerOk = endsWithNewline && t.Length == 3 && t[0] == "end"
                && int.TryParse(t[1], NumberStyles.None, CultureInfo.InvariantCulture, out trailerCount)
                && t[1] == trailerCount.ToString(CultureInfo.InvariantCulture)
                && t[2] == Hex(Fnv(text.AsSpan(0, bodyLength)));
        }

        bool strayLines = false;
        // An unknown first line holding fields is an entry joined to a damaged header.
        if (!headerOk && lines[0].Contains('\t')) LostEntries++;
        for (int i = 1; i <= bodyEnd; i++)
        {
            string line = lines[i];
            if (line.Length == 0) { strayLines = true; continue; }
            if (TryParseLine(line, old, out string key, out Prefs.Entry entry) && !Entries.ContainsKey(key)) Entries[key] = entry;
            else LostEntries++;
        }
        if (trailerOk && trailerCount > Entries.Count) LostEntries = Math.Max(LostEntries, trailerCount - Entries.Count);
        if (Entries.Count == 0 && LostEntries == 0 && !(headerOk && trailerOk && trailerCount == 0)) LostEntries = 1;

        Intact = headerOk && trailerOk && !strayLines && LostEntries == 0 && trailerCount == Entries.Count;
        if (Intact) return;
        if (!headerOk && Entries.Count == 0) Problem = "is not a preferences file";
        else if (LostEntries > 0) Problem = LostEntries == 1 ? "has a damaged entry" : $"has {LostEntries} damaged entries";
        else if (!trailerOk) Problem = LooksLikeChecksumLine(lines[last]) ? "has a damaged checksum line" : "ends early (no checksum line)";
        else Problem = "is damaged";
    }

    private static bool LooksLikeChecksumLine(string line)
    {
        if (line.StartsWith("end\t", StringComparison.Ordinal)) return true;
        if (line.Length >= 1 && line[0] is 'i' or 'f' or 's' && (line.Length == 1 || line[1] == '\t')) return false;
        return line.AsSpan().Count('\t') <= 2;
    }

    private static bool TryParseLine(string line, bool old, out string key, out Prefs.Entry entry)
    {
        key = "";
        entry = default;
        string[] f = line.Split('\t');
        if (old)
        {
            if (f.Length != 3) return false;
        }
        else
        {
            // Each line carries the checksum of its own text, so a damaged line never passes for a good one.
            if (f.Length != 4) return false;
            if (f[3] != Hex(Fnv(line.AsSpan(0, line.Length - f[3].Length - 1)))) return false;
        }
        string? k = Unescape(f[1]);
        if (k is null) return false;
        key = k;
        switch (f[0])
        {
            case "i" when int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int iv):
                entry = new Prefs.Entry(Prefs.Kind.Int, iv, 0f, null);
                return true;
            case "f" when f[2].Length == 8 && int.TryParse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int bits):
                entry = new Prefs.Entry(Prefs.Kind.Float, 0, BitConverter.Int32BitsToSingle(bits), null);
                return true;
            case "s" when Unescape(f[2]) is { } sv:
                entry = new Prefs.Entry(Prefs.Kind.Text, 0, 0f, sv);
                return true;
            default:
                return false;
        }
    }

    private static string Escape(string s)
    {
        if (s.AsSpan().IndexOfAny("\\\t\n\r") < 0) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    private static string? Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) return null;
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                default: return null;
            }
        }
        return sb.ToString();
    }

    private static string Hex(uint h) => h.ToString("x8", CultureInfo.InvariantCulture);

    // FNV-1a over both bytes of every character: one changed character always changes it.
    private static uint Fnv(ReadOnlySpan<char> s)
    {
        uint h = 2166136261;
        foreach (char c in s)
        {
            h = (h ^ (c & 0xFFu)) * 16777619;
            h = (h ^ (uint)(c >> 8)) * 16777619;
        }
        return h;
    }
}
