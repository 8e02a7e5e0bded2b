/*
 * Turns each call into a JSON object with a time stamp and keeps it in a file. The public methods
 * check one of two switches and hand Append a callback that writes only their own fields. Append
 * asks for consent, adds the shared parts, moves a full file aside and writes the line. ReadBack
 * goes the other way and parses the lines of both files.
 */
using System.Text;
using System.Text.Json;
using Emberline.Engine.Platform;

namespace Emberline.Game.Services;

/// <summary>
/// Analytics kept on this machine: each accepted event is appended as one JSON line to
/// analytics.jsonl in the data folder, and only once the player has agreed on the consent
/// screen. At 1 MB the file moves aside to analytics.1.jsonl (replacing the older one).
/// Nothing leaves the machine.
/// </summary>
public sealed class LocalAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    public const long RotateBytes = 1024 * 1024;

    /// <summary>
    /// Folder and consent are functions asked on every use, so a change in either counts from the
    /// next call without a new sink.
    /// </summary>
    private readonly Func<string> _folder;
    private readonly Func<bool> _hasConsent;
    private bool _analyticsEnabled = true;
    /// <summary>
    /// Covers Error and Exception; _analyticsEnabled covers events, screens, properties and the
    /// user id.
    /// </summary>
    private bool _crashReportsEnabled = true;
    private bool _reportedWriteFailure;

    public LocalAnalyticsSink(Func<string> folder, Func<bool> hasConsent)
    {
        _folder = folder;
        _hasConsent = hasConsent;
    }

    public string FilePath => Path.Combine(_folder(), FileName);

    public string RotatedPath => Path.Combine(_folder(), RotatedFileName);

    public bool CheckDependencies(out string status)
    {
        string folder = _folder();
        if (!Directory.Exists(folder))
        {
            status = "data folder " + folder + " is missing";
            return false;
        }
        status = "ok";
        return true;
    }

    public void Event(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (!_analyticsEnabled) return;
        Append(w =>
        {
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (KeyValuePair<string, object> p in parameters)
            {
                switch (p.Value)
                {
                    case int i: w.WriteNumber(p.Key, i); break;
                    case long l: w.WriteNumber(p.Key, l); break;
                    // JSON has no NaN or infinity and the writer throws on them, so they fail the
                    // guard and reach the default case, which stores them as text. The invariant
                    // culture there keeps that text the same on every machine.
                    case float f when float.IsFinite(f): w.WriteNumber(p.Key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(p.Key, d); break;
                    default: w.WriteString(p.Key, Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        });
    }

    public void Screen(string screenName)
    {
        if (_analyticsEnabled) Append(w => w.WriteString("screen", screenName));
    }

    public void UserProperty(string name, string value)
    {
        if (_analyticsEnabled) Append(w => { w.WriteString("property", name); w.WriteString("value", value); });
    }

    public void UserId(string userId)
    {
        if (_analyticsEnabled) Append(w => w.WriteString("user", userId));
    }

    public void Error(string message)
    {
        if (_crashReportsEnabled) Append(w => w.WriteString("error", message));
    }

    public void Exception(Exception exception)
    {
        if (_crashReportsEnabled) Append(w => { w.WriteString("exception", exception.GetType().Name); w.WriteString("message", exception.Message); });
    }

    public void SetAnalyticsEnabled(bool enabled) => _analyticsEnabled = enabled;

    public void SetCrashReportingEnabled(bool enabled) => _crashReportsEnabled = enabled;

    private void Append(Action<Utf8JsonWriter> body)
    {
        if (!_hasConsent()) return;
        // The line is built in memory first, so its length is known before the rotation check and
        // an error while building it leaves the file untouched.
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", ServicesManager.GetTimestamp());
            body(w);
            w.WriteEndObject();
        }
        // Must follow the using block, since disposing the writer is what flushes the closing
        // brace into the buffer. Line breaks inside texts are escaped, so this byte is the only
        // one that ends a line.
        buffer.WriteByte((byte)'\n');
        try
        {
            string path = FilePath;
            var info = new FileInfo(path);
            // The new line counts towards the limit of 1,048,576 bytes: with 1,048,500 in the
            // file, a line of 100 moves the file aside first, while a line of 76 still fits.
            if (info.Exists && info.Length + buffer.Length > RotateBytes) File.Move(path, RotatedPath, overwrite: true);
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            // Writing left the position at the end, and CopyTo starts from the current position.
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Statistics are a nicety: one line says so, play goes on.
            if (_reportedWriteFailure) return;
            // Stays set for the life of the sink, so a full disk gives one warning instead of one
            // per event.
            _reportedWriteFailure = true;
            Log.Warning("Could not write the local statistics: " + e.Message);
        }
    }

    /// <summary>The kept lines, older file first; unreadable lines are skipped.</summary>
    public IEnumerable<JsonElement> ReadBack()
    {
        // As an iterator this reads nothing until it is enumerated, and then loads one whole file
        // at a time.
        foreach (string path in new[] { RotatedPath, FilePath })
        {
            if (!File.Exists(path)) continue;
            string[] lines;
            try { lines = File.ReadAllLines(path, Encoding.UTF8); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (string line in lines)
            {
                if (line.Length == 0) continue;
                JsonElement element;
                try
                {
                    using JsonDocument doc = JsonDocument.Parse(line);
                    // The document is disposed at the end of this block; the clone lets the
                    // element outlive it.
                    element = doc.RootElement.Clone();
                }
                catch (JsonException) { continue; }
                // Stands outside the try because C# does not allow a yield return in a try block
                // that has a catch.
                yield return element;
            }
        }
    }
}
