/*
 * Works out the data folder afresh on each read, override first and then the platform's
 * convention; reading it creates nothing on disk, only EnsureDataFolder does.
 */
namespace Emberline.Engine.Platform;

/// <summary>Where settings, saves and logs live.</summary>
public static class DataPaths
{
    /// <summary>
    /// Null when no override is set; otherwise a full path, so later working directory changes
    /// don't move it.
    /// </summary>
    private static string? s_override;

    /// <summary>Sets the data folder explicitly (the --data option, tests).</summary>
    public static void Override(string? folder) => s_override = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(folder);

    /// <summary>$XDG_DATA_HOME/emberline, else ~/.local/share/emberline; the application-data folder on other systems.</summary>
    public static string DataFolder
    {
        get
        {
            if (s_override is not null) return s_override;
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                // A relative value is skipped, since it would tie the folder to the working
                // directory.
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "emberline");
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                return Path.Combine(home, ".local", "share", "emberline");
            }
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Emberline");
        }
    }

    public static void EnsureDataFolder()
    {
        // Succeeds quietly if the folder exists. I/O and access failures are only logged, so
        // callers get no sign of them.
        try { Directory.CreateDirectory(DataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Cannot create data folder: " + e.Message); }
    }
}
