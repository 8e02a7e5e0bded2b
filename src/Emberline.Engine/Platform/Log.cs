/*
 * Turns each log call into a message that Write sends to the log file, then the console, then the
 * MessageReceived subscribers. The file is optional: before OpenFile succeeds and after CloseFile,
 * messages still go to the other two. One lock guards the writer, so opening, closing and writing
 * cannot overlap, while console output and subscribers run outside it.
 */
using System.Diagnostics;
using System.Text;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Platform;

/// <summary>
/// The engine's log. Every message goes to the subscribers, to standard error (warnings and worse)
/// and to log.txt in the data folder (the previous run's log is kept as log-prev.txt).
/// </summary>
public static class Log
{
    private static StreamWriter? s_file;
    private static readonly object s_gate = new();
    private static bool s_inHandler;

    /// <summary>Receives (message, stack trace, kind) for every line.</summary>
    public static event Action<string, string, LogKind>? MessageReceived;

    /// <summary>Also write warnings and errors to standard error.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Lowest kind echoed to the console (Error is the most severe).</summary>
    public static LogKind ConsoleLevel { get; set; } = LogKind.Warning;

    public static int ErrorCount { get; private set; }

    public static void Info(string message, EngineObject? context = null) => Write(LogKind.Log, message, context, null);
    public static void Warning(string message, EngineObject? context = null) => Write(LogKind.Warning, message, context, null);
    public static void Error(string message, EngineObject? context = null) => Write(LogKind.Error, message, context, null);

    public static void Assert(bool condition, string message, EngineObject? context = null)
    {
        if (!condition) Write(LogKind.Assert, message, context, null);
    }

    /// <summary>
    /// An exception that was never thrown has no trace; passing "" instead of null keeps Write from
    /// substituting the stack of this call.
    /// </summary>
    public static void Exception(Exception e, EngineObject? context = null)
        => Write(LogKind.Exception, e.GetType().Name + ": " + e.Message, context, e.StackTrace ?? "");

    /// <summary>Opens log.txt in <paramref name="folder"/>, keeping the previous one as log-prev.txt.</summary>
    public static void OpenFile(string folder)
    {
        lock (s_gate)
        {
            // Releases the current writer first, since log.txt may be the very file about to be
            // copied and recreated. The nested lock is fine because the same thread may enter it
            // again.
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, "log.txt");
                // Has to run before the stream below is created, because FileMode.Create empties
                // log.txt.
                if (File.Exists(path)) File.Copy(path, Path.Combine(folder, "log-prev.txt"), overwrite: true);
                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                Console.Error.WriteLine("Log file unavailable: " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_gate)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    private static void Write(LogKind kind, string message, EngineObject? context, string? stack)
    {
        if (context is not null && !context.IsDestroyed) message = $"{message} [{ContextName(context)}]";
        // Only a null stack is filled in, and only for the severe kinds. Skipping 2 frames leaves
        // out Write and the public method that called it, so the trace starts at the code that
        // logged.
        stack ??= kind is LogKind.Error or LogKind.Assert or LogKind.Exception ? new StackTrace(2, false).ToString() : "";
        if (kind is LogKind.Error or LogKind.Exception or LogKind.Assert) ErrorCount++;

        lock (s_gate)
        {
            if (s_file is not null)
            {
                try
                {
                    // The frame number is right-aligned in 7 columns and the kind padded to 9, the
                    // length of "Exception", so messages line up.
                    s_file.WriteLine($"{Time.Clock.FrameCount,7} {kind,-9} {message}");
                    if (stack.Length > 0 && kind != LogKind.Log) s_file.WriteLine(stack.TrimEnd());
                }
                catch (IOException) { }
            }
        }
        if (EchoToConsole && kind <= ConsoleLevel) Console.Error.WriteLine($"[{kind}] {message}");

        // A subscriber that logs must not recurse forever.
        if (s_inHandler) return;
        // A message logged by a subscriber has already reached the file and is only kept from the
        // event. The finally block clears the flag even after a throw; otherwise later messages
        // would never reach subscribers.
        s_inHandler = true;
        try { MessageReceived?.Invoke(message, stack, kind); }
        catch (Exception e) { Console.Error.WriteLine("Log subscriber failed: " + e.Message); }
        finally { s_inHandler = false; }
    }

    private static string ContextName(EngineObject o) => o switch
    {
        Component c when !c.IsDestroyed => c.Transform.GetPath() + ":" + c.GetType().Name,
        GameObject g => g.Transform.GetPath(),
        _ => o.Name,
    };

    internal static void Reset()
    {
        // The open file and the console settings are left as they are.
        MessageReceived = null;
        ErrorCount = 0;
    }
}
