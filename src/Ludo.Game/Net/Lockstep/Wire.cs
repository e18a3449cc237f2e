using System.Text;
using Ludo.Game.Rules;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// Writes and reads the messages of a networked match, in the engine's bytes (<see cref="ByteWriter"/>,
/// <see cref="ByteReader"/>) with the match's own fields on top: colours, secrets, names and
/// reasons (at most <see cref="MaxTextBytes"/>: cut when written, refused when longer as read) and
/// positions. Reading checks every length and range and never throws: a message that breaks any of
/// them answers false, and the caller logs and drops it.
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
    public static bool ReadRoom(ref ByteReader reader, out RoomStep step)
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

    /// <summary>A colour code, 0 to 3.</summary>
    public static bool Colour(this ref ByteReader reader, out int colour)
    {
        var ok = reader.Byte(out var b) && b < 4;
        colour = b;
        return ok;
    }

    /// <summary>A seat's secret: exactly <see cref="SecretBytes"/> bytes.</summary>
    public static bool Secret(this ref ByteReader reader, out byte[] secret) => reader.Bytes(SecretBytes, out secret);

    /// <summary>A name or a reason: at most <see cref="MaxTextBytes"/> bytes, cleaned as all text from another device is.</summary>
    public static bool Text(this ref ByteReader reader, out string text) => reader.Text(out text, MaxTextBytes);

    /// <summary>A position in the rules' notation, with a two-byte length of at most <see cref="MaxPositionBytes"/>; it must read as a position.</summary>
    public static bool Position(this ref ByteReader reader, out MatchPosition position)
    {
        position = default;
        if (!reader.U16(out var count))
        {
            return false;
        }

        if (count > MaxPositionBytes)
        {
            return reader.Refuse($"a position of {count} bytes, where at most {MaxPositionBytes} are taken");
        }

        if (!reader.Utf8(count, out var line, "a position"))
        {
            return false;
        }

        return PositionNotation.TryParse(line, out position, out var error) || reader.Refuse($"a position that does not read: {error}");
    }

    private static byte[] Build(WireKind kind, Action<ByteWriter> fill)
    {
        var writer = new ByteWriter().Byte((byte)kind);
        fill(writer);
        return writer.ToArray();
    }

    /// <summary>A name or a reason, cut at a character boundary to fit in <see cref="MaxTextBytes"/>.</summary>
    private static ByteWriter Text(this ByteWriter writer, string text) => writer.Text(text, MaxTextBytes);

    /// <summary>Exactly <paramref name="length"/> bytes, with no length in front.</summary>
    private static ByteWriter Raw(this ByteWriter writer, byte[] value, int length) =>
        value.Length == length ? writer.Bytes(value) : throw new ArgumentException($"expected {length} bytes, not {value.Length}", nameof(value));

    /// <summary>A position's line: a two-byte length and its bytes, whole (a line is far shorter than <see cref="MaxPositionBytes"/>).</summary>
    private static ByteWriter Notation(this ByteWriter writer, string line)
    {
        var encoded = Encoding.UTF8.GetBytes(line);
        if (encoded.Length > MaxPositionBytes)
        {
            throw new ArgumentException($"a position of {encoded.Length} bytes, more than {MaxPositionBytes}", nameof(line));
        }

        return writer.U16((ushort)encoded.Length).Bytes(encoded);
    }
}
