/*
 * Checks the save manager's life cycle against the preference store: first launch, save and
 * reload, single saves, deletion, recovery after damage, a second manager, and the configured
 * scramble key. Each test opens a headless host first and then creates the manager, which loads
 * whatever is stored at that moment, so files and preferences must be in place before that call.
 * Where a test decodes stored text with DecryptString, the object passed along differs from the
 * expected result, so a match can only come from the text.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Save;
using C = Emberline.Game.Core.Flow.GameManager.ControlMethods;

namespace Emberline.Game.Tests.Core.Save;

public sealed class SaveDataManagerTests
{
    private const string SettingsKey = "SavedData_Settings";
    private const string AnalyticsKey = "SavedData_Analytics";

    [Fact]
    public void FirstLaunchHasDefaultRecordsAndWritesNothing()
    {
        using var host = new HeadlessHost();
        var errors = SaveFixtures.CaptureErrors();

        SaveDataManager manager = SaveFixtures.NewManager();

        Assert.Same(manager, SaveDataManager.Instance);
        Assert.Empty(errors);
        SettingsStore s = manager.PlayerSettings;
        Assert.Equal((true, true, C.Joystick, true, 17f), (s.SoundEnabled, s.MusicEnabled, s.ControlMethod, s.IsRightHanded, s.RotationSensitivity));
        // GetUninitializedObject skips constructors and field initialisers, leaving every field
        // zero. Setting one field to 1 then states the full default record: one level unlocked and
        // nothing else counted. Comparing with new AnalyticsStore() would not notice a changed
        // default.
        var expected = (AnalyticsStore)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(AnalyticsStore));
        expected.TotalLevelsUnlocked = 1;
        SaveFixtures.AssertSameFields(expected, manager.PlayerAnalytics);
        // Loading alone must not store the defaults; both keys have to be absent.
        Assert.False(Prefs.HasKey(SettingsKey) || Prefs.HasKey(AnalyticsKey));
    }

    [Fact]
    public void SavedRecordsComeBackInTheNextRun()
    {
        // The random name keeps concurrent or earlier runs from sharing a save folder.
        string folder = Path.Combine(Path.GetTempPath(), "emberline-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = SaveFixtures.Filled<SettingsStore>(7);
            var analytics = SaveFixtures.Filled<AnalyticsStore>(7);
            using (var host = new HeadlessHost(dataFolder: folder))
            {
                SaveDataManager manager = SaveFixtures.NewManager();
                manager.PlayerSettings = settings;
                manager.PlayerAnalytics = analytics;
                manager.SaveData();
                // The first run is shut down and its host disposed before the second host opens
                // the same folder, so the records have to come back through what was stored there.
                EngineLoop.Shutdown();
            }
            using (var host = new HeadlessHost(dataFolder: folder))
            {
                SaveDataManager manager = SaveFixtures.NewManager();
                SaveFixtures.AssertSameFields(settings, manager.PlayerSettings);
                SaveFixtures.AssertSameFields(analytics, manager.PlayerAnalytics);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void SaveSingleWritesOnlyTheChosenRecord()
    {
        using var host = new HeadlessHost();
        SaveDataManager manager = SaveFixtures.NewManager();

        // SavedData_Levels has no record behind it: the call must neither mark the store as
        // changed nor create a key.
        manager.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Levels);
        Assert.False(Prefs.IsDirty);
        Assert.False(Prefs.HasKey("SavedData_Levels"));

        manager.PlayerSettings.RotationSensitivity = 25f;
        manager.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Settings);
        Assert.False(Prefs.HasKey(AnalyticsKey));
        // The defaults passed in hold a sensitivity of 17, so reading 25 proves the value was
        // stored.
        Assert.Equal(25f, manager.DecryptString(Prefs.GetString(SettingsKey), SettingsStore.CreateDefault()).RotationSensitivity);

        manager.PlayerAnalytics.TotalJobsCompleted = 4;
        manager.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Analytics);
        Assert.Equal(4, manager.DecryptString(Prefs.GetString(AnalyticsKey), new AnalyticsStore()).TotalJobsCompleted);
    }

    [Fact]
    public void DeleteSaveDataErasesEveryPreferenceAndStoresFreshDefaults()
    {
        using var host = new HeadlessHost();
        SaveDataManager manager = SaveFixtures.NewManager();
        manager.PlayerAnalytics = SaveFixtures.Filled<AnalyticsStore>();
        manager.PlayerSettings = SaveFixtures.Filled<SettingsStore>();
        manager.SaveData();
        // These two preferences belong to neither record; their absence afterwards shows that the
        // whole store is erased, not just the two save keys.
        Prefs.SetFloat("DriveDistance", 12.5f);
        Prefs.SetInt("CameraAngle", 2);
        var lines = new List<string>();
        Log.MessageReceived += (message, _, _) => lines.Add(message);

        manager.DeleteSaveData();

        Assert.Contains("Clearing all saved data!", lines);
        Assert.False(Prefs.HasKey("DriveDistance") || Prefs.HasKey("CameraAngle"));
        SaveFixtures.AssertSameFields(SettingsStore.CreateDefault(), manager.PlayerSettings);
        SaveFixtures.AssertSameFields(new AnalyticsStore(), manager.PlayerAnalytics);
        // Filled records are passed in here, so defaults can only come from text that was freshly
        // stored after the deletion.
        SaveFixtures.AssertSameFields(SettingsStore.CreateDefault(), manager.DecryptString(Prefs.GetString(SettingsKey), SaveFixtures.Filled<SettingsStore>()));
        SaveFixtures.AssertSameFields(new AnalyticsStore(), manager.DecryptString(Prefs.GetString(AnalyticsKey), SaveFixtures.Filled<AnalyticsStore>()));
    }

    // A damaged settings record must not cost the progress stored beside it: the load keeps it,
    // and the next save writes it back rather than defaults over it.
    [Fact]
    public void ProgressSurvivesADamagedSettingsRecordAndTheNextSave()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("Load data serialization failed!");
        var progress = SaveFixtures.Filled<AnalyticsStore>(9);
        SaveDataManager writer = SaveFixtures.NewManager();
        writer.PlayerAnalytics = progress;
        writer.SaveData();
        string stored = Prefs.GetString(SettingsKey);
        // Half of the stored text is lost, which makes the settings unreadable while the progress
        // text stays intact.
        Prefs.SetString(SettingsKey, stored[..(stored.Length / 2)]);
        // The writer has to go first, because a manager created while another is the Instance
        // stays inert and would load nothing.
        EngineObject.DestroyImmediate(writer.GameObject);

        SaveDataManager manager = SaveFixtures.NewManager();
        // The default is true, so false after the reload shows that the new save replaced the
        // damaged text.
        manager.PlayerSettings.IsRightHanded = false;
        manager.SaveData();
        manager.LoadData();

        SaveFixtures.AssertSameFields(progress, manager.PlayerAnalytics);
        Assert.False(manager.PlayerSettings.IsRightHanded);
    }

    [Fact]
    public void ALaterManagerStaysInert()
    {
        using var host = new HeadlessHost();
        SaveDataManager first = SaveFixtures.NewManager();
        first.PlayerAnalytics.TotalJobsCompleted = 3;
        first.SaveData();

        SaveDataManager second = SaveFixtures.NewManager();

        Assert.Same(first, SaveDataManager.Instance);
        // The stored record says 3, so 0 means that the second manager did not load it.
        Assert.Equal(0, second.PlayerAnalytics.TotalJobsCompleted);
        // Destroying the first manager clears Instance; the second one does not move up into its
        // place.
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(SaveDataManager.Instance);
    }

    [Fact]
    public void TheScrambleKeyComesFromTheGameSettingsFile()
    {
        using var host = new HeadlessHost();
        const string key = "Custom-Key_14!";
        // The file needs the host's data folder and must exist before the manager is created,
        // which is when the key is taken from it. In the $$ string only the doubled braces insert
        // a value; the single ones are JSON.
        File.WriteAllText(Path.Combine(host.DataFolder, GameSettings.FileName), $$"""{ "SaveScrambleKey": "{{key}}" }""");

        SaveDataManager manager = SaveFixtures.NewManager();
        string stored = manager.EncryptData(new AnalyticsStore { TotalJobsFailed = 2 });

        Assert.Equal(key, manager.EncryptionKey);
        // The file does not mention the library name, so that setting keeps its default.
        Assert.Equal(GameSettings.Defaults.SaveLibraryName, manager.LibraryName);
        byte[] written = SaveFixtures.Nrbf(SaveRecordFormats.Analytics, new AnalyticsStore { TotalJobsFailed = 2 });
        // Scrambling a second time with the same key restores the Base64 text, so decoding with
        // the custom key shows that the manager really used it.
        byte[] decoded = Convert.FromBase64String(SaveFixtures.Base64Of(stored, key));
        // The decoded bytes include the spare buffer behind the record, so only the record's own
        // length is compared.
        Assert.Equal(written, decoded[..written.Length]);
    }
}
