using Emberline.Engine.Storage;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Core;

public sealed class PrefsTests
{
    [Fact]
    public void ValuesRoundTripExactlyThroughTheFile()
    {
        using var host = new HeadlessHost();
        float[] floats = [0.1f, -0f, float.Epsilon, 3.4028235e38f, 1f / 3f];
        for (int i = 0; i < floats.Length; i++) Prefs.SetFloat("f" + i, floats[i]);
        Prefs.SetInt("int", int.MinValue);
        Prefs.SetString("text", "tab\there\nline \\ [FF0000]red[-] é");
        Prefs.SetString("key with\ttab", "v");
        Assert.True(Prefs.Save());

        Prefs.Open(host.DataFolder);
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(Prefs.GetFloat("f" + i)));
        Assert.Equal(int.MinValue, Prefs.GetInt("int"));
        Assert.Equal("tab\there\nline \\ [FF0000]red[-] é", Prefs.GetString("text"));
        Assert.Equal("v", Prefs.GetString("key with\ttab"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        Assert.Equal(5, Prefs.GetInt("text", 5)); // wrong type reads the default

        Prefs.DeleteKey("int");
        Assert.False(Prefs.HasKey("int"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("text"));
    }

    [Fact]
    public void SaveReplacesTheFileAndKeepsThePreviousAsBackup()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("v", 1);
        Prefs.Save();
        Prefs.SetInt("v", 2);
        Prefs.Save();
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));
        Assert.Contains("\tv\t2", File.ReadAllText(Prefs.FilePath!));
        Assert.Contains("\tv\t1", File.ReadAllText(Prefs.BackupPath!));
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("truncate")]
    [InlineData("flip")]
    public void DamagedFileFallsBackToTheBackup(string damage)
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("Preferences file is damaged");
        Prefs.SetInt("v", 1);
        Prefs.Save();
        Prefs.SetInt("v", 2);
        Prefs.Save();
        string path = Prefs.FilePath!;
        string good = File.ReadAllText(path);
        string bad = damage switch
        {
            "truncate" => good[..(good.Length / 2)],
            "flip" => good.Replace("\tv\t2", "\tv\t3"),
            _ => damage,
        };
        File.WriteAllText(path, bad);

        Prefs.Open(host.DataFolder);
        Assert.Equal(1, Prefs.GetInt("v"));
        Assert.Equal(1, host.ExpectedErrorsLogged);
    }

    [Fact]
    public void BothFilesDamagedStartsEmptyWithoutThrowing()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("Preferences file is damaged", "Preferences backup is damaged too");
        Prefs.SetInt("v", 1);
        Prefs.Save();
        Prefs.SetInt("v", 2);
        Prefs.Save();
        File.WriteAllText(Prefs.FilePath!, "x");
        File.WriteAllText(Prefs.BackupPath!, "y");
        Prefs.Open(host.DataFolder);
        Assert.False(Prefs.HasKey("v"));
        Prefs.SetInt("v", 9);
        Assert.True(Prefs.Save());
    }
}
