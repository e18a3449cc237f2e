using System.Buffers.Binary;
using System.Text;
using Ludo.Game.Rules;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// Writes and reads the messages of a networked match. Reading checks every length and range and
/// never throws: a message that breaks any of them answers false, and the caller logs and drops it.
/// </summary>
public static class Wire
{
    /// <summary>The protocol of a networked match; a peer of another version is not seated.</summary>
    public const ushort ProtocolVersion = 5;

    /// <summary>The length of a seat's secret, in bytes.</summary>
    public const int SecretBytes = 16;

    /// <summary>The longest name or reason carried, in UTF-8 bytes.</summary>
    public const int MaxTextBytes = 200;

    /// <summary>The longest position carried, in bytes of its notation: a crowded board's line runs past <see cref="MaxTextBytes"/>.</summary>
    public const int MaxPositionBytes = 1024;

    private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// Who the client is, the last input it applied (0 for a fresh device), so a returning player is
    /// sent only what it missed, and the secret of the seat it held (none for a first join).
    /// </summary>
    public static byte[] Hello(string name, uint applied = 0, byte[]? secret = null) =>
        Build(WireKind.Hello, w => w.U16(ProtocolVersion).Text(name).U32(applied).Raw(secret ?? new byte[SecretBytes], SecretBytes));

    /// <summary>The room step a game server asks for before the hello.</summary>
    public static byte[] Room(RoomStep step) => Build(WireKind.Room, w => w.Byte((byte)step.Kind).Byte((byte)step.Size).Text(step.Code));

    /// <summary>The start of a room's match, asked by the player who may start it.</summary>
    public static byte[] StartRequest() => Build(WireKind.StartRequest, _ => { });

    /// <summary>The room a device is in; <paramref name="startAfter"/> is how many seconds from now it may start the match (0 at once, <see cref="byte.MaxValue"/> never).</summary>
    public static byte[] RoomEntered(string code, RoomStepKind kind, int size, int startAfter) =>
        Build(WireKind.RoomEntered, w => w.Byte((byte)kind).Byte((byte)size).Byte((byte)Math.Clamp(startAfter, 0, byte.MaxValue)).Text(code));

    public static byte[] ServerNotice(string text) => Build(WireKind.ServerNotice, w => w.Text(text));

    /// <summary>Reads the body of a room step (after its kind byte): false when it breaks any rule.</summary>
    public static bool ReadRoom(ref Reader reader, out RoomStep step)
    {
        step = default;
        if (!reader.Byte(out var kind) || !reader.Byte(out var size) || !reader.Text(out var code) || !reader.AtEnd)
        {
            return false;
        }

        step = new RoomStep((RoomStepKind)kind, code, size);
        return step.Kind switch
        {
            RoomStepKind.Create => code.Length == 0 && size == 0,
            RoomStepKind.Join => RoomCodes.IsWellFormed(code) && size == 0,
            RoomStepKind.Quick => code.Length == 0 && size is 2 or 4,
            _ => false,
        };
    }

    public static byte[] Welcome(byte[] secret) => Build(WireKind.Welcome, w => w.Raw(secret, SecretBytes));

    /// <summary>A request to roll, made when the device had applied the inputs up to <paramref name="seen"/>.</summary>
    public static byte[] RollRequest(int colour, uint seen) => Build(WireKind.RollRequest, w => w.Byte((byte)colour).U32(seen));

    /// <summary>A request to move a token, made when the device had applied the inputs up to <paramref name="seen"/>.</summary>
    public static byte[] TapRequest(int colour, int token, uint seen) => Build(WireKind.TapRequest, w => w.Byte((byte)colour).Byte((byte)token).U32(seen));

    public static byte[] Digest(uint seq, ulong digest) => Build(WireKind.Digest, w => w.U32(seq).U64(digest));

    public static byte[] Seats(int yourColour, IReadOnlyList<SeatInfo> seats) => Build(WireKind.Seats, w =>
    {
        w.Byte(yourColour < 0 ? byte.MaxValue : (byte)yourColour).Byte((byte)seats.Count);
        foreach (var seat in seats)
        {
            w.Byte((byte)seat.Colour).Text(seat.Name);
        }
    });

    public static byte[] Input(MatchInput input)
    {
        var (first, second, third) = input.Carried;
        return Build(WireKind.Input, w => w.U32(input.Seq).Byte((byte)input.Kind).Byte(first).Byte(second).Byte(third));
    }

    public static byte[] OutOfStep(uint seq) => Build(WireKind.OutOfStep, w => w.U32(seq));

    /// <summary>The host will not seat this client, and why; <paramref name="seatGone"/> when the seat its secret opened is no more.</summary>
    public static byte[] Refused(string reason, bool seatGone = false) => Build(WireKind.Refused, w => w.Byte(seatGone ? (byte)1 : (byte)0).Text(reason));

    /// <summary>The host's position in the rules' notation, for a device to lay its board out from, and the number of the input that follows it.</summary>
    public static byte[] Position(uint nextSeq, in MatchPosition position)
    {
        var line = PositionNotation.Print(position);
        return Build(WireKind.Position, w => w.U32(nextSeq).Notation(line));
    }

