using System.Text;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Save;
using Xunit.Abstractions;

namespace Emberline.Game.Tests.Core.Save;

/// <summary>
/// Damaged save folders through real starts: the game saves twice (an older and a newer copy),
/// the files are damaged, and the next starts must load the newest readable copy of every entry,
/// keep what they cannot read, and never write defaults over anything readable.
/// </summary>
public sealed class SaveRecoveryTests : IDisposable
{
    private const string Miles = "DriveDistance";
    private const string RejectedLibrary = "Émberline.Gàme, Version=2.0.0.0 xxxxxxxx";

    // In memory where the system offers it: the sweep writes some fifty thousand files.
    private readonly string _folder = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "emberline-recovery-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public SaveRecoveryTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One value of each stored entry; which copy a start loaded shows in them.</summary>
    public readonly record struct Progress(int Plays, float Sensitivity, float Miles)
    {
        public override string ToString() => $"plays {Plays}, sensitivity {Sensitivity}, miles {Miles}";
    }

    private static readonly Progress Older = new(100, 21f, 1.5f);
    private static readonly Progress Newer = new(124, 25f, 2.75f);
    private static readonly Progress Defaults = new(0, 17f, 0f);

    private string PrefsTxt => Path.Combine(_folder, Prefs.FileName);
    private string PrefsBak => Path.Combine(_folder, Prefs.BackupFileName);
    private string GameSettingsFile => Path.Combine(_folder, GameSettings.FileName);

    private static Progress Read(SaveDataManager m) => new(m.PlayerAnalytics.TotalPlays, m.PlayerSettings.RotationSensitivity, Prefs.GetFloat(Miles));

    /// <summary>One start of the game: load, play a couple of seconds, save (new values when given), quit.</summary>
    private Progress Start(Progress? write = null, bool unreadableRecords = false)
    {
        using var host = new HeadlessHost(dataFolder: _folder);
        if (unreadableRecords) host.ExpectErrors("Load data serialization failed! Reason: ");
        SaveDataManager m = SaveFixtures.NewManager();
        Progress loaded = Read(m);
        host.RunFor(2f);
        if (write is { } w)
        {
            m.PlayerAnalytics.TotalPlays = w.Plays;
            m.PlayerSettings.RotationSensitivity = w.Sensitivity;
            Prefs.SetFloat(Miles, w.Miles);
        }
        m.SaveData();
        EngineLoop.Shutdown();
        return loaded;
    }

    /// <summary>prefs.txt holds the newer copy, prefs.bak the older one.</summary>
    private void SaveOlderThenNewer()
    {
        Start(Older);
        Start(Newer);
        Assert.Contains("\t" + Miles + "\t", File.ReadAllText(PrefsBak));
    }

    private string[] AsideFiles() => Directory.GetFiles(_folder, Prefs.AsidePrefix + "*.txt");

    private static string ChangeOneCharIn(string file, string linePrefix)
    {
        int start = file.IndexOf(linePrefix, StringComparison.Ordinal);
        int at = start + linePrefix.Length + 40;
        char c = file[at];
        return file[..at] + (c == 'A' ? 'B' : 'A') + file[(at + 1)..];
    }

    // The old layout: no checksum on the lines, only on the whole.
    private static string AsOldFormat(string file)
    {
        var sb = new StringBuilder("emberline-prefs 1\n");
        foreach (string line in file.Split('\n')[1..])
        {
            if (line.Length == 0 || line.StartsWith("end\t", StringComparison.Ordinal)) continue;
            sb.Append(line[..line.LastIndexOf('\t')]).Append('\n');
        }
        return sb.Append("end\t3\t0badc0de\n").ToString();
    }

    public static TheoryData<string> Cases => new(s_cases.Keys);

