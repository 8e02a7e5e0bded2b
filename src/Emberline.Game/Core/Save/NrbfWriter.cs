using Emberline.Game.Core.Flow;

namespace Emberline.Game.Core.Save;

/// <summary>
/// Writes the MS-NRBF records a standard serialiser produces for a plain class of primitive and
/// enumeration fields (member types always written). Member values follow a class header
/// directly: primitives raw, value-type members as nested class records.
/// </summary>
internal static class NrbfWriter
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeClass = 4;

    public static void WriteHeader(SaveBuffer buffer, int rootId)
    {
        buffer.WriteByte(SerializedStreamHeader);
        buffer.WriteInt32(rootId);
        buffer.WriteInt32(-1); // header id
        buffer.WriteInt32(1); // major version
        buffer.WriteInt32(0); // minor version
    }

    public static void WriteLibrary(SaveBuffer buffer, int libraryId, string libraryName)
    {
        buffer.WriteByte(BinaryLibrary);
        buffer.WriteInt32(libraryId);
        buffer.WriteLengthPrefixedString(libraryName);
    }

    /// <summary>The class record up to its member values, which the caller writes next, in order.</summary>
    public static void WriteClassHeader(SaveBuffer buffer, int objectId, string className, int libraryId, ReadOnlySpan<NrbfMember> members)
    {
        buffer.WriteByte(ClassWithMembersAndTypes);
        buffer.WriteInt32(objectId);
        buffer.WriteLengthPrefixedString(className);
        buffer.WriteInt32(members.Length);
        foreach (NrbfMember m in members) buffer.WriteLengthPrefixedString(m.Name);
        foreach (NrbfMember m in members) buffer.WriteByte(m.ClassName is null ? BinaryTypePrimitive : BinaryTypeClass);
        foreach (NrbfMember m in members)
        {
            if (m.ClassName is null)
            {
                buffer.WriteByte(m.PrimitiveType);
            }
            else
            {
                buffer.WriteLengthPrefixedString(m.ClassName);
                buffer.WriteInt32(libraryId);
            }
        }
        buffer.WriteInt32(libraryId);
    }

    public static void WriteMessageEnd(SaveBuffer buffer) => buffer.WriteByte(MessageEnd);
}
