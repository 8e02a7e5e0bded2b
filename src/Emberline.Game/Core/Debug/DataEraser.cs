using Emberline.Engine.Platform;
using Emberline.Engine.Storage;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Debug;

/// <summary>Erases every saved record and preference, after keeping a copy of the data folder's files aside.</summary>
public static class DataEraser
{
    public const string KeptAsidePrefix = "erased-";

    /// <summary>Copies the data folder's own files (not its subfolders) into a new folder beside them; null when that failed.</summary>
    public static string? KeepCopyAside(string folder, long stamp)
    {
        try
        {
            if (!Directory.Exists(folder)) return null;
            string target = Path.Combine(folder, KeptAsidePrefix + stamp.ToString(System.Globalization.CultureInfo.InvariantCulture));
            int n = 1;
            while (Directory.Exists(target)) target = Path.Combine(folder, KeptAsidePrefix + stamp + "-" + n++);
            Directory.CreateDirectory(target);
            foreach (string file in Directory.GetFiles(folder))
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not keep a copy of the saved data aside, nothing was erased: " + e.Message);
            return null;
        }
    }

    /// <summary>The copy first; without it nothing is erased.</summary>
    public static bool EraseAll(string folder, long stamp)
    {
        Prefs.Save();
        string? copy = KeepCopyAside(folder, stamp);
        if (copy is null) return false;
        Log.Info("Saved data copied to " + copy + " before erasing.");
        if (SaveDataManager.Instance is { } save) save.DeleteSaveData();
        Prefs.DeleteAll();
        Prefs.Save();
        return true;
    }
}