    // Damage, what the next two starts load, and how many files are kept aside.
    private static readonly Dictionary<string, (Action<SaveRecoveryTests> damage, Progress loaded, int aside)> s_cases = new()
    {
        ["prefs.txt cut to 0 bytes"] = (t => File.WriteAllBytes(t.PrefsTxt, []), Older, 0),
        ["prefs.txt cut in half"] = (t => t.Cut(t.PrefsTxt, b => b.Length / 2), Older with { Miles = Newer.Miles }, 1),
        ["prefs.txt one byte short"] = (t => t.Cut(t.PrefsTxt, b => b.Length - 1), Newer, 0),
        ["prefs.bak cut in half"] = (t => t.Cut(t.PrefsBak, b => b.Length / 2), Newer, 1),
        ["garbage in prefs.txt"] = (t => File.WriteAllText(t.PrefsTxt, "\u0001\u00ff garbage\n"), Older, 1),
        ["garbage in prefs.bak"] = (t => File.WriteAllText(t.PrefsBak, "garbage"), Newer, 1),
        ["both files garbage"] = (t => { File.WriteAllText(t.PrefsTxt, "garbage"); File.WriteAllText(t.PrefsBak, "more garbage"); }, Defaults, 2),
        ["checksum line damaged, backup present"] = (t => t.Edit(t.PrefsTxt, s => s[..^4] + "zz\n"), Newer, 0),
        ["checksum line damaged, no backup"] = (t => { t.Edit(t.PrefsTxt, s => s[..^4] + "zz\n"); File.Delete(t.PrefsBak); }, Newer, 0),
        ["old-format file, checksum line damaged, no backup"] = (t => { t.Edit(t.PrefsTxt, AsOldFormat); File.Delete(t.PrefsBak); }, Newer, 0),
        ["one byte changed in the settings record"] = (t => t.Edit(t.PrefsTxt, s => ChangeOneCharIn(s, "s\tSavedData_Settings\t")), Newer with { Sensitivity = Older.Sensitivity }, 1),
        ["one byte changed in the progress record"] = (t => t.Edit(t.PrefsTxt, s => ChangeOneCharIn(s, "s\tSavedData_Analytics\t")), Newer with { Plays = Older.Plays }, 1),
        ["prefs.bak a folder"] = (t => { File.Delete(t.PrefsBak); Directory.CreateDirectory(t.PrefsBak); }, Newer, 0),
        ["prefs.txt a folder"] = (t => { File.Delete(t.PrefsTxt); Directory.CreateDirectory(t.PrefsTxt); }, Older, 0),
        ["prefs.txt read-only"] = (t => File.SetAttributes(t.PrefsTxt, FileAttributes.ReadOnly), Newer, 0),
        ["a library name the reader rejects"] = (t => File.WriteAllText(t.GameSettingsFile, $$"""{ "SaveLibraryName": "{{RejectedLibrary}}" }"""), Newer, 0),
    };

    private void Cut(string path, Func<byte[], int> length)
    {
        byte[] b = File.ReadAllBytes(path);
        File.WriteAllBytes(path, b[..length(b)]);
    }

