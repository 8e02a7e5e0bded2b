using System.Globalization;
using System.Text;
using Emberline.Engine.Platform;

namespace Emberline.Engine.Storage;

/// <summary>
/// Typed key-value preferences kept in prefs.txt in the data folder. Writes are atomic (temporary
/// file, flushed, renamed over the old one) and the previous good file is kept as prefs.bak. A
/// damaged file falls back to the backup, else to empty; nothing here throws into the game.
/// Changes are written by <see cref="Save"/>, and by the loop about once a second when there are any.
/// </summary>
public static class Prefs
{
    private const string Header = "emberline-prefs 1";
    private const string FileName = "prefs.txt";

    private enum Kind : byte { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private static readonly Dictionary<string, Entry> s_entries = new(StringComparer.Ordinal);
    private static string? s_folder;
    private static bool s_dirty;
    private static float s_lastFlush;

    public static string? FilePath => s_folder is null ? null : Path.Combine(s_folder, FileName);
    public static string? BackupPath => s_folder is null ? null : Path.Combine(s_folder, "prefs.bak");

    public static bool IsDirty => s_dirty;

    /// <summary>Loads the store of <paramref name="folder"/>; null keeps it in memory only.</summary>
    public static void Open(string? folder)
    {
        s_entries.Clear();
        s_dirty = false;
        s_folder = folder;
        if (folder is null) return;
        string path = FilePath!;
        if (File.Exists(path))
        {
            if (TryLoad(path)) return;
            Log.Error("Preferences file is damaged; using the backup.");
        }
        string backup = BackupPath!;
        if (File.Exists(backup))
        {
            if (TryLoad(backup))
            {
                s_dirty = true;
                return;
            }
            Log.Error("Preferences backup is damaged too; starting with empty preferences.");
        }
        s_entries.Clear();
    }

    public static bool HasKey(string key) => s_entries.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (s_entries.Remove(key)) s_dirty = true;
    }

    public static void DeleteAll()
    {
        if (s_entries.Count == 0) return;
        s_entries.Clear();
        s_dirty = true;
    }

    public static int GetInt(string key, int defaultValue = 0)
        => s_entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => s_entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => s_entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0f, value ?? ""));

    private static void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (s_entries.TryGetValue(key, out Entry old) && old.Equals(e)) return;
        s_entries[key] = e;
        s_dirty = true;
    }

    /// <summary>Writes the store now if anything changed. Returns false when the write failed.</summary>
    public static bool Save()
    {
        if (!s_dirty || s_folder is null) return true;
        try
        {
            Directory.CreateDirectory(s_folder);
            string path = FilePath!;
            string tmp = path + ".tmp";
            byte[] bytes = Encoding.UTF8.GetBytes(Serialize());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Replace(tmp, path, BackupPath!, ignoreMetadataErrors: true);
            else File.Move(tmp, path);
            s_dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not save preferences: " + e.Message);
            return false;
        }
    }

    /// <summary>Called by the loop: writes pending changes at most once a second.</summary>
    internal static void FlushIfDue(float realtime)
    {
        if (!s_dirty || realtime - s_lastFlush < 1f) return;
        s_lastFlush = realtime;
        Save();
    }

    internal static string Serialize()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        var keys = new List<string>(s_entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            Entry e = s_entries[key];
            switch (e.Kind)
            {
                case Kind.Int:
                    sb.Append("i\t").Append(Escape(key)).Append('\t').Append(e.Int.ToString(CultureInfo.InvariantCulture));
                    break;
                case Kind.Float:
                    // Bits, so that every float (and NaN payload) comes back exactly.
                    sb.Append("f\t").Append(Escape(key)).Append('\t').Append(BitConverter.SingleToInt32Bits(e.Float).ToString("x8", CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append("s\t").Append(Escape(key)).Append('\t').Append(Escape(e.Text!));
                    break;
            }
            sb.Append('\n');
        }
        string body = sb.ToString();
        return body + "end\t" + keys.Count.ToString(CultureInfo.InvariantCulture) + "\t" + Fnv(body).ToString("x8", CultureInfo.InvariantCulture) + "\n";
    }

    private static bool TryLoad(string path)
    {
        try
        {
            string text = File.ReadAllText(path, Encoding.UTF8);
            var parsed = Parse(text);
            if (parsed is null) return false;
            s_entries.Clear();
            foreach (var kv in parsed) s_entries[kv.Key] = kv.Value;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Log.Error("Could not read preferences: " + e.Message);
            return false;
        }
    }

    private static Dictionary<string, Entry>? Parse(string text)
    {
        if (!text.StartsWith(Header + "\n", StringComparison.Ordinal)) return null;
        int endAt = text.LastIndexOf("end\t", StringComparison.Ordinal);
        if (endAt < 0 || (endAt > 0 && text[endAt - 1] != '\n')) return null;
        string body = text[..endAt];
        string[] trailer = text[endAt..].TrimEnd('\n').Split('\t');
        if (trailer.Length != 3) return null;
        if (!int.TryParse(trailer[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)) return null;
        if (!uint.TryParse(trailer[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hash) || hash != Fnv(body)) return null;

        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string[] lines = body.Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            string[] f = line.Split('\t');
            if (f.Length != 3) return null;
            string? key = Unescape(f[1]);
            if (key is null) return null;
            switch (f[0])
            {
                case "i" when int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int iv):
                    result[key] = new Entry(Kind.Int, iv, 0f, null);
                    break;
                case "f" when int.TryParse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int bits):
                    result[key] = new Entry(Kind.Float, 0, BitConverter.Int32BitsToSingle(bits), null);
                    break;
                case "s" when Unescape(f[2]) is { } sv:
                    result[key] = new Entry(Kind.Text, 0, 0f, sv);
                    break;
                default:
                    return null;
            }
        }
        return result.Count == count ? result : null;
    }

    private static string Escape(string s)
    {
        if (s.AsSpan().IndexOfAny("\\\t\n\r") < 0) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (char c in s)
        {
            sb.Append(c switch
            {
                '\\' => "\\\\",
                '\t' => "\\t",
                '\n' => "\\n",
                '\r' => "\\r",
                _ => c.ToString(),
            });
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

    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (char c in s)
        {
            h = (h ^ (c & 0xFFu)) * 16777619;
            h = (h ^ (uint)(c >> 8)) * 16777619;
        }
        return h;
    }

    internal static void Reset()
    {
        s_entries.Clear();
        s_folder = null;
        s_dirty = false;
        s_lastFlush = 0f;
    }
}
