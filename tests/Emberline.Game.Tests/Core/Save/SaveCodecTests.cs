/*
 * Pins down the stored form of save records: the sizes of the encoded buffers, the partial
 * scrambling, the URL-style escaping and the alphabet of the final text. Record tests go through a
 * SaveDataManager, encrypting a store and decrypting it again, while the codec tests call
 * SaveTextCodec directly on short strings. Exact lengths and characters are asserted, so a change
 * of format fails here even if it still round-trips.
 */
using Emberline.Engine.Testing;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
namespace Emberline.Game.Tests.Core.Save;

public sealed class SaveCodecTests
{
    /// <summary>
    /// Characters that must not appear literally in escaped text, except that "%" opens an escape
    /// and "+" stands for a space. The stored-text check handles those two before it consults this
    /// list.
    /// </summary>
    private const string Reserved = "@&;:<=>?\"'/\\!#%+$,{}|^[]`";

    // Library name length → Base64 length of each record: the writer's buffer is 256, 512, 1024 or 2048 bytes.
    [Theory]
    [InlineData(1, 344, 684)]
    [InlineData(70, 684, 1368)]
    [InlineData(400, 1368, 1368)]
    [InlineData(1000, 2732, 2732)]
    public void RecordsRoundTripAtEveryBufferSize(int libraryLength, int settingsChars, int analyticsChars)
    {
        using var host = new HeadlessHost();
        SaveDataManager manager = SaveFixtures.NewManager(m => m.LibraryName = new string('L', libraryLength));
        var settings = SaveFixtures.Filled<SettingsStore>();
        var analytics = SaveFixtures.Filled<AnalyticsStore>();

        string storedSettings = manager.EncryptData(settings);
        string storedAnalytics = manager.EncryptData(analytics);

        // The whole buffer is encoded, not only its used part, at four characters for every three
        // bytes begun: 256 bytes give 86 * 4 = 344, and 2048 give 683 * 4 = 2732.
        Assert.Equal(settingsChars, SaveFixtures.Base64Of(storedSettings).Length);
        Assert.Equal(analyticsChars, SaveFixtures.Base64Of(storedAnalytics).Length);
        SaveFixtures.AssertSameFields(settings, manager.DecryptString(storedSettings, SettingsStore.CreateDefault()));
        SaveFixtures.AssertSameFields(analytics, manager.DecryptString(storedAnalytics, new AnalyticsStore()));
    }

    [Fact]
    public void ExtremeFieldValuesRoundTrip()
    {
        using var host = new HeadlessHost();
        SaveDataManager manager = SaveFixtures.NewManager();
        // NaN, infinity, negative zero and the smallest positive float are values that a textual
        // or rounding format could lose.
        var analytics = new AnalyticsStore
        {
            TotalPlays = int.MinValue,
            TotalLaunches = int.MaxValue,
            TotalPlayTime = float.NaN,
            MileageVehicle0 = float.PositiveInfinity,
            MileageVehicle1 = -0f,
            MileageVehicle2 = float.Epsilon,
        };
        // The cast passes -7 as a bare number, which must come back as it went in.
        var settings = new SettingsStore(false, false, (GameManager.ControlMethods)(-7)) { RotationSensitivity = float.MaxValue };

        SaveFixtures.AssertSameFields(analytics, manager.DecryptString(manager.EncryptData(analytics), new AnalyticsStore()));
        SaveFixtures.AssertSameFields(settings, manager.DecryptString(manager.EncryptData(settings), SettingsStore.CreateDefault()));
    }

    [Theory]
    [InlineData(344, 1, 344)]
    [InlineData(499, 1, 499)]
    [InlineData(500, 1, 500)]
    [InlineData(999, 1, 999)]
    [InlineData(1000, 2, 500)]
    [InlineData(1368, 2, 684)]
    [InlineData(2732, 5, 546)]
    public void ScrambleTouchesEveryStepthCharacterFromTheStart(int length, int step, int count)
    {
        string key = SaveFixtures.Key;
        string plain = new('A', length);

        // The step is the length divided by 500, rounded down and at least 1. The number of
        // changed characters is length / step, also rounded down: 2732 gives step 5 and 546
        // changes, the last at 2725, so position 2730 stays as it was.
        string scrambled = SaveTextCodec.Scramble(plain, key, 500);

        var changed = new List<int>();
        for (int i = 0; i < length; i++)
        {
            if (scrambled[i] == plain[i]) continue;
            changed.Add(i);
            // The key is indexed by position in the text, not by the number of changes so far:
            // with step 2 the second changed character, at 2, uses key[2].
            Assert.Equal((char)('A' ^ key[i % key.Length]), scrambled[i]);
        }
        Assert.Equal(Enumerable.Range(0, count).Select(i => i * step), changed);
        // XOR with the same key undoes itself, so one method both scrambles and restores. This
        // works because the length, and with it the step, does not change.
        Assert.Equal(plain, SaveTextCodec.Scramble(scrambled, key, 500));
    }

