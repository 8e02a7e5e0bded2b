using System.Globalization;
using Emberline.Engine.Platform;
using Emberline.Engine.Time;

namespace Emberline.Engine.Storage;

/// <summary>One stored text of a key and the file it came from ("prefs.txt", "prefs.bak" or a file kept aside).</summary>
public readonly record struct StoredCopy(string Source, string Text);

// Per-entry recovery from the backup and the files kept aside, and keeping unreadable files.
public static partial class Prefs
{
    public const string AsidePrefix = "prefs-unreadable-";
    public const int AsideFilesKept = 5;

    private static PrefsFile? s_primary;
    private static PrefsFile? s_backup;
    private static List<PrefsFile>? s_aside;

    // prefs.txt on disk is not a good copy, so the next save must not rotate it into the backup.
    private static bool s_primaryDamaged;

    private static readonly HashSet<string> s_keptSources = new(StringComparer.Ordinal);
    private static readonly List<string> s_keptAside = new();
    private static readonly Queue<string> s_notices = new();

    /// <summary>Entries of this run's load that came from prefs.bak because prefs.txt had lost them.</summary>
    public static int EntriesFromBackup { get; private set; }

    /// <summary>What the start-up load found wrong with prefs.txt, as logged; null when it was read whole (or was absent with no backup).</summary>
    public static string? DamageFound { get; private set; }

    /// <summary>Names of the files kept aside in this run.</summary>
    public static IReadOnlyCollection<string> KeptAside => s_keptAside;

    /// <summary>Takes the next message for the player about saved data (a file kept aside), if any.</summary>
    public static bool TryTakeNotice(out string text) => s_notices.TryDequeue(out text!);

    private static void Load(PrefsFile primary, PrefsFile backup)
    {
        s_primary = primary;
        s_backup = backup;
        foreach (var kv in primary.Entries) s_entries[kv.Key] = kv.Value;
        if (primary.Intact)
        {
            // The backup is replaced at the next save; what it could not give back is kept first.
            if (backup.LostEntries > 0) KeepAside(backup, notify: false);
            return;
        }
        if (!primary.Exists && !backup.Exists) return;

        // The newest readable copy of each entry: prefs.txt's, else the backup's.
        var fromBackup = new List<string>();
        foreach (var kv in backup.Entries)
        {
            if (s_entries.ContainsKey(kv.Key)) continue;
            s_entries[kv.Key] = kv.Value;
            fromBackup.Add(kv.Key);
        }
        fromBackup.Sort(StringComparer.Ordinal);
        EntriesFromBackup = fromBackup.Count;
        s_primaryDamaged = primary.Exists;
        // Write the recovered whole back to prefs.txt soon.
        s_dirty = true;

        string what = primary.Exists ? $"{FileName} {primary.Problem}" : $"{FileName} is missing";
        string read = $"{primary.Entries.Count} entr{(primary.Entries.Count == 1 ? "y" : "ies")} read from it";
        string backupPart = fromBackup.Count > 0
            ? $"{fromBackup.Count} from {BackupFileName} ({string.Join(", ", fromBackup)})"
            : backup.Exists ? $"none from {BackupFileName}" + (backup.Intact ? "" : $", which {backup.Problem}") : $"no {BackupFileName} to recover from";
        DamageFound = $"Preferences: {what}; {read}, {backupPart}.";
        Log.Warning(DamageFound);

        // The older first, so that the newer sorts as newer.
        if (backup.LostEntries > 0) KeepAside(backup, notify: false);
        if (primary.LostEntries > 0) KeepAside(primary, notify: true);
    }

    /// <summary>
    /// Every stored copy of the text entry <paramref name="key"/>, newest first: prefs.txt's and
    /// prefs.bak's as read at start-up, then those of the files kept aside, newest first.
    /// </summary>
    public static void GetStoredCopies(string key, List<StoredCopy> into)
    {
        Add(s_primary, key, into);
        Add(s_backup, key, into);
        if (s_folder is null) return;
        s_aside ??= ReadAsideFiles(s_folder);
        foreach (PrefsFile f in s_aside) Add(f, key, into);

        static void Add(PrefsFile? f, string key, List<StoredCopy> into)
        {
            if (f is not null && f.Entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Text && e.Text!.Length > 0)
                into.Add(new StoredCopy(f.Name, e.Text));
        }
    }

