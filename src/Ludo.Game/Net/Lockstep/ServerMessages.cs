/*
 * Turns the bytes of one server message into at most one call on the receiver. The first byte
 * picks the layout; short messages are read inline, while seat lists and inputs have their own
 * methods because they loop or choose between two calls. All share one reader passed by reference,
 * so each read continues where the last stopped, and the call comes only after the reader is at
 * its end.
 */
using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// Reads a message from the host or a game server into one call of <see cref="IServerMessages"/>.
/// Every length and range is checked first: a message that breaks any of them makes no call.
/// </summary>
public static class ServerMessages
{
    /// <summary>Reads one message and makes its call; false, with no call made, for a message cut short, too long or out of range.</summary>
    public static bool Read(ReadOnlySpan<byte> data, IServerMessages to)
    {
        ArgumentNullException.ThrowIfNull(to);
        var reader = new ByteReader(data);
        reader.Byte(out var kind);
        // A single & reads the remaining fields even after one fails; the && before Run is what
        // holds the call back until every check has passed.
        return (WireKind)kind switch
        {
            WireKind.Seats => ReadSeats(ref reader, to),
            WireKind.Input => ReadInput(ref reader, to),
            WireKind.OutOfStep => reader.U32(out var seq) && reader.AtEnd && Run(() => to.OutOfStep(seq)),
            WireKind.Refused => reader.Byte(out var gone) & reader.Text(out var reason) && gone <= 1 && reader.AtEnd && Run(() => to.Refused(reason, gone == 1)),
            WireKind.Welcome => reader.Secret(out var secret) && reader.AtEnd && Run(() => to.Welcome(secret)),
            WireKind.RoomEntered => reader.Byte(out var roomKind) & reader.Byte(out var size) & reader.Byte(out var after) & reader.Text(out var code) && reader.AtEnd
                && RoomCodes.IsWellFormed(code) && Run(() => to.RoomEntered(code, (RoomStepKind)roomKind, size, after)),
            WireKind.ServerNotice => reader.Text(out var said) && reader.AtEnd && Run(() => to.ServerNotice(said)),
            WireKind.Position => reader.U32(out var next) & reader.Position(out var position) && reader.AtEnd && Run(() => to.Position(next, position)),
            WireKind.SeatNews => reader.Byte(out var what) & reader.Colour(out var colour) & reader.U16(out var seconds) && what is >= 1 and <= 4 && reader.AtEnd
                && Run(() => to.SeatNews((SeatNewsKind)what, colour, seconds)),
            _ => false,
        };
    }

    /// <summary>
    /// The first byte is this device's colour, with 255 for none, handed on as -1: 2 stays 2, 255
    /// becomes -1, and 4 is refused.
    /// </summary>
    private static bool ReadSeats(ref ByteReader reader, IServerMessages to)
    {
        if (!reader.Byte(out var mine) || !reader.Byte(out var count) || count > 4)
        {
            return false;
        }

        var seats = new List<SeatInfo>();
        for (var i = 0; i < count; i++)
        {
            if (!reader.Colour(out var colour) || !reader.Text(out var name))
            {
                return false;
            }

            // Seats are gathered first, so a bad third seat leaves the receiver untouched.
            seats.Add(new SeatInfo(colour, name));
        }

        if (!reader.AtEnd || (mine != byte.MaxValue && mine > 3))
        {
            return false;
        }

        to.Seats(mine == byte.MaxValue ? -1 : mine, seats);
        return true;
    }

    private static bool ReadInput(ref ByteReader reader, IServerMessages to)
    {
        if (!reader.U32(out var seq) || !reader.Byte(out var kind) || !reader.Byte(out var first) || !reader.Byte(out var second) || !reader.Byte(out var third) || !reader.AtEnd)
        {
            return false;
        }

        // An input of the right length with values out of range still answers true: the receiver
        // is told its number instead.
        if (MatchInput.TryRead(seq, kind, first, second, third, out var input))
        {
            to.Input(input);
        }
        else
        {
            to.InputOutOfRange(seq);
        }

        return true;
    }

    /// <summary>
    /// Gives a void call the value true, so it can end a chain of conditions.
    /// </summary>
    private static bool Run(Action action)
    {
        action();
        return true;
    }
}
