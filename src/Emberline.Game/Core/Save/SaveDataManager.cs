using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Core.Save;

/// <summary>
/// Keeps the player's two saved records in memory, loads them from the preferences at creation
/// and writes them back, encoded, whenever another part of the game asks. Other parts change the
/// records' fields directly, then call <see cref="SaveData"/> or <see cref="SaveSingle"/>.
/// </summary>
public sealed partial class SaveDataManager : Component
{
    /// <summary>Which record to save; the name of each value is its preference key.</summary>
    public enum SaveDataTypes
    {
        SavedData_Levels = 0,
        SavedData_Settings = 1,
        SavedData_Analytics = 2,
    }

    static SaveDataManager() => EngineRuntime.AddResetHook(() => Instance = null);

    public static SaveDataManager? Instance { get; private set; }

    public SettingsStore PlayerSettings = SettingsStore.CreateDefault();
    public AnalyticsStore PlayerAnalytics = new();

    /// <summary>Texts at least this long are scrambled only at every n-th character.</summary>
    public int IterationLimit = 500;

    /// <summary>The scramble key; taken from the game settings unless the scene sets one.</summary>
    public string EncryptionKey = "";

    /// <summary>The library named in the stored stream; from the game settings unless set.</summary>
    public string LibraryName = "";

    protected override void Awake()
    {
        ResolveCodecSettings();
        if (Instance is not null && !Instance.IsDestroyed) return;
        Instance = this;
        // Loaded at creation rather than just before the first frame, so that every start-up
        // step, in whichever order the managers start, already sees the saved settings.
        LoadData();
    }

    private void ResolveCodecSettings()
    {
        GameSettings settings = GameSettings.Current;
        if (!GameSettings.IsUsableKey(EncryptionKey))
        {
            if (EncryptionKey.Length > 0) Log.Error("The save key set on the scene is unusable; using the game settings' key.", this);
            EncryptionKey = settings.SaveScrambleKey;
        }
        if (!GameSettings.IsUsableLibraryName(LibraryName))
        {
            if (LibraryName.Length > 0) Log.Error("The save library name set on the scene is unusable; using the game settings' name.", this);
            LibraryName = settings.SaveLibraryName;
        }
        if (RoundTrips(EncryptionKey, LibraryName)) return;

        // Records this pair writes would not read back: refuse whichever setting is at fault.
        bool libraryWorks = RoundTrips(GameSettings.Defaults.SaveScrambleKey, LibraryName);
        bool keyWorks = RoundTrips(EncryptionKey, GameSettings.Defaults.SaveLibraryName);
        if (!libraryWorks || keyWorks)
        {
            Log.Warning($"The save setting {nameof(GameSettings.SaveLibraryName)} \"{LibraryName}\" writes records the game cannot read back; using the default.", this);
            LibraryName = GameSettings.Defaults.SaveLibraryName;
        }
        if (!keyWorks || !RoundTrips(EncryptionKey, LibraryName))
        {
            Log.Warning($"The save setting {nameof(GameSettings.SaveScrambleKey)} writes records the game cannot read back; using the default.", this);
            EncryptionKey = GameSettings.Defaults.SaveScrambleKey;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Replaces both records with the stored ones; an absent record becomes the default. Each
    /// record loads on its own: a damaged one keeps the values it had and never stops the other.
    /// </summary>
    public void LoadData()
    {
        _unreadableSources.Clear();
        PlayerSettings = LoadRecord(SaveDataTypes.SavedData_Settings, SettingsStore.CreateDefault(), PlayerSettings);
        PlayerAnalytics = LoadRecord(SaveDataTypes.SavedData_Analytics, new AnalyticsStore(), PlayerAnalytics);
        // Files holding a copy that could not be read are kept before anything replaces them; the
        // older one first, so that the newer sorts as newer when a restored key looks for them.
        if (_unreadableSources.Contains(Prefs.BackupFileName)) Prefs.KeepAsideUnreadable(Prefs.BackupFileName);
        if (_unreadableSources.Contains(Prefs.FileName)) Prefs.KeepAsideUnreadable(Prefs.FileName);
    }

    public void SaveData()
    {
        SaveSingle(SaveDataTypes.SavedData_Settings);
        SaveSingle(SaveDataTypes.SavedData_Analytics);
    }

    /// <summary>
    /// Writes both records and the miles driven to disk at once, for moments whose progress must
    /// survive a crash (a job completed or failed). One atomic write of the preferences file.
    /// </summary>
    public void SaveProgress()
    {
        SaveData();
        VehicleManager.Instance?.StoreDriveDistance();
        Prefs.Save();
    }

    /// <summary>Writes one record; <see cref="SaveDataTypes.SavedData_Levels"/> has none and writes nothing.</summary>
    public void SaveSingle(SaveDataTypes selectedSave)
    {
        object? record = selectedSave switch
        {
            SaveDataTypes.SavedData_Settings => PlayerSettings,
            SaveDataTypes.SavedData_Analytics => PlayerAnalytics,
            _ => null,
        };
        if (record is null) return;
        string encoded = EncryptData(record);
        if (encoded.Length > 0) SaveEncryptedString(selectedSave, encoded);
    }

    /// <summary>Erases every preference of the game, not only the saved records, and stores fresh defaults.</summary>
    public void DeleteSaveData()
    {
        Log.Info("Clearing all saved data!");
        Prefs.DeleteAll();
        LoadData();
        SaveData();
    }

    public void SaveEncryptedString(SaveDataTypes keyName, string data) => Prefs.SetString(keyName.ToString(), data);

    private readonly List<StoredCopy> _copies = new();
    private readonly List<string> _unreadableSources = new();

    /// <summary>
    /// The newest stored copy of the record that reads back: the one in use, else prefs.bak's, else
    /// one kept aside earlier (a restored key makes those readable again). Files whose copy could not
    /// be read are noted in <see cref="_unreadableSources"/>. Nothing readable: the record keeps the
    /// values it had.
    /// </summary>
    private T LoadRecord<T>(SaveDataTypes key, T fallback, T current) where T : class
    {
        string name = key.ToString();
        string stored = Prefs.GetString(name);
        if (stored.Length == 0) return fallback;
        if (TryDecrypt(stored, fallback, out T loaded)) return loaded;

        _copies.Clear();
        Prefs.GetStoredCopies(name, _copies);
        StoredCopy? found = null;
        foreach (StoredCopy copy in _copies)
        {
            bool readable = copy.Text != stored && TryDecrypt(copy.Text, fallback, out loaded);
            if (readable)
            {
                found = copy;
                break;
            }
            _unreadableSources.Add(copy.Source);
        }
        if (found is { } use)
        {
            Log.Warning($"{name}: the copy in use could not be read; using the readable copy from {use.Source}.", this);
            Prefs.SetString(name, use.Text);
            return loaded;
        }
        Log.Warning($"{name}: no stored copy could be read; keeping the values in memory.", this);
        return current;
    }
}
