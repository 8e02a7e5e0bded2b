using System.Text;
using Emberline.Engine.Platform;

namespace Emberline.Engine.Storage;

// Whether the data folder can hold the preferences at all, and how saves have fared since.
public static partial class Prefs
{
    private const string ProbeFileName = "write-probe.tmp";

    /// <summary>Why nothing can be saved in the data folder (found at start-up), or null when it can.</summary>
    public static string? UnwritableReason { get; private set; }

    public static bool IsWritable => UnwritableReason is null;

    /// <summary>Saves that failed since the last one that worked.</summary>
    public static int FailedSaves { get; private set; }

    /// <summary>Saves that failed in this run.</summary>
    public static int TotalFailedSaves { get; private set; }

    public static string? LastSaveError { get; private set; }

    /// <summary>The folder was writable at start-up and the last save, if any, worked.</summary>
    public static bool IsSaving => s_folder is not null && IsWritable && FailedSaves == 0;

    /// <summary>
    /// Writes, reads back and removes a small file in <paramref name="folder"/> (creating the folder
    /// if needed). Null when that works and the preference files could be replaced; else the reason.
    /// </summary>
    public static string? ProbeFolder(string folder)
    {
        if (File.Exists(folder)) return $"{folder} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{folder} cannot be created ({e.Message})";
        }
        foreach (string name in (ReadOnlySpan<string>)[FileName, BackupFileName, FileName + ".tmp"])
            if (Directory.Exists(Path.Combine(folder, name))) return $"{name} in {folder} is a folder";

        string probe = Path.Combine(folder, ProbeFileName);
        byte[] written = Encoding.ASCII.GetBytes("emberline write probe\n");
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(written);
            }
            if (!File.ReadAllBytes(probe).AsSpan().SequenceEqual(written)) return $"a file written in {folder} does not read back the same";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{folder} cannot be written ({e.Message})";
        }
        finally
        {
            TryDelete(probe);
        }
    }

    // Left by a write that was cut short; the file they were meant to replace is still in place.
    private static void RemoveStaleTemporaryFiles(string folder)
    {
        if (!Directory.Exists(folder)) return;
        int removed = 0;
        try
        {
            foreach (string tmp in Directory.EnumerateFiles(folder, "*.tmp"))
                if (TryDelete(tmp)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (removed > 0) Log.Info($"Removed {removed} unfinished temporary file{(removed == 1 ? "" : "s")} from the data folder.");
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
