using System.Reflection;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
namespace Emberline.Game.Tests.Core.Save;

/// <summary>Records with every field set, field-by-field comparison, stored texts built by hand.</summary>
internal static class SaveFixtures
{
    public static string Key => GameSettings.Defaults.SaveScrambleKey;
    public static string Library => GameSettings.Defaults.SaveLibraryName;

    /// <summary>A record of type <typeparamref name="T"/> whose every field differs from its default and from its neighbours.</summary>
    public static T Filled<T>(int seed = 3)
    {
        var record = (T)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(T));
        int i = 0;
        foreach (FieldInfo f in Fields(typeof(T)))
        {
            i++;
            object value = f.FieldType == typeof(bool) ? (i + seed) % 2 == 0
                : f.FieldType == typeof(int) ? seed * 1000 + i * 37 - 5000
                : f.FieldType == typeof(float) ? seed + i * 1.375f + 0.1f
                : f.FieldType.IsEnum ? Enum.ToObject(f.FieldType, 1)
                : throw new InvalidOperationException("Unexpected field type " + f.FieldType);
            f.SetValue(record, value);
        }
        return record;
    }

    /// <summary>A copy of <paramref name="source"/> as type <typeparamref name="T"/>, matching fields by name.</summary>
    public static T Copy<T>(object source)
    {
        var target = (T)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(T));
        foreach (FieldInfo f in Fields(typeof(T)))
        {
            object value = source.GetType().GetField(f.Name)!.GetValue(source)!;
            f.SetValue(target, f.FieldType.IsEnum ? Enum.ToObject(f.FieldType, Convert.ToInt32(value)) : value);
        }
        return target;
    }

    /// <summary>Every public field of both, by name and order, with equal values (enumerations by number).</summary>
    public static void AssertSameFields(object expected, object actual)
    {
        string[] expectedNames = Array.ConvertAll(Fields(expected.GetType()), f => f.Name);
        string[] actualNames = Array.ConvertAll(Fields(actual.GetType()), f => f.Name);
        Assert.Equal(expectedNames, actualNames);
        foreach (string name in expectedNames)
        {
            object e = Normalise(expected.GetType().GetField(name)!.GetValue(expected)!);
            object a = Normalise(actual.GetType().GetField(name)!.GetValue(actual)!);
            Assert.True(Equals(e, a), $"{name}: expected {e}, got {a}");
        }
    }

    public static FieldInfo[] Fields(Type t)
    {
        FieldInfo[] fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance);
        Array.Sort(fields, (x, y) => x.MetadataToken.CompareTo(y.MetadataToken));
        return fields;
    }

    private static object Normalise(object v) => v.GetType().IsEnum ? Convert.ToInt32(v) : v;

    /// <summary>The raw MS-NRBF bytes the game writes for <paramref name="record"/>, without the spare buffer.</summary>
    public static byte[] Nrbf<T>(SaveRecordLayout<T> layout, T record, string? library = null) where T : class
    {
        var buffer = new SaveBuffer();
        layout.Write(buffer, record, library ?? Library);
        return buffer.Written.ToArray();
    }

    /// <summary>Stored text for arbitrary bytes: Base64, scramble, escaping, as the game stores a record.</summary>
    public static string StoredText(ReadOnlySpan<byte> bytes, string? key = null, int iterationLimit = 500)
    {
        char[] text = Convert.ToBase64String(bytes).ToCharArray();
        SaveTextCodec.Scramble(text, key ?? Key, iterationLimit);
        return SaveTextCodec.UrlEscape(new string(text));
    }

    /// <summary>The Base64 text inside a stored value.</summary>
    public static string Base64Of(string stored, string? key = null, int iterationLimit = 500)
    {
        char[] text = SaveTextCodec.UrlUnescape(stored).ToCharArray();
        SaveTextCodec.Scramble(text, key ?? Key, iterationLimit);
        return new string(text);
    }

    /// <summary>A manager on a fresh scene object; it loads the stored records as it is created.</summary>
    public static SaveDataManager NewManager(Action<SaveDataManager>? configure = null)
        => new GameObject("Save Data").AddComponent<SaveDataManager>(m => configure?.Invoke(m));

    /// <summary>Collects the error lines logged from now on.</summary>
    public static List<string> CaptureErrors()
    {
        var lines = new List<string>();
        Log.MessageReceived += (message, _, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Exception) lines.Add(message);
        };
        return lines;
    }
}