    /// <summary>
    /// Keeps prefs.txt or prefs.bak as read at start-up in a file of its own, before a record in it that
    /// could not be read is written over. Once per file and run; the player is told through a notice.
    /// </summary>
    public static void KeepAsideUnreadable(string source)
    {
        PrefsFile? f = source == FileName ? s_primary : source == BackupFileName ? s_backup : null;
        if (f is not null) KeepAside(f, notify: true);
    }

    private static void KeepAside(PrefsFile file, bool notify)
    {
        if (s_folder is null || file.Bytes is null || file.Bytes.Length == 0) return;
        if (!s_keptSources.Add(file.Name)) return;
        if (AlreadyKept(s_folder, file.Bytes) is { } earlier)
        {
            Log.Info($"Preferences: {file.Name} could not be read in full; it is kept already as {earlier}.");
            return;
        }
        string name = AsideName(s_folder);
        try
        {
            File.WriteAllBytes(Path.Combine(s_folder, name), file.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: {file.Name} could not be read in full and could not be kept aside either: {e.Message}");
            return;
        }
        s_keptAside.Add(name);
        Log.Warning($"Preferences: {file.Name} could not be read in full; it was kept as {name}.");
        if (notify) s_notices.Enqueue($"Your saved progress could not be read; it was kept as {name}");
        PruneAsideFiles(s_folder);
    }

    // A file left unread for several starts is kept once.
    private static string? AlreadyKept(string folder, byte[] bytes)
    {
        foreach (string name in AsideFiles(folder))
        {
            try
            {
                string path = Path.Combine(folder, name);
                if (new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static string AsideName(string folder)
    {
        string stamp = AsidePrefix + Clock.LocalDate.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = stamp + ".txt";
        for (int n = 2; File.Exists(Path.Combine(folder, name)); n++) name = stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
        return name;
    }

    /// <summary>The files kept aside in <paramref name="folder"/>, oldest first.</summary>
    public static List<string> AsideFiles(string folder)
    {
        var names = new List<string>();
        try
        {
            foreach (string path in Directory.EnumerateFiles(folder, AsidePrefix + "*.txt")) names.Add(Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        names.Sort(static (a, b) => string.CompareOrdinal(SortKey(a), SortKey(b)));
        return names;
    }

    // "prefs-unreadable-20261225-071500-3.txt" → "20261225-071500 000003".
    private static string SortKey(string name)
    {
        string core = name[AsidePrefix.Length..^4];
        int dash = core.Length > 15 ? core.IndexOf('-', 15) : -1;
        if (dash < 0) return core + " 000001";
        return int.TryParse(core.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? core[..dash] + " " + n.ToString("000000", CultureInfo.InvariantCulture)
            : core;
    }

    private static void PruneAsideFiles(string folder)
    {
        List<string> names = AsideFiles(folder);
        for (int i = 0; i < names.Count - AsideFilesKept; i++) TryDelete(Path.Combine(folder, names[i]));
        s_aside = null;
    }

    private static List<PrefsFile> ReadAsideFiles(string folder)
    {
        List<string> names = AsideFiles(folder);
        var files = new List<PrefsFile>(names.Count);
        for (int i = names.Count - 1; i >= 0; i--) files.Add(PrefsFile.Read(Path.Combine(folder, names[i])));
        return files;
    }

    private static void ResetRecovery()
    {
        s_primary = null;
        s_backup = null;
        s_aside = null;
        s_primaryDamaged = false;
        s_keptSources.Clear();
        s_keptAside.Clear();
        s_notices.Clear();
        EntriesFromBackup = 0;
        DamageFound = null;
    }
}
