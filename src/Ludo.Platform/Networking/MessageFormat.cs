/*
 * Turns numbers, vectors, names and byte runs into message bytes and back. The Put methods append
 * to the caller's writer without field tags, so a reader must ask for the same fields in the same
 * order. On arrival CheckedMessages wraps the data in a Reader, takes the type byte, then reads
 * the body through that one Reader passed by ref, each successful read cutting its bytes off the
 * front. After a false the cursor may already stand past part of a field, so CheckedMessages drops
 * the message instead of reading on.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using LiteNetLib.Utils;

namespace Ludo.Platform.Networking;

/// <summary>
/// Writes and reads the bodies of this layer's messages, little-endian whatever the machine.
/// Reading never throws: every <c>TryRead</c> answers false when the bytes run out or break a limit.
/// </summary>
internal static class MessageFormat
{
    /// <summary>The longest message either side accepts, in bytes.</summary>
    public const int MaxMessageBytes = 4096;

    /// <summary>The longest request name, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 64;

    /// <summary>The most networked components one spawned object may carry.</summary>
    public const int MaxSpawnedComponents = 64;

    /// <summary>
    /// The byte order is fixed here, so 258 goes out as 02 01 00 00 on any machine and TryReadUInt
    /// gets 258 back.
    /// </summary>
    public static void PutUInt(NetDataWriter writer, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        writer.Put(bytes);
    }

    public static void PutUShort(NetDataWriter writer, ushort value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, value);
        writer.Put(bytes);
    }

    public static void PutFloat(NetDataWriter writer, float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        writer.Put(bytes);
    }

    public static void PutVector(NetDataWriter writer, Vector3 value)
    {
        PutFloat(writer, value.X);
        PutFloat(writer, value.Y);
        PutFloat(writer, value.Z);
    }

    /// <summary>Writes a name as one length byte and its UTF-8 bytes; false when it is empty or too long.</summary>
    public static bool TryPutName(NetDataWriter writer, string name)
    {
        // Counts encoded bytes, not characters: 40 letters "é" take 80 bytes and are refused. The
        // check comes before the first Put, so a refused name leaves the writer untouched, and the
        // limit keeps the count within its one-byte prefix.
        var count = Encoding.UTF8.GetByteCount(name);
        if (count is 0 or > MaxNameBytes)
        {
            return false;
        }

        writer.Put((byte)count);
        writer.Put(Encoding.UTF8.GetBytes(name));
        return true;
    }

    /// <summary>A cursor over a received message's bytes.</summary>
    public ref struct Reader(ReadOnlySpan<byte> data)
    {
        /// <summary>
        /// The unread tail of the message, which is the whole cursor state. A copy of the Reader
        /// advances on its own, so helpers must take it by ref.
        /// </summary>
        private ReadOnlySpan<byte> rest = data;

        public readonly int Remaining => rest.Length;

        /// <summary>What is left to read.</summary>
        public readonly ReadOnlySpan<byte> Rest => rest;

        public bool TryReadByte(out byte value)
        {
            value = 0;
            if (rest.Length < 1)
            {
                return false;
            }

            value = rest[0];
            rest = rest[1..];
            return true;
        }

        /// <summary>
        /// Lets a caller choose by the next byte without consuming it: a spawn message's zero name
        /// length means the player template, which TryReadName would refuse.
        /// </summary>
        public readonly bool TryPeekByte(out byte value)
        {
            value = rest.Length < 1 ? (byte)0 : rest[0];
            return rest.Length >= 1;
        }

        public bool TryReadUShort(out ushort value)
        {
            value = 0;
            if (rest.Length < 2)
            {
                return false;
            }

            value = BinaryPrimitives.ReadUInt16LittleEndian(rest);
            rest = rest[2..];
            return true;
        }

        public bool TryReadUInt(out uint value)
        {
            value = 0;
            if (rest.Length < 4)
            {
                return false;
            }

            value = BinaryPrimitives.ReadUInt32LittleEndian(rest);
            rest = rest[4..];
            return true;
        }

        public bool TryReadFloat(out float value)
        {
            value = 0;
            if (rest.Length < 4)
            {
                return false;
            }

            value = BinaryPrimitives.ReadSingleLittleEndian(rest);
            rest = rest[4..];
            // NaN and the infinities are refused here, though their four bytes are already
            // consumed, so no vector read from a message contains them.
            return float.IsFinite(value);
        }

        public bool TryReadVector(out Vector3 value)
        {
            value = default;
            if (!TryReadFloat(out var x) || !TryReadFloat(out var y) || !TryReadFloat(out var z))
            {
                return false;
            }

            value = new Vector3(x, y, z);
            return true;
        }

        public bool TryReadName(out string name)
        {
            name = string.Empty;
            // The length byte is a claim by the sender, so it is checked against what is left
            // before slicing: a count of 5 with 3 bytes remaining answers false.
            if (!TryReadByte(out var count) || count is 0 or > MaxNameBytes || rest.Length < count)
            {
                return false;
            }

            try
            {
                // Decodes strictly, because the default decoder would put replacement characters
                // in place of malformed bytes and accept the name.
                name = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(rest[..count]);
            }
            catch (DecoderFallbackException)
            {
                return false;
            }

            rest = rest[count..];
            return true;
        }

        public bool TryReadBytes(int count, out byte[] bytes)
        {
            bytes = [];
            if (count < 0 || rest.Length < count)
            {
                return false;
            }

            // Copies the bytes, so the array stays valid after the received buffer is gone. A
            // count of zero succeeds with an empty array.
            bytes = rest[..count].ToArray();
            rest = rest[count..];
            return true;
        }
    }
}
