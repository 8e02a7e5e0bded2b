/*
 * Checks that preferences survive saving, damage and failing disks. Most tests set values, call
 * Save and then Prefs.Open on the host's data folder, which makes the values come from the files
 * and not from memory. Two saves are the usual setup, since the second moves the first into the
 * backup: prefs.txt then holds v = 2 and the backup v = 1. Damage is made by overwriting these
 * files directly, and Prefs is static, so the order of Save, damage and Open matters.
 */
using Emberline.Engine.Storage;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;

namespace Emberline.Engine.Tests.Core;

public sealed class PrefsTests
{
    [Fact]
    public void ValuesRoundTripExactlyThroughTheFile()
    {
        using var host = new HeadlessHost();
        // Values that a careless text form would lose: negative zero, the smallest and largest
        // positive floats, and fractions without an exact binary form. They are compared by bits
        // below, because -0f equals 0f as a number.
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
        // The second save is what creates the backup checked below: it moves the file with v = 1
        // aside and writes v = 2.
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
        Prefs.SetInt("v", 1);
        Prefs.Save();
        Prefs.SetInt("v", 2);
        Prefs.Save();
        string path = Prefs.FilePath!;
        string good = File.ReadAllText(path);
        // "flip" turns the stored 2 into a 3, leaving length and layout intact, so only a check of
        // the contents can notice it. The empty and "garbage" cases replace the whole file.
        string bad = damage switch
        {
            "truncate" => good[..(good.Length / 2)],
            "flip" => good.Replace("\tv\t2", "\tv\t3"),
            _ => damage,
        };
        File.WriteAllText(path, bad);

        Prefs.Open(host.DataFolder);
        // The value 2 existed only in the damaged file, so the backup's older 1 is the best that
        // can be recovered.
        Assert.Equal(1, Prefs.GetInt("v"));
        // Recovered, so a warning rather than an error.
        Assert.StartsWith("Preferences: prefs.txt", Prefs.DamageFound);
    }

