/*
 * Compares the game's record format with the platform's binary serialiser in three ways: equal
 * bytes for equal values, the serialiser reading text the manager wrote, and the manager reading
 * text made from the serialiser's output. SaveFixtures.Copy moves values between the game's
 * records and the matching Wire types by field name, so both sides must keep the same field names
 * and order.
 */
using Emberline.Engine.Testing;
using Emberline.Game.Core.Save;
using Wire = Emberline.Game.Tests.Core.Save.StandardSerializer.Wire;

namespace Emberline.Game.Tests.Core.Save;

/// <summary>The stored records agree with the platform's standard binary serialiser both ways.</summary>
public sealed class SaveInteropTests
{
    /// <summary>
    /// The library names exercise the length prefix: a single letter, the default, and one of 332
    /// characters. In the last, two accented letters take two UTF-8 bytes each, giving 334 bytes,
    /// so its prefix needs two bytes, CE 02. Odd and even seeds turn the flags the opposite way.
    /// </summary>
    public static TheoryData<string, int> Libraries => new()
    {
        { GameSettings.Defaults.SaveLibraryName, 3 },
        { "G", 8 },
        { "Émberline.Gàme, Version=2.0.0.0 " + new string('x', 300), 1 },
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void WrittenBytesEqualTheStandardSerialisersOutput(string library, int seed)
    {
        var settings = SaveFixtures.Filled<SettingsStore>(seed);
        var analytics = SaveFixtures.Filled<AnalyticsStore>(seed);

        // Hexadecimal text makes a failure show the differing bytes directly.
        Assert.Equal(
            Convert.ToHexString(StandardSerializer.Serialize(SaveFixtures.Copy<Wire.SettingsStore>(settings), library)),
            Convert.ToHexString(SaveFixtures.Nrbf(SaveRecordFormats.Settings, settings, library)));
        Assert.Equal(
            Convert.ToHexString(StandardSerializer.Serialize(SaveFixtures.Copy<Wire.AnalyticsStore>(analytics), library)),
            Convert.ToHexString(SaveFixtures.Nrbf(SaveRecordFormats.Analytics, analytics, library)));
    }

    [Theory]
    [MemberData(nameof(Libraries))]
    public void TheStandardSerialiserReadsTheStoredText(string library, int seed)
    {
        using var host = new HeadlessHost();
        // Set after start-up: the game refuses, for its own saves, a name its reader rejects (the third).
        SaveDataManager manager = SaveFixtures.NewManager();
        manager.LibraryName = library;
        var settings = SaveFixtures.Filled<SettingsStore>(seed);
        var analytics = SaveFixtures.Filled<AnalyticsStore>(seed);

        // The whole spare buffer comes along; the serialiser stops at the end record.
        object readSettings = StandardSerializer.Deserialize(Convert.FromBase64String(SaveFixtures.Base64Of(manager.EncryptData(settings))), library);
        object readAnalytics = StandardSerializer.Deserialize(Convert.FromBase64String(SaveFixtures.Base64Of(manager.EncryptData(analytics))), library);

        // IsType demands exactly the Wire type, so the class name in the record is checked along
        // with its values.
        SaveFixtures.AssertSameFields(settings, Assert.IsType<Wire.SettingsStore>(readSettings));
        SaveFixtures.AssertSameFields(analytics, Assert.IsType<Wire.AnalyticsStore>(readAnalytics));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextMadeFromTheStandardSerialisersOutputLoads(bool withSpareBuffer)
    {
        using var host = new HeadlessHost();
        SaveDataManager manager = SaveFixtures.NewManager();
        var settings = SaveFixtures.Filled<SettingsStore>(5);
        var analytics = SaveFixtures.Filled<AnalyticsStore>(5);

        string Stored(object wire)
        {
            byte[] bytes = StandardSerializer.Serialize(wire, SaveFixtures.Library);
            // The added zeros stand behind the end record, as in the game's own stored texts; the
            // record must load with and without them.
            if (withSpareBuffer) Array.Resize(ref bytes, 2048);
            return SaveFixtures.StoredText(bytes);
        }

        var errors = SaveFixtures.CaptureErrors();
        SettingsStore loadedSettings = manager.DecryptString(Stored(SaveFixtures.Copy<Wire.SettingsStore>(settings)), SettingsStore.CreateDefault());
        AnalyticsStore loadedAnalytics = manager.DecryptString(Stored(SaveFixtures.Copy<Wire.AnalyticsStore>(analytics)), new AnalyticsStore());

        // With no error logged and values that differ from the defaults passed in, the records
        // must have come from the serialiser's bytes.
        Assert.Empty(errors);
        SaveFixtures.AssertSameFields(settings, loadedSettings);
        SaveFixtures.AssertSameFields(analytics, loadedAnalytics);
    }
}
