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
        var buffer = new SaveBuffer();
        try
        {
            CheckKey();
            switch (sessionData)
            {
                case SettingsStore s: SaveRecordFormats.Settings.Write(buffer, s, LibraryName); break;
                case AnalyticsStore a: SaveRecordFormats.Analytics.Write(buffer, a, LibraryName); break;
                default: throw new SerializationException($"'{sessionData?.GetType().Name ?? "null"}' is not a saved record.");
            }
        }
        catch (Exception e) when (e is SerializationException or ArgumentException or OverflowException)
        {
            Log.Error("Save data serialization failed! Reason: " + e.Message);
            return "";
        }

        string base64;
        try
        {
            base64 = Convert.ToBase64String(buffer.WholeBuffer);
        }
        catch (Exception e) when (e is ArgumentException or OutOfMemoryException)
        {
            Log.Error("Current inventory is corrupted! It was not possible to convert the inventory to Base64 format! " + e.Message);
            return "";
        }

        char[] text = base64.ToCharArray();
        SaveTextCodec.Scramble(text, EncryptionKey, IterationLimit);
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
        result = fallback;
        if (string.IsNullOrEmpty(raw)) return true;
        try
        {
            CheckKey();
            char[] text = SaveTextCodec.UrlUnescape(raw).ToCharArray();
            SaveTextCodec.Scramble(text, EncryptionKey, IterationLimit);
            if (text.Length == 0) return true;
            byte[] bytes = Convert.FromBase64CharArray(text, 0, text.Length);
            result = Deserialize<T>(bytes);
            return true;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            Log.Error("Load data serialization failed! Reason: " + e.Message);
            result = fallback;
            return false;
        }
    }

    private void CheckKey()
    {
        if (!GameSettings.IsUsableKey(EncryptionKey))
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
