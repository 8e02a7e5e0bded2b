/*
 * Stores damaged text for one of the two save records and checks that a refused record logs one
 * error and keeps its previous or default object while the other record still loads. The cases in
 * s_cases each build one damaged settings text, and the pieces Start, Method and Rest let a case
 * swap a single member or type. Tests that look at a first load store their text before
 * NewManager, because creating the manager loads it; the sweep reuses one manager and calls
 * LoadData for each text. Absent or empty text is the boundary: it gives defaults and no message.
 */
using Emberline.Engine.Storage;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using C = Emberline.Game.Core.Flow.GameManager.ControlMethods;

namespace Emberline.Game.Tests.Core.Save;

/// <summary>Damaged stored text never crashes the load and never costs the other record.</summary>
public sealed class SaveDamageTests
{
    private const string FailurePrefix = "Load data serialization failed! Reason: ";
    private const string SettingsKey = "SavedData_Settings";
    private const string AnalyticsKey = "SavedData_Analytics";

    private static byte[] GoodSettingsBytes() => SaveFixtures.Nrbf(SaveRecordFormats.Settings, SaveFixtures.Filled<SettingsStore>());

    /// <summary>
    /// Zeros fill the array up to size before encoding, imitating the spare buffer the game stores
    /// behind a record. Math.Max keeps a longer array whole, since Array.Resize would otherwise cut
    /// it and add damage the case did not ask for.
    /// </summary>
    private static string Padded(byte[] bytes, int size = 512)
    {
        Array.Resize(ref bytes, Math.Max(size, bytes.Length));
        return SaveFixtures.StoredText(bytes);
    }

    // A settings layout with one thing changed, written as the game writes records.
    private static string Variant(Func<SaveRecordLayout<SettingsStore>, SaveRecordLayout<SettingsStore>> members, string typeName = "SettingsStore")
        => Padded(SaveFixtures.Nrbf(members(new SaveRecordLayout<SettingsStore>(typeName, SettingsStore.CreateDefault)), SaveFixtures.Filled<SettingsStore>()));

    /// <summary>
    /// Members are appended in call order, so Rest(Method(Start(l))) gives the full settings
    /// layout. A case replaces one of the three pieces and leaves the others as they are.
    /// </summary>
    private static SaveRecordLayout<SettingsStore> Rest(SaveRecordLayout<SettingsStore> l) => l
        .Flag("IsRightHanded", r => r.IsRightHanded, (r, v) => r.IsRightHanded = v)
        .Float("RotationSensitivity", r => r.RotationSensitivity, (r, v) => r.RotationSensitivity = v);

    private static SaveRecordLayout<SettingsStore> Start(SaveRecordLayout<SettingsStore> l) => l
        .Flag("SoundEnabled", r => r.SoundEnabled, (r, v) => r.SoundEnabled = v)
        .Flag("MusicEnabled", r => r.MusicEnabled, (r, v) => r.MusicEnabled = v);

    private static SaveRecordLayout<SettingsStore> Method(SaveRecordLayout<SettingsStore> l, string enumType = "GameManager+ControlMethods")
        => l.Enum("ControlMethod", enumType, r => (int)r.ControlMethod, (r, v) => r.ControlMethod = (C)v);

