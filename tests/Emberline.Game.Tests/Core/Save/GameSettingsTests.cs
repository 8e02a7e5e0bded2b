/*
 * Checks loading of the settings file: a missing one is created from the defaults, and an unusable
 * one yields defaults with a logged error. Each test works in the data folder of its own headless
 * host. The bad inputs range from broken JSON to single bad values, and a good value beside a bad
 * one is still kept.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Save;
namespace Emberline.Game.Tests.Core.Save;

public sealed class GameSettingsTests
{
    [Fact]
    public void AMissingFileIsWrittenWithTheDefaults()
    {
        using var host = new HeadlessHost();
        string path = Path.Combine(host.DataFolder, GameSettings.FileName);

        Assert.Equal(GameSettings.Defaults, GameSettings.LoadOrCreate(host.DataFolder));

        Assert.True(File.Exists(path));
        // The second call meets the file written by the first, so the defaults must survive both
        // writing and reading.
        Assert.Equal(GameSettings.Defaults, GameSettings.LoadOrCreate(host.DataFolder));
        Assert.Equal(GameSettings.SaveKeyLength, GameSettings.Defaults.SaveScrambleKey.Length);
    }

    // Expected values: null stands for the default.
    [Theory]
    [InlineData("{ not json", null, null)]
    [InlineData("null", null, null)]
    [InlineData("""{ "SaveScrambleKey": "short" }""", null, null)]
    [InlineData("""{ "SaveScrambleKey": "fourteen chärs", "SaveLibraryName": "Mine" }""", null, "Mine")]
    [InlineData("""{ "SaveScrambleKey": null, "SaveLibraryName": "Mine" }""", null, "Mine")]
    [InlineData("""{ "SaveScrambleKey": "Custom-Key_14!", "SaveLibraryName": "" }""", "Custom-Key_14!", null)]
    [InlineData("""{ "SaveScrambleKey": "Custom-Key_14!", "SaveLibraryName": "bad\nname" }""", "Custom-Key_14!", null)]
    public void UnusableValuesFallBackToTheirDefaultsWithALogLine(string json, string? key, string? library)
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("Game settings");
        string path = Path.Combine(host.DataFolder, GameSettings.FileName);
        File.WriteAllText(path, json);
        // Capturing has to begin before the load, since the errors are logged during that call.
        var errors = SaveFixtures.CaptureErrors();

        GameSettings settings = GameSettings.LoadOrCreate(host.DataFolder);

        Assert.NotEmpty(errors);
        // The key and the library name fall back separately. The key with "ä" has the full 14
        // characters, so its refusal rests on the character and not on the length.
        Assert.Equal(key ?? GameSettings.Defaults.SaveScrambleKey, settings.SaveScrambleKey);
        Assert.Equal(library ?? GameSettings.Defaults.SaveLibraryName, settings.SaveLibraryName);
        // The rejected text stays on disk as it was and is not replaced with defaults.
        Assert.Equal(json, File.ReadAllText(path));
    }
}
