/*
 * Produces and reads BinaryFormatter streams for tests that compare a stored format with what the
 * formatter itself writes. Serialize and Deserialize each build a formatter around a WireBinder,
 * which replaces the real assembly and type names with the caller's library name and the type's
 * name inside Wire. Both directions must be given the same library string, because reading refuses
 * any other. Nothing is kept between calls.
 */
#pragma warning disable SYSLIB0011 // the standard serialiser is the reference the stored format must agree with
#pragma warning disable SYSLIB0050
#pragma warning disable CS0649 // the mirror records are filled by reflection and by the serialiser

using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Emberline.Game.Tests.Core.Save;

/// <summary>
/// The platform's standard binary serialiser, bound to records of its own that mirror the
/// game's saved records field by field, under the stored names.
/// </summary>
internal static class StandardSerializer
{
    internal static class Wire
    {
        /// <summary>
        /// BinaryFormatter writes field names and types into the stream, so renaming or retyping a
        /// field in these records changes the bytes.
        /// </summary>
        [Serializable]
        public sealed class SettingsStore
        {
            public bool SoundEnabled;
            public bool MusicEnabled;
            public GameManager.ControlMethods ControlMethod;
            public bool IsRightHanded;
            public float RotationSensitivity;
        }

        [Serializable]
        public sealed class AnalyticsStore
        {
            public int TotalPlays;
            public float TotalPlayTime;
            public int TotalLaunches;
            public int TotalCompleted;
            public int TotalFailed;
            public int TotalSkipped;
            public int TotalRetries;
            public int LastSelectedVehicleID;
            public int TotalLevelsUnlocked;
            public int TotalJobsCompleted;
            public int TotalJobsFailed;
            public float MileageVehicle0;
            public float MileageVehicle1;
            public float MileageVehicle2;
            public float MileageVehicle3;
            public bool HasSeenIntroTutorial;
            public bool HasSelectedControls;
            public bool HasHadRatePopup;
            public bool HasHadRepeatedRatePopup;
            public bool HasSubmittedHighRating;
        }

        /// <summary>
        /// Exists only to nest the enum, so that its stored name comes out as
        /// GameManager+ControlMethods.
        /// </summary>
        public static class GameManager
        {
            public enum ControlMethods { Joystick = 0, Tilt = 1 }
        }
    }

    private sealed class WireBinder(string library) : SerializationBinder
    {
        /// <summary>
        /// Reflection joins nested type names with a plus sign, so cutting this prefix from a full
        /// name leaves exactly the stored name, such as SettingsStore.
        /// </summary>
        private static readonly string s_prefix = typeof(Wire).FullName + "+";

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = library;
            // A type outside Wire has no stored name, so it fails here instead of leaking a test
            // type name into the bytes.
            typeName = serializedType.FullName!.StartsWith(s_prefix, StringComparison.Ordinal)
                ? serializedType.FullName[s_prefix.Length..]
                : throw new InvalidOperationException("Unexpected type " + serializedType);
        }

        public override Type BindToType(string assemblyName, string typeName)
        {
            if (assemblyName != library) throw new SerializationException("Unexpected library " + assemblyName);
            // Reverses BindToName by putting the prefix back; a name with no mirror record throws
            // instead of returning null.
            return typeof(Wire).Assembly.GetType(s_prefix + typeName, throwOnError: true)!;
        }
    }

    /// <summary>The serialiser's output for <paramref name="wireRecord"/>, just the written bytes.</summary>
    public static byte[] Serialize(object wireRecord, string library)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new WireBinder(library) }.Serialize(stream, wireRecord);
        return stream.ToArray();
    }

    /// <summary>
    /// The result is one of the Wire records, which the caller must cast.
    /// </summary>
    public static object Deserialize(byte[] bytes, string library)
    {
        using var stream = new MemoryStream(bytes);
        return new BinaryFormatter { Binder = new WireBinder(library) }.Deserialize(stream);
    }
}
