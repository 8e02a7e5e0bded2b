
namespace Emberline.Game.Core.Save;

/// <summary>
/// One member of a class record: a primitive (by its MS-NRBF primitive type code) or, when
/// <see cref="ClassName"/> is set, a class of the record's own library.
/// </summary>
internal readonly record struct NrbfMember(string Name, byte PrimitiveType, string? ClassName = null)
{
    public const byte Boolean = 1;
    public const byte Int32 = 8;
    public const byte Single = 11;

    public static NrbfMember OfClass(string name, string className) => new(name, 0, className);
}
