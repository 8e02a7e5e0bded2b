using System.Text;
using Emberline.Engine.Platform;

namespace Emberline.Engine.Storage;

/// <summary>
/// Typed key-value preferences kept in prefs.txt in the data folder. Writes are atomic (temporary
/// file, flushed, renamed over the old one) and the previous good file is kept as prefs.bak. Each
/// entry carries its own checksum, so damage costs only the entries it touches: those are taken
/// from the backup, and a file with unreadable entries is kept aside before anything replaces it.
/// Nothing here throws into the game. Changes are written by <see cref="Save"/>, and by the loop
/// about once a second when there are any.
/// </summary>
public static partial class Prefs
{
    public const string FileName = "prefs.txt";
    public const string BackupFileName = "prefs.bak";

    internal enum Kind : byte { Int, Float, Text }

    internal readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private static readonly Dictionary<string, Entry> s_entries = new(StringComparer.Ordinal);
    private static string? s_folder;
    private static bool s_dirty;
    private static float s_lastFlush;

    public static string? FilePath => s_folder is null ? null : Path.Combine(s_folder, FileName);
    public static string? BackupPath => s_folder is null ? null : Path.Combine(s_folder, BackupFileName);

    public static bool IsDirty => s_dirty;

    /// <summary>
    /// Each save waits until the file is on the disk before replacing the old one. Only tests that
    /// write thousands of files turn this off.
    /// </summary>
    public static bool WriteThrough { get; set; } = true;

    /// <summary>Loads the store of <paramref name="folder"/>; null keeps it in memory only.</summary>
    public static void Open(string? folder)
    {
        Reset();
        s_folder = folder;
        if (folder is null) return;
        RemoveStaleTemporaryFiles(folder);
        UnwritableReason = ProbeFolder(folder);
        if (UnwritableReason is not null) Log.Warning($"Progress cannot be saved in {folder}: {UnwritableReason}.");
        Load(PrefsFile.Read(FilePath!), PrefsFile.Read(BackupPath!));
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
        string path = FilePath!;
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(s_folder);
            byte[] bytes = Encoding.UTF8.GetBytes(Serialize());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: WriteThrough);
            }
            // A damaged prefs.txt must not become the backup: the backup may be the only good copy.
            if (File.Exists(path) && !s_primaryDamaged) File.Replace(tmp, path, BackupPath!, ignoreMetadataErrors: true);
            else File.Move(tmp, path, overwrite: true);
            s_primaryDamaged = false;
            s_dirty = false;
            if (FailedSaves > 0) Log.Info($"Preferences saved again after {FailedSaves} failed attempts.");
            FailedSaves = 0;
            LastSaveError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailedSaves++;
            TotalFailedSaves++;
            LastSaveError = e.Message;
            // Once per run: the loop retries every second and would fill the log. A folder already
            // reported at start-up as unwritable makes it no surprise.
            if (TotalFailedSaves == 1)
            {
                string line = "Could not save preferences: " + e.Message + " (further failures are counted, not logged)";
                if (IsWritable) Log.Error(line);
                else Log.Warning(line);
            }
            TryDelete(tmp);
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

    /// <summary>The last write of the run, with the count of failed ones when there were several.</summary>
    internal static void SaveOnQuit()
    {
        Save();
        if (TotalFailedSaves > 1) Log.Warning($"{TotalFailedSaves} saves of the preferences failed in this run.");
    }

    internal static string Serialize() => PrefsFile.Serialize(s_entries);

    internal static void Reset()
    {
        s_entries.Clear();
        s_folder = null;
        s_dirty = false;
        s_lastFlush = 0f;
        ResetRecovery();
        UnwritableReason = null;
        FailedSaves = 0;
        TotalFailedSaves = 0;
        LastSaveError = null;
        WriteThrough = true;
    }
}
