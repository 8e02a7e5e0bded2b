/*
 * Starts the real entry point inside the test process and checks how it refuses an unusable data
 * folder. Each test spoils a path under its own temporary folder, and Run hands back the exit code
 * and the captured error text.
 */
using Emberline.Engine.Platform;

namespace Emberline.Desktop.Tests;

/// <summary>The executable's start with a --data folder that cannot hold saves.</summary>
public sealed class DataFolderStartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "emberline-datastart-" + Guid.NewGuid().ToString("N"));

    public DataFolderStartTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The data path is static state, so the override is dropped before the folder goes.
        DataPaths.Override(null);
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static (int code, string error) Run(params string[] args)
    {
        TextWriter before = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        try
        {
            // Invoke takes a list of parameters, so args is wrapped to arrive as one string array;
            // the cast needs an entry point that returns int.
            object? code = typeof(LaunchOptions).Assembly.EntryPoint!.Invoke(null, [args]);
            return ((int)code!, error.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    [Fact]
    public void ADataFolderThatIsAFileStopsTheGameWithCodeTwoNamingFolderAndReason()
    {
        string file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");

        (int code, string error) = Run("--headless", "--frames", "1", "--data", file);

        Assert.Equal(2, code);
        Assert.Contains($"progress cannot be saved: {file} is a file, not a folder", error);
    }

    [Fact]
    public void ADataFolderWhosePrefsBakIsAFolderStopsTheGameToo()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "prefs.bak"));

        (int code, string error) = Run("--headless", "--frames", "1", "--data", _dir);

        Assert.Equal(2, code);
        Assert.Contains($"prefs.bak in {_dir} is a folder", error);
        // The refusal has to come before a log is written into the folder.
        Assert.False(File.Exists(Path.Combine(_dir, "log.txt")));
    }
}
