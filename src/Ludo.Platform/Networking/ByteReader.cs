using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Ludo.Platform.Networking;

/// <summary>
/// A cursor over a message that arrived from another device, little-endian whatever the machine:
/// the one reader of the network manager's messages and of the game's own.
/// Things to know:
/// <list type="bullet">
/// <item>Reading never throws: every read answers false when the bytes run out or break a limit,
/// and after a false answer nothing more is read (the rest is dropped), so a chain of reads joined
/// with <c>&amp;</c> or <c>&amp;&amp;</c> answers false as a whole.</item>
/// <item>A text is one length byte and that many bytes of strict UTF-8, at most the limit its
/// field sets; a longer one is refused, never cut. What is read is cleaned as all text from another
/// device is (<see cref="PeerText"/>) before anything logs or shows it.</item>
/// <item><see cref="Fault"/> says what the last false answer found wrong when it was more than a
/// message cut short, for the log line of a drop.</item>
/// </list>
/// </summary>
public ref struct ByteReader(ReadOnlySpan<byte> data)
{
    private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);

    private ReadOnlySpan<byte> rest = data;

    public readonly bool AtEnd => rest.IsEmpty;

    public readonly int Remaining => rest.Length;

    /// <summary>What is left to read.</summary>
    public readonly ReadOnlySpan<byte> Rest => rest;

    /// <summary>What the last read that answered false found wrong, when it was more than a message cut short; null otherwise.</summary>
    public string? Fault { get; private set; }

    public bool Byte(out byte value)
    {
        value = rest.IsEmpty ? (byte)0 : rest[0];
        return Take(1);
    }

    public bool U16(out ushort value)
    {
        value = rest.Length >= 2 ? BinaryPrimitives.ReadUInt16LittleEndian(rest) : (ushort)0;
        return Take(2);
    }

    public bool U32(out uint value)
    {
        value = rest.Length >= 4 ? BinaryPrimitives.ReadUInt32LittleEndian(rest) : 0;
        return Take(4);
    }

    public bool U64(out ulong value)
    {
        value = rest.Length >= 8 ? BinaryPrimitives.ReadUInt64LittleEndian(rest) : 0;
        return Take(8);
    }

    /// <summary>A finite float: an infinity or a NaN is refused.</summary>
    public bool Float(out float value)
    {
        value = rest.Length >= 4 ? BinaryPrimitives.ReadSingleLittleEndian(rest) : 0;
        if (!Take(4))
        {
            return false;
        }

        return float.IsFinite(value) || Refuse("a number that is not finite");
    }

    public bool Vector(out Vector3 value)
    {
        value = default;
        if (!Float(out var x) || !Float(out var y) || !Float(out var z))
        {
            return false;
        }

        value = new Vector3(x, y, z);
        return true;
    }

    /// <summary>Exactly <paramref name="count"/> bytes, with no length in front.</summary>
    public bool Bytes(int count, out byte[] bytes)
    {
        bytes = count >= 0 && rest.Length >= count ? rest[..count].ToArray() : [];
        return count >= 0 && Take(count);
    }

    /// <summary>A text of at most <paramref name="maxBytes"/> bytes of UTF-8 after its length byte, cleaned (see the type's notes).</summary>
    public bool Text(out string text, int maxBytes)
    {
        text = string.Empty;
        if (!Byte(out var count))
        {
            return false;
        }

        if (count > maxBytes)
        {
            return Refuse($"a text of {count} bytes, where at most {maxBytes} are taken");
        }

        if (!Utf8(count, out var raw, "a text"))
        {
            return false;
        }

        text = PeerText.Clean(raw);
        return true;
    }

    /// <summary>
    /// <paramref name="count"/> bytes of strict UTF-8, as they are (a caller that shows or logs them
    /// cleans them); <paramref name="what"/> names them in the <see cref="Fault"/> when they are not UTF-8.
    /// </summary>
    public bool Utf8(int count, out string text, string what)
    {
        text = string.Empty;
        if (count < 0 || rest.Length < count)
        {
            rest = [];
            return false;
        }

        try
        {
            text = Strict.GetString(rest[..count]);
        }
        catch (DecoderFallbackException)
        {
            return Refuse($"{what} that is not UTF-8");
        }

        return Take(count);
    }

    /// <summary>Answers false with <paramref name="fault"/> as the reason, and drops the rest: for a caller's own rule on what it read.</summary>
    public bool Refuse(string fault)
    {
        Fault = fault;
        rest = [];
        return false;
    }

    private bool Take(int count)
    {
        if (rest.Length < count)
        {
            rest = [];
            return false;
        }

        rest = rest[count..];
        return true;
    }
}
