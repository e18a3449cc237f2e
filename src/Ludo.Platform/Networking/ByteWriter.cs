using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Ludo.Platform.Networking;

/// <summary>
/// Writes a message for another device, little-endian whatever the machine, as
/// <see cref="ByteReader"/> reads it: the one writer of the network manager's messages and of the
/// game's own. Every call answers the writer, so that a message reads as one chain.
/// Things to know: a text is one length byte and its UTF-8 bytes; each field says what happens to
/// a text longer than its limit: <see cref="Text"/> cuts it at a character boundary (what a player
/// typed), <see cref="TryWholeText"/> refuses it (a name that must arrive as it is).
/// </summary>
public sealed class ByteWriter
{
    private byte[] buffer = new byte[64];
    private int length;

    public int Length => length;

    public ReadOnlySpan<byte> AsSpan() => buffer.AsSpan(0, length);

    public byte[] ToArray() => AsSpan().ToArray();

    /// <summary>Empties the writer for the next message.</summary>
    public ByteWriter Reset()
    {
        length = 0;
        return this;
    }

    public ByteWriter Byte(byte value)
    {
        Room(1)[0] = value;
        return this;
    }

    public ByteWriter U16(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Room(2), value);
        return this;
    }

    public ByteWriter U32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Room(4), value);
        return this;
    }

    public ByteWriter U64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(Room(8), value);
        return this;
    }

    public ByteWriter Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Room(4), value);
        return this;
    }

    public ByteWriter Vector(Vector3 value) => Float(value.X).Float(value.Y).Float(value.Z);

    /// <summary>The bytes as they are, with no length in front.</summary>
    public ByteWriter Bytes(ReadOnlySpan<byte> value)
    {
        value.CopyTo(Room(value.Length));
        return this;
    }

    /// <summary>One length byte and the UTF-8 bytes, cut at a character boundary to fit in <paramref name="maxBytes"/> (at most 255).</summary>
    public ByteWriter Text(string text, int maxBytes)
    {
        var encoded = Encoding.UTF8.GetBytes(text);
        var count = Math.Min(encoded.Length, Math.Min(maxBytes, byte.MaxValue));
        while (count > 0 && count < encoded.Length && (encoded[count] & 0xC0) == 0x80)
        {
            count--;
        }

        return Byte((byte)count).Bytes(encoded.AsSpan(0, count));
    }

    /// <summary>One length byte and the UTF-8 bytes of the whole text; false, with nothing written, when it is empty or longer than <paramref name="maxBytes"/>.</summary>
    public bool TryWholeText(string text, int maxBytes)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        if (count == 0 || count > Math.Min(maxBytes, byte.MaxValue))
        {
            return false;
        }

        Byte((byte)count);
        Encoding.UTF8.GetBytes(text, Room(count));
        return true;
    }

    private Span<byte> Room(int count)
    {
        if (length + count > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        }

        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }
}