    /// <summary>
    /// The texts sit behind delegates, so each is built only when its own test asks for it. Cases
    /// wrapped in Padded have a zero tail, so the reader meets zeros rather than the end of the
    /// data after the damaged part.
    /// </summary>
    private static readonly Dictionary<string, Func<string>> s_cases = new()
    {
        ["bad escape"] = () => "QUJD%zzRA",
        ["unfinished escape"] = () => SaveFixtures.StoredText(GoodSettingsBytes()) + "%4",
        ["escape of bytes that are not UTF-8"] = () => "%ff%fe%fd",
        ["not Base64 after unscrambling"] = () => SaveTextCodec.UrlEscape(SaveTextCodec.Scramble("*not Base64*", SaveFixtures.Key, 500)),
        ["another key"] = () => SaveFixtures.StoredText(GoodSettingsBytes(), key: "zzzzzzzzzzzzzz"),
        ["only zeros"] = () => Padded([]),
        ["header only"] = () => Padded(GoodSettingsBytes()[..17]),
        ["no end record"] = () => SaveFixtures.StoredText(GoodSettingsBytes()[..^1]),
        ["the other record"] = () => Padded(SaveFixtures.Nrbf(SaveRecordFormats.Analytics, new AnalyticsStore())),
        ["wrong class name"] = () => Variant(l => Rest(Method(Start(l))), "SettingStore"),
        ["wrong enumeration type"] = () => Variant(l => Rest(Method(Start(l), "GameManager+Other"))),
        ["missing member"] = () => Variant(l => Method(Start(l)).Flag("IsRightHanded", r => r.IsRightHanded, (r, v) => r.IsRightHanded = v)),
        ["an int where a flag belongs"] = () => Variant(l => Rest(Method(l.Int("SoundEnabled", _ => 1, (_, _) => { }).Flag("MusicEnabled", r => r.MusicEnabled, (r, v) => r.MusicEnabled = v)))),
        ["a plain int for the enumeration"] = () => Variant(l => Rest(Start(l).Int("ControlMethod", _ => 1, (_, _) => { }))),
        ["huge member count"] = () =>
        {
            byte[] b = GoodSettingsBytes();
            // Offset of the class record's member count: 17 header bytes, 6 for the library
            // record's type, id and one-byte name length, the library name, then 1 type byte, 4 id
            // bytes, 1 length byte and the 13 letters of the class name. The sum holds only while
            // the library name is ASCII and shorter than 128 bytes, so that its length fits one
            // byte.
            int countAt = 17 + 6 + SaveFixtures.Library.Length + 1 + 4 + 1 + "SettingsStore".Length;
            BitConverter.TryWriteBytes(b.AsSpan(countAt), int.MaxValue);
            return Padded(b);
        },
        ["huge string length"] = () =>
        {
            byte[] b = GoodSettingsBytes();
            // Byte 22, after the 17-byte header, the record type and the 4-byte library id, is the
            // length of the library name. Five bytes replace it: FF FF FF FF 07 carries 4 x 7 + 3
            // set bits in the 7-bit length encoding, which is int.MaxValue.
            byte[] patched = [.. b[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. b[23..]];
            return Padded(patched);
        },
        ["bytes after the end record"] = () => Padded([.. GoodSettingsBytes(), 0x01]),
        ["a second message after the end record"] = () => Padded([.. GoodSettingsBytes(), .. GoodSettingsBytes()], 1024),
        ["a string as the root"] = () =>
        {
            // The message is well formed from header to end record, so it can only be refused
            // because its root is a string and not a settings object. The string's id, 1, is the
            // number given to the header.
            var buffer = new SaveBuffer();
            NrbfWriter.WriteHeader(buffer, 1);
            buffer.WriteByte(6); // a string object
            buffer.WriteInt32(1);
            buffer.WriteLengthPrefixedString("SettingsStore");
            NrbfWriter.WriteMessageEnd(buffer);
            return Padded(buffer.Written.ToArray());
        },
    };

    /// <summary>
    /// Only the names go to the test, which looks the delegate up again; a new entry in s_cases
    /// therefore becomes a test case without further wiring.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void DamagedSettingsKeepDefaultsAndTheProgressStillLoads(string damage)
    {
        using var host = new HeadlessHost();
        host.ExpectErrors(FailurePrefix);
        var progress = SaveFixtures.Filled<AnalyticsStore>(4);
        Prefs.SetString(SettingsKey, s_cases[damage]());
        Prefs.SetString(AnalyticsKey, SaveFixtures.StoredText(SaveFixtures.Nrbf(SaveRecordFormats.Analytics, progress)));
        // Capturing has to start before the manager exists, because its creation already loads and
        // logs.
        var errors = SaveFixtures.CaptureErrors();

        SaveDataManager manager = SaveFixtures.NewManager();

        // Exactly one error also proves that the intact progress record loaded without complaint.
        string error = Assert.Single(errors);
        Assert.StartsWith(FailurePrefix, error);
        // StartsWith would accept the bare prefix; the strict comparison demands some text after
        // it.
        Assert.True(error.Length > FailurePrefix.Length, "the reason is missing");
        SaveFixtures.AssertSameFields(SettingsStore.CreateDefault(), manager.PlayerSettings);
        SaveFixtures.AssertSameFields(progress, manager.PlayerAnalytics);
    }

    [Fact]
    public void DamagedProgressKeepsItsDefaultsAndTheSettingsStillLoad()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors(FailurePrefix);
        var settings = SaveFixtures.Filled<SettingsStore>(2);
        Prefs.SetString(SettingsKey, SaveFixtures.StoredText(SaveFixtures.Nrbf(SaveRecordFormats.Settings, settings)));
        // An undamaged settings record under the progress key: it decodes well, and only its class
        // is wrong.
        Prefs.SetString(AnalyticsKey, Padded(SaveFixtures.Nrbf(SaveRecordFormats.Settings, settings)));
        var errors = SaveFixtures.CaptureErrors();

        SaveDataManager manager = SaveFixtures.NewManager();

        Assert.StartsWith(FailurePrefix, Assert.Single(errors));
        SaveFixtures.AssertSameFields(settings, manager.PlayerSettings);
        SaveFixtures.AssertSameFields(new AnalyticsStore(), manager.PlayerAnalytics);
    }

