using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// Reads a message from a client into one call of <see cref="IClientMessages"/>. Every length and
/// range is checked first: a message that breaks any of them makes no call (a hello that does not
/// read is the one exception: its sender is told why it is not seated).
/// </summary>
public static class ClientMessages
{
    /// <summary>Reads one message and makes its call; false, with no call made, for a message cut short, too long or out of range.</summary>
    public static bool Read(NetworkConnection sender, ReadOnlySpan<byte> data, IClientMessages to)
    {
        ArgumentNullException.ThrowIfNull(to);
        var reader = new ByteReader(data);
        reader.Byte(out var kind);
        return (WireKind)kind switch
        {
            WireKind.Hello => ReadHello(sender, ref reader, to),
            WireKind.RollRequest => reader.Colour(out var colour) & reader.U32(out var seen) && reader.AtEnd && Run(() => to.RollRequest(sender, colour, seen)),
            WireKind.TapRequest => reader.Colour(out var colour) & reader.Byte(out var token) & reader.U32(out var seen) && token < 4 && reader.AtEnd && Run(() => to.TapRequest(sender, colour, token, seen)),
            WireKind.Digest => reader.U32(out var seq) & reader.U64(out var digest) && reader.AtEnd && Run(() => to.Digest(sender, seq, digest)),
            _ => false,
        };
    }

    /// <summary>Whether a message is a room's start, asked by the player who may start it: its kind byte alone.</summary>
    public static bool IsStartRequest(ReadOnlySpan<byte> data) => data.Length == 1 && data[0] == (byte)WireKind.StartRequest;

    private static bool ReadHello(NetworkConnection sender, ref ByteReader reader, IClientMessages to)
    {
        if (!reader.U16(out var version))
        {
            return false;
        }

        if (version != Wire.ProtocolVersion)
        {
            to.Hello(sender, version, string.Empty, 0, null);
        }
        else if (reader.Text(out var name) & reader.U32(out var applied) & reader.Secret(out var secret) && reader.AtEnd)
        {
            to.Hello(sender, version, name, applied, secret);
        }
        else
        {
            to.Unreadable(sender, reader.Fault);
        }

        return true;
    }

    private static bool Run(Action action)
    {
        action();
        return true;
    }
}
