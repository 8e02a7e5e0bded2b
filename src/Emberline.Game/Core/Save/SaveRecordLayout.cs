using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Emberline.Game.Core.Flow;

namespace Emberline.Game.Core.Save;

/// <summary>
/// The stored shape of one saved record: its class name and its members in order. Writes the
/// record as one MS-NRBF message and reads it back from a decoded class record, checking every
/// name and type, so a damaged or foreign message is refused rather than half-applied.
/// </summary>
internal sealed class SaveRecordLayout<T> where T : class
{
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const string EnumValueMember = "value__";

    private readonly List<Member> _members = new();
    private readonly Func<T> _create;
    private NrbfMember[]? _header;

    public SaveRecordLayout(string typeName, Func<T> create)
    {
        TypeName = typeName;
        _create = create;
    }

    /// <summary>The class name written to and expected in the stream.</summary>
    public string TypeName { get; }

    public SaveRecordLayout<T> Flag(string name, Func<T, bool> get, Action<T, bool> set)
        => Add(new Member(new NrbfMember(name, NrbfMember.Boolean),
            (b, r, _) => b.WriteBoolean(get(r)), (c, r) => set(r, c.GetBoolean(name))));

    public SaveRecordLayout<T> Int(string name, Func<T, int> get, Action<T, int> set)
        => Add(new Member(new NrbfMember(name, NrbfMember.Int32),
            (b, r, _) => b.WriteInt32(get(r)), (c, r) => set(r, c.GetInt32(name))));

    public SaveRecordLayout<T> Float(string name, Func<T, float> get, Action<T, float> set)
        => Add(new Member(new NrbfMember(name, NrbfMember.Single),
            (b, r, _) => b.WriteSingle(get(r)), (c, r) => set(r, c.GetSingle(name))));

    /// <summary>A 32-bit enumeration, stored as a nested value object with the single Int32 member "value__".</summary>
    public SaveRecordLayout<T> Enum(string name, string enumTypeName, Func<T, int> get, Action<T, int> set)
        => Add(new Member(NrbfMember.OfClass(name, enumTypeName),
            (b, r, id) =>
            {
                NrbfWriter.WriteClassHeader(b, id, enumTypeName, LibraryId, [new NrbfMember(EnumValueMember, NrbfMember.Int32)]);
                b.WriteInt32(get(r));
            },
            (c, r) =>
            {
                ClassRecord value = c.GetClassRecord(name) ?? throw new SerializationException($"Member '{name}' is null.");
                if (value.TypeName.FullName != enumTypeName)
                    throw new SerializationException($"Member '{name}' has type '{value.TypeName.FullName}', expected '{enumTypeName}'.");
                Require(value, EnumValueMember);
                set(r, value.GetInt32(EnumValueMember));
            }));

    /// <summary>Writes the whole message: header, library, the record's class and values, end.</summary>
    public void Write(SaveBuffer buffer, T record, string libraryName)
    {
        _header ??= BuildHeader();
        NrbfWriter.WriteHeader(buffer, RootId);
        NrbfWriter.WriteLibrary(buffer, LibraryId, libraryName);
        NrbfWriter.WriteClassHeader(buffer, RootId, TypeName, LibraryId, _header);
        // Nested value objects take negative ids, counting on from the library's.
        int nextId = LibraryId + 1;
        foreach (Member m in _members)
        {
            int id = 0;
            if (m.Type.ClassName is not null) id = -nextId++;
            m.Write(buffer, record, id);
        }
        NrbfWriter.WriteMessageEnd(buffer);
    }

    /// <summary>A new record filled from <paramref name="root"/>; throws when it is not this record.</summary>
    public T Read(SerializationRecord root)
    {
        if (root is not ClassRecord record)
            throw new SerializationException($"The stored root is a {root.RecordType} record, not a class.");
        if (record.TypeName.FullName != TypeName)
            throw new SerializationException($"The stored record is '{record.TypeName.FullName}', expected '{TypeName}'.");
        T result = _create();
        foreach (Member m in _members)
        {
            Require(record, m.Type.Name);
            m.Read(record, result);
        }
        return result;
    }

    private static void Require(ClassRecord record, string member)
    {
        if (!record.HasMember(member))
            throw new SerializationException($"'{record.TypeName.FullName}' has no member '{member}'.");
    }

    private SaveRecordLayout<T> Add(Member member)
    {
        _members.Add(member);
        _header = null;
        return this;
    }

    private NrbfMember[] BuildHeader()
    {
        var header = new NrbfMember[_members.Count];
        for (int i = 0; i < header.Length; i++) header[i] = _members[i].Type;
        return header;
    }

    private sealed record Member(NrbfMember Type, Action<SaveBuffer, T, int> Write, Action<ClassRecord, T> Read);
}