    // Every cut of either record, with and without the zero tail, and seeded random corruption:
    // each load either refuses the record with the message or yields a whole record, never throws.
    [Fact]
    public void TruncatedOrCorruptedRecordsNeverThrowAndNeverTouchTheOtherRecord()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors(FailurePrefix);
        SaveDataManager manager = SaveFixtures.NewManager();
        var goodSettings = SaveFixtures.Filled<SettingsStore>(6);
        var goodAnalytics = SaveFixtures.Filled<AnalyticsStore>(6);
        byte[] settingsBytes = SaveFixtures.Nrbf(SaveRecordFormats.Settings, goodSettings);
        byte[] analyticsBytes = SaveFixtures.Nrbf(SaveRecordFormats.Analytics, goodAnalytics);
        var errors = SaveFixtures.CaptureErrors();

        void LoadWithSettings(string storedSettings, bool mustFail)
        {
            // A fresh object per load lets Assert.Same show that a refused record leaves the
            // current object in place, and does not replace it with new defaults.
            var keptSettings = new SettingsStore(false, true, C.Tilt);
            manager.PlayerSettings = keptSettings;
            errors.Clear();
            Prefs.SetString(SettingsKey, storedSettings);
            Prefs.SetString(AnalyticsKey, SaveFixtures.StoredText(analyticsBytes));
            manager.LoadData();
            SaveFixtures.AssertSameFields(goodAnalytics, manager.PlayerAnalytics);
            // Corruption may hit a plain value and still give a readable record, so without
            // mustFail a load with no error is accepted. Once an error is logged, both kinds of
            // load face the same checks.
            if (errors.Count > 0 || mustFail)
            {
                Assert.StartsWith(FailurePrefix, Assert.Single(errors));
                Assert.Same(keptSettings, manager.PlayerSettings);
            }
        }

        void LoadWithAnalytics(string storedAnalytics)
        {
            var keptAnalytics = new AnalyticsStore { TotalJobsCompleted = 99 };
            manager.PlayerAnalytics = keptAnalytics;
            errors.Clear();
            Prefs.SetString(SettingsKey, SaveFixtures.StoredText(settingsBytes));
            Prefs.SetString(AnalyticsKey, storedAnalytics);
            manager.LoadData();
            SaveFixtures.AssertSameFields(goodSettings, manager.PlayerSettings);
            Assert.StartsWith(FailurePrefix, Assert.Single(errors));
            Assert.Same(keptAnalytics, manager.PlayerAnalytics);
        }

        // Cuts run from 1 to Length - 1. Zero is left out because an empty text counts as no
        // record and logs nothing, and the last cut loses just the final byte.
        for (int cut = 1; cut < settingsBytes.Length; cut++)
        {
            LoadWithSettings(SaveFixtures.StoredText(settingsBytes[..cut]), mustFail: true);
            LoadWithSettings(Padded(settingsBytes[..cut]), mustFail: true);
        }
        for (int cut = 1; cut < analyticsBytes.Length; cut++)
        {
            LoadWithAnalytics(SaveFixtures.StoredText(analyticsBytes[..cut]));
            LoadWithAnalytics(Padded(analyticsBytes[..cut], 1024));
        }

        // The fixed seed repeats the same 600 damaged records on every run, so a failure can be
        // reproduced.
        var random = new Random(1234);
        for (int round = 0; round < 600; round++)
        {
            byte[] damaged = (byte[])settingsBytes.Clone();
            // Next(1, 4) gives one to three writes. A write may repeat a position or put back the
            // same value, so a round can leave the record unchanged; that is another reason for
            // mustFail being false.
            for (int flips = random.Next(1, 4); flips > 0; flips--)
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            LoadWithSettings(Padded(damaged), mustFail: false);
        }
    }

    [Fact]
    public void AbsentOrEmptyRecordsAreDefaultsWithoutAnyMessage()
    {
        using var host = new HeadlessHost();
        // One load covers both situations: the settings text is empty and the progress key is not
        // there at all.
        Prefs.SetString(SettingsKey, "");
        var errors = SaveFixtures.CaptureErrors();

        SaveDataManager manager = SaveFixtures.NewManager();

        Assert.Empty(errors);
        SaveFixtures.AssertSameFields(SettingsStore.CreateDefault(), manager.PlayerSettings);
        SaveFixtures.AssertSameFields(new AnalyticsStore(), manager.PlayerAnalytics);
    }
}
