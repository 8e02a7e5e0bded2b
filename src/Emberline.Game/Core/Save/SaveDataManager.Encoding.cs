using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Emberline.Engine.Platform;
using Emberline.Game.Core.Flow;

namespace Emberline.Game.Core.Save;

public sealed partial class SaveDataManager
{
    /// <summary>
    /// The stored text of a record: MS-NRBF, Base64 of the writer's whole buffer, scrambled with
    /// <see cref="EncryptionKey"/>, URL-escaped. Empty, with a log line, when it cannot be made.
    /// </summary>
    public string EncryptData(object sessionData)
    {
        string text = Encode(sessionData, EncryptionKey, LibraryName, out string? error);
        if (error is not null) Log.Error(error);
        return text;
    }

    /// <summary>The stored text of <paramref name="sessionData"/> under the given key and library; empty with the reason on failure.</summary>
    private string Encode(object sessionData, string key, string library, out string? error)
    {
        error = null;
        var buffer = new SaveBuffer();
        try
        {
            CheckKey(key);
            switch (sessionData)
            {
                case SettingsStore s: SaveRecordFormats.Settings.Write(buffer, s, library); break;
                case AnalyticsStore a: SaveRecordFormats.Analytics.Write(buffer, a, library); break;
                default: throw new SerializationException($"'{sessionData?.GetType().Name ?? "null"}' is not a saved record.");
            }
        }
        catch (Exception e) when (e is SerializationException or ArgumentException or OverflowException)
        {
            error = "Save data serialization failed! Reason: " + e.Message;
            return "";
        }

        string base64;
        try
        {
            base64 = Convert.ToBase64String(buffer.WholeBuffer);
        }
        catch (Exception e) when (e is ArgumentException or OutOfMemoryException)
        {
            error = "Current inventory is corrupted! It was not possible to convert the inventory to Base64 format! " + e.Message;
            return "";
        }

        char[] text = base64.ToCharArray();
        SaveTextCodec.Scramble(text, key, IterationLimit);
        return SaveTextCodec.UrlEscape(new string(text));
    }

    /// <summary>
    /// The record stored as <paramref name="loadedRawData"/>, or <paramref name="defaultReturnVal"/>
    /// when the text is empty or (with a log line) damaged.
    /// </summary>
    public T DecryptString<T>(string loadedRawData, T defaultReturnVal) where T : class
        => TryDecrypt(loadedRawData, defaultReturnVal, out T result) ? result : defaultReturnVal;

    /// <summary>False, with a log line, when the text is damaged; an empty text gives the fallback.</summary>
    internal bool TryDecrypt<T>(string? raw, T fallback, out T result) where T : class
    {
        if (TryDecode(raw, fallback, EncryptionKey, out result, out string? error)) return true;
        Log.Error("Load data serialization failed! Reason: " + error);
        return false;
    }

    private bool TryDecode<T>(string? raw, T fallback, string key, out T result, out string? error) where T : class
    {
        result = fallback;
        error = null;
        if (string.IsNullOrEmpty(raw)) return true;
        try
        {
            CheckKey(key);
            char[] text = SaveTextCodec.UrlUnescape(raw).ToCharArray();
            SaveTextCodec.Scramble(text, key, IterationLimit);
            if (text.Length == 0) return true;
            byte[] bytes = Convert.FromBase64CharArray(text, 0, text.Length);
            result = Deserialize<T>(bytes);
            return true;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            error = e.Message;
            result = fallback;
            return false;
        }
    }

    /// <summary>Whether records written with this key and library come back whole through the game's own reader.</summary>
    private bool RoundTrips(string key, string library)
    {
        var settings = new SettingsStore(false, true, GameManager.ControlMethods.Tilt) { IsRightHanded = false, RotationSensitivity = 23.5f };
        var analytics = new AnalyticsStore { TotalPlays = 124, TotalJobsCompleted = 7, MileageVehicle2 = 1.5f, HasSelectedControls = true };
        string s = Encode(settings, key, library, out string? e1);
        string a = Encode(analytics, key, library, out string? e2);
        if (e1 is not null || e2 is not null || s.Length == 0 || a.Length == 0) return false;
        if (!TryDecode(s, SettingsStore.CreateDefault(), key, out SettingsStore s2, out _) || !TryDecode(a, new AnalyticsStore(), key, out AnalyticsStore a2, out _)) return false;
        return s2.SoundEnabled == settings.SoundEnabled && s2.MusicEnabled == settings.MusicEnabled && s2.ControlMethod == settings.ControlMethod
            && s2.IsRightHanded == settings.IsRightHanded && s2.RotationSensitivity.Equals(settings.RotationSensitivity)
            && a2.TotalPlays == analytics.TotalPlays && a2.TotalJobsCompleted == analytics.TotalJobsCompleted
            && a2.MileageVehicle2.Equals(analytics.MileageVehicle2) && a2.HasSelectedControls == analytics.HasSelectedControls
            && a2.TotalLevelsUnlocked == analytics.TotalLevelsUnlocked;
    }

    private static void CheckKey(string key)
    {
        if (!GameSettings.IsUsableKey(key))
            throw new SerializationException($"The save key must be {GameSettings.SaveKeyLength} printable ASCII characters.");
    }

    private static T Deserialize<T>(byte[] bytes) where T : class
    {
        using var stream = new MemoryStream(bytes, writable: false);
        SerializationRecord root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
        // What follows the end record is the writer's zero-filled spare buffer; anything else is damage.
        if (bytes.AsSpan((int)stream.Position).IndexOfAnyExcept((byte)0) >= 0)
            throw new SerializationException("Unexpected bytes after the end of the stored record.");
        object record = typeof(T) == typeof(SettingsStore) ? SaveRecordFormats.Settings.Read(root)
            : typeof(T) == typeof(AnalyticsStore) ? SaveRecordFormats.Analytics.Read(root)
            : throw new SerializationException($"'{typeof(T).Name}' is not a saved record.");
        return (T)record;
    }

    // Everything the unescaping, Base64, the decoder and the record reader throw on bad input
    // (bad UTF-8 included, as an ArgumentException); nothing else is swallowed.
    private static bool IsDecodeFailure(Exception e) => e is SerializationException or FormatException
        or NotSupportedException or InvalidOperationException or KeyNotFoundException or EndOfStreamException
        or ArgumentException or OverflowException or InvalidCastException;
}