    /// <summary>What every device tells its player of a seat: joined, lost (with the seconds it is kept), back, given up.</summary>
    public static byte[] SeatNews(SeatNewsKind kind, int colour, int seconds = 0) => Build(WireKind.SeatNews, w => w.Byte((byte)kind).Byte((byte)colour).U16((ushort)Math.Clamp(seconds, 0, ushort.MaxValue)));

    /// <summary>A cursor over a received message; every read answers false when the bytes run out or break a limit.</summary>
    public ref struct Reader(ReadOnlySpan<byte> data)
    {
        private ReadOnlySpan<byte> rest = data;

        public readonly bool AtEnd => rest.IsEmpty;

        public bool Byte(out byte value)
        {
            value = rest.IsEmpty ? (byte)0 : rest[0];
            return Take(1);
        }

        /// <summary>A colour code, 0 to 3.</summary>
        public bool Colour(out int colour)
        {
            var ok = Byte(out var b) && b < 4;
            colour = b;
            return ok;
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

        /// <summary>A seat's secret: exactly <see cref="SecretBytes"/> bytes.</summary>
        public bool Secret(out byte[] secret)
        {
            secret = rest.Length >= SecretBytes ? rest[..SecretBytes].ToArray() : [];
            return Take(SecretBytes);
        }

        /// <summary>What the last read that answered false found wrong, when it was more than a message cut short; null otherwise.</summary>
        public string? Fault { get; private set; }

        /// <summary>
        /// A text of at most <see cref="MaxTextBytes"/> bytes of UTF-8, cleaned as all text from
        /// another device is (<see cref="PeerText"/>) before anything logs or shows it.
        /// </summary>
        public bool Text(out string text)
        {
            text = string.Empty;
            if (!Byte(out var count))
            {
                return false;
            }

            if (count > MaxTextBytes)
            {
                Fault = $"a text of {count} bytes, where at most {MaxTextBytes} are taken";
                rest = [];
                return false;
            }

            if (rest.Length < count)
            {
                return Take(count);
            }

            try
            {
                text = PeerText.Clean(Strict.GetString(rest[..count]));
            }
            catch (DecoderFallbackException)
            {
                Fault = "a text that is not UTF-8";
                rest = [];
                return false;
            }

            return Take(count);
        }

        /// <summary>A position in the rules' notation, with a two-byte length of at most <see cref="MaxPositionBytes"/>; it must read as a position.</summary>
        public bool Position(out MatchPosition position)
        {
            position = default;
            if (!U16(out var count))
            {
                return false;
            }

            if (count > MaxPositionBytes || rest.Length < count)
            {
                Fault = count > MaxPositionBytes ? $"a position of {count} bytes, where at most {MaxPositionBytes} are taken" : null;
                rest = [];
                return false;
            }

            string line;
            try
            {
                line = Strict.GetString(rest[..count]);
            }
            catch (DecoderFallbackException)
            {
                Fault = "a position that is not UTF-8";
                rest = [];
                return false;
            }

            if (!PositionNotation.TryParse(line, out position, out var error))
            {
                Fault = $"a position that does not read: {error}";
                rest = [];
                return false;
            }

            return Take(count);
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

    private static byte[] Build(WireKind kind, Action<Writer> fill)
    {
        var writer = new Writer();
        writer.Byte((byte)kind);
        fill(writer);
        return writer.ToArray();
    }

    private sealed class Writer
    {
        private readonly List<byte> bytes = [];

        public Writer Byte(byte value)
        {
            bytes.Add(value);
            return this;
        }

        public Writer U16(ushort value)
        {
            Span<byte> b = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16LittleEndian(b, value);
            bytes.AddRange(b);
            return this;
        }

        public Writer U32(uint value)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(b, value);
            bytes.AddRange(b);
            return this;
        }

        public Writer U64(ulong value)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteUInt64LittleEndian(b, value);
            bytes.AddRange(b);
            return this;
        }

        /// <summary>Exactly <paramref name="length"/> bytes, with no length in front.</summary>
        public Writer Raw(byte[] value, int length)
        {
            if (value.Length != length)
            {
                throw new ArgumentException($"expected {length} bytes, not {value.Length}", nameof(value));
            }

            bytes.AddRange(value);
            return this;
        }

        /// <summary>A position's line: a two-byte length and its bytes, whole (a line is far shorter than <see cref="MaxPositionBytes"/>).</summary>
        public Writer Notation(string line)
        {
            var encoded = Encoding.UTF8.GetBytes(line);
            if (encoded.Length > MaxPositionBytes)
            {
                throw new ArgumentException($"a position of {encoded.Length} bytes, more than {MaxPositionBytes}", nameof(line));
            }

            U16((ushort)encoded.Length);
            bytes.AddRange(encoded);
            return this;
        }

        /// <summary>One length byte and the UTF-8 bytes, cut at a character boundary to fit.</summary>
        public Writer Text(string text)
        {
            var encoded = Encoding.UTF8.GetBytes(text);
            var length = Math.Min(encoded.Length, MaxTextBytes);
            while (length > 0 && length < encoded.Length && (encoded[length] & 0xC0) == 0x80)
            {
                length--;
            }

            bytes.Add((byte)length);
            bytes.AddRange(encoded.AsSpan(0, length));
            return this;
        }

        public byte[] ToArray() => [.. bytes];
    }
}
