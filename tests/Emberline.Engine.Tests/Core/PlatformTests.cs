/*
 * Checks the services around the engine: opening web addresses, seeded random numbers, log
 * subscribers and reading the processor speed. The tests observe results by replacing the
 * launcher, subscribing to the log or writing a small input file, so none depends on a browser or
 * on the machine's processor.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Core;

public sealed class PlatformTests
{
    [Theory]
    [InlineData("https://example.org/store?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("xterm", false)]
    [InlineData("../page.html", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void UrlOpenerOnlyPassesAbsoluteWebAddresses(string url, bool allowed)
    {
        using var host = new HeadlessHost();
        Uri? launched = null;
        // Captures the address instead of opening it, to show that a refused one never reaches the
        // launcher.
        UrlOpener.Launcher = u => launched = u;
        Assert.Equal(allowed, App.OpenUrl(url));
        Assert.Equal(allowed, launched is not null);
    }

    [Fact]
    public void NewGeneratorsRepeatWithTheSeedAndDifferFromEachOther()
    {
        static int[] FirstDraws(int seed)
        {
            Rng.Init(seed);
            Random a = Rng.NewGenerator(), b = Rng.NewGenerator();
            // Draws come in a fixed order: two from a, two from b, one from the shared generator.
            // The slices below rely on it to compare a with b.
            return [a.Next(), a.Next(), b.Next(), b.Next(), Rng.Range(0, int.MaxValue)];
        }

        using var host = new HeadlessHost();
        int[] first = FirstDraws(5);
        Assert.Equal(first, FirstDraws(5));
        Assert.NotEqual(first, FirstDraws(6));
        Assert.NotEqual(first[..2], first[2..4]);
    }

    [Fact]
    public void LogSubscribersReceiveEveryKind()
    {
        using var host = new HeadlessHost();
        // Given no text, this lets the differently worded error, assertion and exception below
        // pass.
        host.ExpectErrors();
        var seen = new List<LogKind>();
        Log.MessageReceived += (_, _, k) => seen.Add(k);
        Log.Info("i");
        Log.Warning("w");
        Log.Error("e");
        Log.Assert(false, "a");
        Log.Assert(true, "not logged");
        Log.Exception(new InvalidOperationException("x"));
        Assert.Equal(new[] { LogKind.Log, LogKind.Warning, LogKind.Error, LogKind.Assert, LogKind.Exception }, seen);
    }

    [Fact]
    public void ProcessorFrequencyIsReadFromCpuInfo()
    {
        string file = Path.GetTempFileName();
        File.WriteAllText(file, "processor\t: 0\ncpu MHz\t\t: 2894.562\n");
        // 2894.562 is rounded to the nearest whole number; truncation would give 2894. Once the
        // file is gone the answer is 0, not an exception.
        Assert.Equal(2895, App.ReadCpuMhz(file));
        File.Delete(file);
        Assert.Equal(0, App.ReadCpuMhz(file));
    }
}
