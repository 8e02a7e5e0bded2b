/*
 * Exercises the in-game log console, the tap-counting activator with its code prompt, and the
 * eraser for saved data. Messages, taps and codes are fed straight into the components, so most
 * tests need no frames to run, only a live HeadlessHost. The erase test works on real files in a
 * temporary folder of its own.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Game.Core.Debug;

namespace Emberline.Game.Tests.Debug;

public sealed class DeveloperToolsTests
{
    /// <summary>
    /// Starts hidden, so a test that sees the console visible knows that taps opened it.
    /// </summary>
    private static DebugLogger Logger() => new GameObject("Logger").AddComponent<DebugLogger>(l => l.Settings = new LoggerSettings { StartHidden = true });

    [Fact]
    public void RepeatsAreClampedAtFiveAndTheWindowKeepsTheLastTwenty()
    {
        using var host = new HeadlessHost();
        DebugLogger log = Logger();
        // Six identical messages go in and five entries stay; the sixth is dropped.
        for (int i = 0; i < 6; i++) log.Receive("same", "", LogKind.Warning);
        Assert.Equal(5, log.LogData.Count);
        Assert.True(log.repeatedMessageCounter >= log.Settings.RepeatedMessageCutOff);
        // A different message ends the run of repeats and is recorded at once.
        log.Receive("other", "", LogKind.Log);
        Assert.Equal(0, log.repeatedMessageCounter);
        Assert.Equal("other", log.LogData[^1].VisibleString);

        log.Receive("Editor: hidden", "", LogKind.Log);
        Assert.DoesNotContain(log.LogData, l => l.VisibleString.StartsWith("Editor:"));

        log.Clear();
        for (int i = 0; i < 21; i++) log.Receive("line " + i, "", LogKind.Log);
        Assert.Equal(20, log.LogData.Count);
        Assert.Equal("line 1", log.LogData[0].VisibleString);

        // It hears the game's own log while enabled.
        Log.Info("from the game");
        Assert.Equal("from the game", log.LogData[^1].VisibleString);
    }

    /// <summary>
    /// The screen splits at x = 640 and, counted from the bottom, y = 360: lower right is 1, lower
    /// left 2, upper right 3 and upper left 4.
    /// </summary>
    [Theory]
    [InlineData(700f, 100f, '1')]
    [InlineData(100f, 100f, '2')]
    [InlineData(700f, 400f, '3')]
    [InlineData(100f, 400f, '4')]
    [InlineData(640f, 400f, '4')]   // the middle line itself is outside
    public void TapsMapToRegions(float x, float yFromBottom, char symbol)
        => Assert.Equal(symbol, DebugLogger.RegionSymbol(x, yFromBottom, 1280f, 720f));

    [Fact]
    public void TheLastSixteenTapsOpenTheConsoleWhateverCameBefore()
    {
        using var host = new HeadlessHost();
        DebugLogger log = Logger();
        Assert.False(log.IsVisible);
        // Stray taps come first, to show that only the most recent ones are compared with the
        // code.
        foreach (char c in "2413") log.AddTap(c);
        // Each tap before the last must report false, so a partial code opens nothing.
        for (int i = 0; i < DebugLogger.UnlockCode.Length - 1; i++) Assert.False(log.AddTap(DebugLogger.UnlockCode[i]));
        Assert.True(log.AddTap(DebugLogger.UnlockCode[^1]));
        Assert.True(log.IsVisible);
        log.Close();
        Assert.False(log.IsVisible);
        Assert.True(log.Enabled);   // reopenable
    }

    [Fact]
    public void TheTwentiethTapAsksForTheCodeAndFourWrongCodesLockThePromptForTheRun()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("An analytics event needs a category");
        DebugActivator dev = new GameObject("Dev").AddComponent<DebugActivator>(d => d.Code = () => "testcodex");
        for (int i = 0; i < 19; i++) dev.OnClick();
        Assert.Null(dev.Keyboard);
        dev.OnClick();
        Assert.NotNull(dev.Keyboard);
        Assert.Equal(DebugActivator.Placeholder, dev.Keyboard!.Placeholder);
        // Opening the prompt resets the count, so the next prompt takes twenty new taps.
        Assert.Equal(0, dev.TotalTaps);

        for (int wrong = 1; wrong <= 4; wrong++)
        {
            dev.Submit("nope");
            Assert.Equal(wrong, dev.PasswordAttempts);
            // After each wrong code a full round of taps is made: the prompt returns after the
            // first three, but not after the fourth.
            for (int i = 0; i < 20; i++) dev.OnClick();
            Assert.Equal(wrong < 4, dev.Keyboard is not null);
        }
        Assert.True(dev.IsLockedOut);
        Assert.Null(TextKeyboard.Current);
    }

    [Fact]
    public void ErasingKeepsACopyOfTheDataFolderAsideFirst()
    {
        string data = Path.Combine(Path.GetTempPath(), "emberline-erase-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its folder.
            using var host = new HeadlessHost(dataFolder: data);
            Engine.Storage.Prefs.SetInt("DriveDistance", 42);
            Engine.Storage.Prefs.Save();
            Assert.True(DataEraser.EraseAll(data, 1234));
            // The number passed to EraseAll becomes the suffix of the copy's folder name.
            string copy = Path.Combine(data, DataEraser.KeptAsidePrefix + "1234");
            Assert.True(Directory.Exists(copy));
            Assert.NotEmpty(Directory.GetFiles(copy));
            Assert.False(Engine.Storage.Prefs.HasKey("DriveDistance"));
        }
        finally
        {
            // A failed clean-up is ignored, since an exception thrown here would replace the
            // test's own failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
