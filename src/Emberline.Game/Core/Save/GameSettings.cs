using System.Text.Json;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;

namespace Emberline.Game.Core.Save;

/// <summary>
/// Settings of the game itself, read from settings.json in the data folder. A missing file is
/// written with the defaults; a file that cannot be read, or a value that is unusable, falls back
/// to the defaults with a log line and leaves the file for the player to mend.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";
    public const int SaveKeyLength = 14;

    private static GameSettings? s_current;

    static GameSettings() => EngineRuntime.AddResetHook(() => s_current = null);

    /// <summary>The 14-character key the saved records are scrambled with. Printable ASCII only.</summary>
    public string SaveScrambleKey { get; init; } = "EmbR7q!Xv2#Lp9";

    /// <summary>The code library named in the saved records' stream.</summary>
    public string SaveLibraryName { get; init; } = "Emberline.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The developer prompt's code that erases every saved record (lowercase letters).</summary>
    public string DeveloperCode { get; init; } = "emberwipe";

    public static GameSettings Defaults { get; } = new();

    /// <summary>The settings of the current data folder, read on first use.</summary>
    public static GameSettings Current => s_current ??= LoadOrCreate(DataPaths.DataFolder);

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    public static GameSettings LoadOrCreate(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(path, JsonSerializer.Serialize(Defaults, s_json) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not write the default game settings: " + e.Message);
            }
            return Defaults;
        }

        GameSettings? read;
        try
        {
            read = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), s_json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Game settings file {path} is unreadable, using the defaults: {e.Message}");
            return Defaults;
        }
        if (read is null)
        {
            Log.Error($"Game settings file {path} is empty, using the defaults.");
            return Defaults;
        }
        return read.Checked(path);
    }

    /// <summary>Replaces each unusable value by its default, with a log line.</summary>
    private GameSettings Checked(string path)
    {
        GameSettings result = this;
        if (!IsUsableKey(SaveScrambleKey))
        {
            Log.Error($"Game settings {path}: {nameof(SaveScrambleKey)} must be {SaveKeyLength} printable ASCII characters; using the default.");
            result = result with { SaveScrambleKey = Defaults.SaveScrambleKey };
        }
        if (!IsUsableLibraryName(SaveLibraryName))
        {
            Log.Error($"Game settings {path}: {nameof(SaveLibraryName)} must be a non-empty name without control characters; using the default.");
            result = result with { SaveLibraryName = Defaults.SaveLibraryName };
        }
        if (!IsUsableDeveloperCode(DeveloperCode))
        {
            Log.Error($"Game settings {path}: {nameof(DeveloperCode)} must be lowercase letters; using the default.");
            result = result with { DeveloperCode = Defaults.DeveloperCode };
        }
        return result;
    }

    internal static bool IsUsableDeveloperCode(string? code)
    {
        if (string.IsNullOrEmpty(code)) return false;
        foreach (char c in code)
            if (c is < 'a' or > 'z') return false;
        return true;
    }

    // Printable ASCII keeps every scrambled Base64 character in ASCII, so it survives UTF-8.
    internal static bool IsUsableKey(string? key)
    {
        if (key is null || key.Length != SaveKeyLength) return false;
        foreach (char c in key)
            if (c < 0x20 || c > 0x7E) return false;
        return true;
    }

    internal static bool IsUsableLibraryName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        foreach (char c in name)
            if (char.IsControl(c) || char.IsSurrogate(c)) return false;
        return true;
    }
}