    [Fact]
    public void BothFilesDamagedStartsEmptyWithoutThrowing()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("v", 1);
        Prefs.Save();
        Prefs.SetInt("v", 2);
        Prefs.Save();
        File.WriteAllText(Prefs.FilePath!, "x");
        File.WriteAllText(Prefs.BackupPath!, "y");
        Prefs.Open(host.DataFolder);
        Assert.False(Prefs.HasKey("v"));
        // Starting empty must not block later writes, even with both damaged files still in the
        // folder.
        Prefs.SetInt("v", 9);
        Assert.True(Prefs.Save());
    }

    [Fact]
    public void KeysAndValuesWithOnlyABackslashToEscapeRoundTrip()
    {
        using var host = new HeadlessHost();
        // Covers a backslash alone, doubled, at the end and before a "t" that must not be read
        // back as a tab. Each text is also a key, so a final backslash stands right before the tab
        // that separates key and value.
        string[] texts = ["\\", "C:\\saves\\", "a\\\\b", "\\t is not a tab", "end\\"];
        foreach (string t in texts) Prefs.SetString(t, t + "|" + t);
        Assert.True(Prefs.Save());

        Prefs.Open(host.DataFolder);
        Assert.Null(Prefs.DamageFound);
        foreach (string t in texts) Assert.Equal(t + "|" + t, Prefs.GetString(t));
    }

    // The backup is the only good copy here: it must not be rotated away by the recovered write.
    [Fact]
    public void WhatWasRecoveredFromTheBackupIsWrittenBackToPrefsTxtOnTheNextSave()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("v", 1);
        Prefs.Save();
        Prefs.SetInt("v", 2);
        Prefs.Save();
        string backup = File.ReadAllText(Prefs.BackupPath!);
        File.WriteAllText(Prefs.FilePath!, "garbage");

        Prefs.Open(host.DataFolder);
        Assert.Equal(1, Prefs.GetInt("v"));
        Assert.True(Prefs.IsDirty);
        // Save is not called here: running frames for 1.5 seconds must write the recovered values
        // without it and clear IsDirty.
        host.RunFor(1.5f);

        Assert.False(Prefs.IsDirty);
        Assert.Equal(backup, File.ReadAllText(Prefs.FilePath!));
        Assert.Equal(backup, File.ReadAllText(Prefs.BackupPath!));
        Prefs.Open(host.DataFolder);
        Assert.Null(Prefs.DamageFound);
        Assert.Equal(1, Prefs.GetInt("v"));
    }

    [Fact]
    public void StaleTemporaryFilesAreRemovedAtStart()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("v", 1);
        Prefs.Save();
        File.WriteAllText(Prefs.FilePath + ".tmp", "half a write");
        // A temporary file with an unrelated name must go too, so the cleanup is not limited to
        // the name Save uses.
        File.WriteAllText(Path.Combine(host.DataFolder, "other.tmp"), "x");

        Prefs.Open(host.DataFolder);

        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.tmp"));
        Assert.Equal(1, Prefs.GetInt("v"));
    }

    [Fact]
    public void OnlyTheFiveNewestUnreadableFilesAreKept()
    {
        using var host = new HeadlessHost();
        // A controlled clock gives each unreadable file its own time in the name. It moves on a
        // minute per round, so the seventh file is stamped 08:07:00.
        var now = new DateTime(2026, 12, 25, 8, 0, 0);
        Clock.LocalDateSource = () => now;
        try
        {
            var kept = new List<string>();
            for (int i = 0; i < 7; i++)
            {
                now = now.AddMinutes(1);
                File.WriteAllText(Prefs.FilePath!, "unreadable " + i);
                Prefs.Open(host.DataFolder);
                // Each round takes the notice, so the next round must raise a new one that ends
                // with its own file name.
                Assert.True(Prefs.TryTakeNotice(out string notice));
                kept.Add(Assert.Single(Prefs.KeptAside));
                Assert.EndsWith(kept[^1], notice);
            }
            Assert.Equal("prefs-unreadable-20261225-080700.txt", kept[^1]);
            // Seven files were set aside; the two oldest are gone, and the remaining five are
            // listed oldest first.
            Assert.Equal(kept[2..], Prefs.AsideFiles(host.DataFolder));
            Assert.Equal("unreadable 6", File.ReadAllText(Path.Combine(host.DataFolder, kept[^1])));
        }
        finally
        {
            // The source is static, so it must be reset even when an assertion fails, or later
            // tests would see the fixed date.
            Clock.LocalDateSource = null;
        }
    }

    [Fact]
    public void RepeatedSaveFailuresAreLoggedOnceThenCounted()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("Could not save preferences");
        Prefs.SetInt("v", 1);
        Prefs.Save();
        // These three lines put a folder where the backup file belongs, which makes each later
        // Save fail. The delete does nothing if no backup exists yet, but a file left there would
        // stop the move.
        Directory.CreateDirectory(Prefs.BackupPath + ".d");
        File.Delete(Prefs.BackupPath!);
        Directory.Move(Prefs.BackupPath + ".d", Prefs.BackupPath!);

        for (int i = 0; i < 5; i++)
        {
            Prefs.SetInt("v", 2 + i);
            Assert.False(Prefs.Save());
        }
        // Five failures give one log entry but a count of 5, so a lasting disk problem does not
        // flood the log.
        Assert.Equal(1, host.ExpectedErrorsLogged);
        Assert.Equal(5, Prefs.FailedSaves);
        Assert.False(Prefs.IsSaving);
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.tmp"));

        Directory.Delete(Prefs.BackupPath!);
        Assert.True(Prefs.Save());
        Assert.True(Prefs.IsSaving);
        // A successful save turns IsSaving back on but does not reset the total.
        Assert.Equal(5, Prefs.TotalFailedSaves);
    }

    /// <summary>
    /// Each row is a setup name and a fragment of the expected answer; null means the folder can
    /// hold saves.
    /// </summary>
    public static TheoryData<string, string?> FolderCases => new()
    {
        { "fine", null },
        { "a file", "is a file, not a folder" },
        { "under a file", "cannot be created" },
        { "prefs.txt a folder", "prefs.txt in " },
        { "prefs.bak a folder", "prefs.bak in " },
    };

    [Theory]
    [MemberData(nameof(FolderCases))]
    public void TheProbeSaysWhyAFolderCannotHoldSaves(string setup, string? reason)
    {
        using var host = new HeadlessHost();
        string folder = Path.Combine(host.DataFolder, "data");
        // "fine" has no case: the folder does not exist yet and the probe must still accept it.
        // "under a file" asks for a folder whose parent is a file.
        switch (setup)
        {
            case "a file": File.WriteAllText(folder, ""); break;
            case "under a file": File.WriteAllText(folder, ""); folder = Path.Combine(folder, "inner"); break;
            case "prefs.txt a folder": Directory.CreateDirectory(Path.Combine(folder, Prefs.FileName)); break;
            case "prefs.bak a folder": Directory.CreateDirectory(Path.Combine(folder, Prefs.BackupFileName)); break;
        }

        string? found = Prefs.ProbeFolder(folder);

        if (reason is null) Assert.Null(found);
        else Assert.Contains(reason, found);
        // The probe must leave no file behind. GetFiles ignores folders, so the prefs.txt and
        // prefs.bak folders made above do not count.
        if (Directory.Exists(folder)) Assert.Empty(Directory.GetFiles(folder));
    }
}