    /// <summary>
    /// Text is escaped by its UTF-8 bytes, so "é" becomes two escapes and "€" three. A space turns
    /// into "+", and a real plus sign must therefore become %2b to come back correctly.
    /// </summary>
    [Theory]
    [InlineData("AZaz09-_.~*()", "AZaz09-_.~*()")]
    [InlineData("a b", "a+b")]
    [InlineData("\0\n\u001f\u007f", "%00%0a%1f%7f")]
    [InlineData("é€", "%c3%a9%e2%82%ac")]
    [InlineData("=+/", "%3d%2b%2f")]
    public void UrlEscapingMapsBytesAndReversesExactly(string text, string escaped)
    {
        Assert.Equal(escaped, SaveTextCodec.UrlEscape(text));
        Assert.Equal(text, SaveTextCodec.UrlUnescape(escaped));
    }

    [Fact]
    public void EveryReservedCharacterIsEscapedInLowercaseHex()
    {
        foreach (char c in Reserved)
        {
            Assert.Equal("%" + ((int)c).ToString("x2"), SaveTextCodec.UrlEscape(c.ToString()));
        }
        // Reading accepts capital hex digits although writing uses small ones.
        Assert.Equal("é", SaveTextCodec.UrlUnescape("%C3%A9"));
        Assert.Equal("plain~text", SaveTextCodec.UrlUnescape("plain~text"));
    }

    /// <summary>
    /// Covers an escape cut short, digits that are not hex, and %ff%fe, which is sound hex but not
    /// valid UTF-8. That last one must throw and not turn into replacement characters.
    /// </summary>
    [Theory]
    [InlineData("%")]
    [InlineData("ab%4")]
    [InlineData("%zz")]
    [InlineData("%g0+")]
    [InlineData("%ff%fe")]
    public void BadEscapesAreRefused(string text)
    {
        Assert.Throws<FormatException>(() => SaveTextCodec.UrlUnescape(text));
    }

    [Fact]
    public void StoredTextsUsePlainPrintableAsciiOnly()
    {
        using var host = new HeadlessHost();
        // One very short name, the default, and a long one with accented letters, so that both the
        // record size and non-ASCII bytes vary.
        var libraries = new[] { "G", GameSettings.Defaults.SaveLibraryName, "Bibliothèque ünïcode " + new string('z', 600) };
        foreach (string library in libraries)
        {
            SaveDataManager manager = SaveFixtures.NewManager(m => m.LibraryName = library);
            // Different seeds give the fields different contents, so more byte values pass through
            // the scrambling and escaping.
            for (int seed = 0; seed < 12; seed++)
            {
                AssertStoredAlphabet(manager.EncryptData(SaveFixtures.Filled<SettingsStore>(seed)));
                AssertStoredAlphabet(manager.EncryptData(SaveFixtures.Filled<AnalyticsStore>(seed)));
            }
        }
    }

    private static void AssertStoredAlphabet(string stored)
    {
        Assert.NotEmpty(stored);
        for (int i = 0; i < stored.Length; i++)
        {
            char c = stored[i];
            // The range from "!" to "~" leaves out the space, control characters and everything
            // beyond ASCII.
            Assert.InRange(c, '!', '~');
            if (c == '%')
            {
                // Substring throws if the text ends inside an escape, so a cut-off one fails as
                // well.
                Assert.Matches("^[0-9a-f]{2}$", stored.Substring(i + 1, 2));
                // Skips the two digits just checked; the loop's own increment then moves past the
                // last of them.
                i += 2;
            }
            else if (c != '+')
            {
                Assert.DoesNotContain(c, Reserved);
            }
        }
    }
}