    private void Edit(string path, Func<string, string> change) => File.WriteAllText(path, change(File.ReadAllText(path)));

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryEntryComesFromItsNewestReadableCopyAndStaysThere(string name)
    {
        (Action<SaveRecoveryTests> damage, Progress expected, int aside) = s_cases[name];
        SaveOlderThenNewer();
        damage(this);
        byte[]? damagedPrimary = File.Exists(PrefsTxt) ? File.ReadAllBytes(PrefsTxt) : null;

        Assert.Equal(expected, Start());
        // The first start wrote what it recovered; the next one reads the same again.
        Assert.Equal(expected, Start());
        string[] kept = AsideFiles();
        Assert.Equal(aside, kept.Length);
        if (aside == 1 && name.StartsWith("prefs.txt", StringComparison.Ordinal)) Assert.Equal(damagedPrimary, File.ReadAllBytes(kept[0]));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void AForeignKeyKeepsTheRecordsAsideAndTheRestoredKeyRecoversThem()
    {
        SaveOlderThenNewer();
        File.WriteAllText(GameSettingsFile, """{ "SaveScrambleKey": "Another-Key-14" }""");

        // Unreadable under this key: defaults, with the file kept before anything is written over it.
        Assert.Equal(Defaults with { Miles = Newer.Miles }, Start(unreadableRecords: true));
        Assert.Equal(2, AsideFiles().Length); // prefs.txt's copies and prefs.bak's
        Assert.Equal(Defaults with { Miles = Newer.Miles }, Start(Defaults with { Plays = 3, Miles = 3f }) );

        File.WriteAllText(GameSettingsFile, $$"""{ "SaveScrambleKey": "{{GameSettings.Defaults.SaveScrambleKey}}" }""");
        Assert.Equal(Newer with { Miles = 3f }, Start(unreadableRecords: true));
        Assert.Equal(Newer with { Miles = 3f }, Start());
    }

    [Fact]
    public void ALibraryNameTheReaderRejectsIsRefusedWithAWarningNamingIt()
    {
        using var host = new HeadlessHost(dataFolder: _folder);
        File.WriteAllText(GameSettingsFile, $$"""{ "SaveLibraryName": "{{RejectedLibrary}}", "SaveScrambleKey": "Another-Key-14" }""");
        var warnings = new List<string>();
        Log.MessageReceived += (m, _, kind) => { if (kind == LogKind.Warning) warnings.Add(m); };

        SaveDataManager m = SaveFixtures.NewManager();

        Assert.Equal(GameSettings.Defaults.SaveLibraryName, m.LibraryName);
        Assert.Equal("Another-Key-14", m.EncryptionKey);
        Assert.Contains(warnings, w => w.Contains("SaveLibraryName", StringComparison.Ordinal));
        Assert.DoesNotContain(warnings, w => w.Contains("SaveScrambleKey", StringComparison.Ordinal));
    }

    /// <summary>
    /// The stored file cut at every length and with one byte set to 00, FF or its value + 1 at every
    /// offset, prefs.bak intact beside it. Each entry must come from prefs.txt when its line is
    /// untouched, else from prefs.bak, never as any other value; a file with a damaged line is kept
    /// aside; after a save and a fresh load everything loaded is still there.
    /// </summary>
    [Fact]
    public void SweepOverARealStoredFile()
    {
        SaveOlderThenNewer();
        byte[] good = File.ReadAllBytes(PrefsTxt);
        byte[] backup = File.ReadAllBytes(PrefsBak);
        string text = Encoding.UTF8.GetString(good);
        // Each entry's line, without its newline: [start, end).
        (int start, int end)[] lines = [LineOf(text, "f\t" + Miles + "\t"), LineOf(text, "s\tSavedData_Analytics\t"), LineOf(text, "s\tSavedData_Settings\t")];

        int cases = 0, allFromPrimary = 0, someFromBackup = 0, keptAside = 0, lost = 0;
        var errors = new List<string>();
        string current = "";
        using var host = new HeadlessHost(dataFolder: _folder);
        Prefs.WriteThrough = false;
        Log.MessageReceived += (message, _, kind) => { if (kind is LogKind.Error or LogKind.Exception) errors.Add(current + ": " + message); };
        SaveDataManager m = SaveFixtures.NewManager();
        void Run(byte[] damaged, Func<int, bool> lineIntact, Func<int, bool> lineGone, string what)
        {
            cases++;
            foreach (string f in Directory.GetFiles(_folder)) File.Delete(f);
            File.WriteAllBytes(PrefsTxt, damaged);
            File.WriteAllBytes(PrefsBak, backup);
            current = what;
            // A start: the store opened, the records loaded.
            Prefs.Open(_folder);
            m.PlayerSettings = SettingsStore.CreateDefault();
            m.PlayerAnalytics = new AnalyticsStore();
            m.LoadData();
            Progress p = Read(m);
            bool aside = AsideFiles().Length > 0;
            float[] got = [p.Miles, p.Plays, p.Sensitivity];
            float[] newer = [Newer.Miles, Newer.Plays, Newer.Sensitivity];
            float[] older = [Older.Miles, Older.Plays, Older.Sensitivity];
            bool fromBackup = false;
            for (int e = 0; e < 3; e++)
            {
                if (lineIntact(e)) Assert.True(got[e] == newer[e], $"{what}: entry {e} was readable in prefs.txt but {got[e]} was loaded");
                else Assert.True(got[e] == older[e], $"{what}: entry {e} loaded as {got[e]}, which is neither copy");
                if (got[e] == older[e]) fromBackup = true;
                // A damaged line still held the newer copy: it must have been kept.
                if (!lineIntact(e) && !lineGone(e) && !aside)
                {
                    lost++;
                    _output.WriteLine($"lost: {what}, entry {e}");
                }
            }
            Assert.True(Prefs.DamageFound is not null, $"{what}: the damage was not reported");
            if (fromBackup) someFromBackup++;
            else allFromPrimary++;
            if (aside) keptAside++;
            m.SaveData();
            Assert.True(Prefs.Save());
            Prefs.Open(_folder);
            m.LoadData();
            Assert.Equal(p, Read(m));
        }

        for (int length = 0; length < good.Length; length++)
        {
            byte[] cut = good[..length];
            Run(cut, e => length >= lines[e].end, e => length <= lines[e].start, $"cut to {length}");
        }
        for (int at = 0; at < good.Length; at++)
        {
            foreach (byte value in (byte[])[0x00, 0xFF, (byte)(good[at] + 1)])
            {
                byte[] changed = (byte[])good.Clone();
                changed[at] = value;
                // A changed newline joins the line to its neighbour.
                Run(changed, e => at < lines[e].start - 1 || at > lines[e].end, _ => false, $"byte {at} set to {value:x2}");
            }
        }

        _output.WriteLine($"{cases} cases: all entries from prefs.txt {allFromPrimary}, some from prefs.bak {someFromBackup}, kept aside {keptAside}, lost {lost}");
        Assert.Empty(errors);
        Assert.Equal(0, lost);
        Assert.Equal(good.Length * 4, cases);
        Prefs.WriteThrough = true;
    }

    private static (int start, int end) LineOf(string text, string prefix)
    {
        int start = text.IndexOf("\n" + prefix, StringComparison.Ordinal) + 1;
        Assert.True(start > 0, "no line " + prefix);
        return (start, text.IndexOf('\n', start));
    }
}
