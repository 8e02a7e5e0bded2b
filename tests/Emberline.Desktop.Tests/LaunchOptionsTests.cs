/*
 * Checks LaunchOptions.Parse on a full line, an empty one and a set of bad ones. Parse reports a
 * bad line through Error, so each test looks at Error first.
 */
namespace Emberline.Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // Mixes both spellings, a separate value and --seed=-7, and takes tier 0 to show that zero
        // counts as a given value.
        LaunchOptions o = LaunchOptions.Parse(["--headless", "--frames", "600", "--seed=-7", "--size", "1920x1080", "--tier", "0", "--data", "/tmp/x", "--map", "1", "--stats", "s.txt"]);
        Assert.Null(o.Error);
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.Equal(0, o.Tier);
        Assert.Equal("/tmp/x", o.DataFolder);
        Assert.Equal(1, o.Map);
        Assert.Equal("s.txt", o.StatsPath);
    }

    [Fact]
    public void DefaultsWithoutOptions()
    {
        LaunchOptions o = LaunchOptions.Parse([]);
        Assert.Null(o.Error);
        Assert.False(o.Headless);
        // Zero stands for no --frames, since asking for 0 is rejected below; seed, tier and map
        // use null instead because 0 is a usable tier.
        Assert.Equal(0, o.Frames);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Seed);
        Assert.Null(o.Tier);
        Assert.Null(o.Map);
    }

    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--size 1280", "--size")]
    [InlineData("--size 100x100", "--size")]
    [InlineData("--size 320x180", "--size")] // too small for the UI
    [InlineData("--size x720", "--size")]
    [InlineData("--tier 4", "--tier")]
    [InlineData("--tier -1", "--tier")]
    [InlineData("--map -1", "--map")]
    [InlineData("--stats", "--stats")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--fullscreen", "--fullscreen")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    public void RejectsBadLines(string line, string named)
    {
        // Splitting at spaces turns "--frames" into a lone option with its value missing, so no
        // row can hold a value with a space in it.
        LaunchOptions o = LaunchOptions.Parse(line.Split(' '));
        Assert.NotNull(o.Error);
        // The message must name the option at fault: in the last row that is --screenshot, not
        // --headless.
        Assert.Contains(named, o.Error);
    }
}
