using System.Buffers.Binary;
using System.Text;

namespace Emberline.Game.Core.Save;

/// <summary>
/// The byte buffer the save writer fills. It starts at 256 bytes and doubles whenever a write
/// would overflow it; the stored text encodes the whole buffer, zero tail included, so its size
/// is always 256 times a power of two.
/// </summary>
internal sealed class SaveBuffer
{
    public const int InitialCapacity = 256;

    private byte[] _bytes = new byte[InitialCapacity];

    public int Length { get; private set; }

    /// <summary>The whole buffer, including the unused zero bytes after <see cref="Length"/>.</summary>
    public ReadOnlySpan<byte> WholeBuffer => _bytes;

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>A UTF-8 string preceded by its byte count in 7-bit groups, low group first.</summary>
    public void WriteLengthPrefixedString(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            WriteByte((byte)(rest | 0x80));
            rest >>= 7;
        }
        WriteByte((byte)rest);
        Encoding.UTF8.GetBytes(value, Take(count));
    }

    private Span<byte> Take(int count)
    {
        int needed = checked(Length + count);
        if (needed > _bytes.Length)
        {
            int capacity = _bytes.Length;
            while (capacity < needed) capacity = checked(capacity * 2);
            Array.Resize(ref _bytes, capacity);
        }
        Span<byte> span = _bytes.AsSpan(Length, count);
        Length = needed;
        return span;
    }
}
