namespace Ludo.Platform.Networking;

/// <summary>
/// The frame around a game message, for a server that speaks only the game's own messages (a game
/// server that relays matches between players who each run the game's network manager as a client).
/// </summary>
public static class DataFrames
{
    /// <summary>The longest frame either side accepts, in bytes.</summary>
    public const int MaxFrameBytes = MessageFormat.MaxMessageBytes;

    /// <summary>
    /// The body of a game message a client sent, or false for anything else: a frame of a bad
    /// length, or one of the network manager's own (a request for a player object, which a game
    /// server has none to give).
    /// </summary>
    public static bool TryOpenFromClient(ReadOnlySpan<byte> frame, out ReadOnlySpan<byte> body, out bool ownMessage)
    {
        body = default;
        ownMessage = false;
        if (frame.Length is 0 or > MaxFrameBytes)
        {
            return false;
        }

        if (frame[0] == (byte)MessageType.Data)
        {
            body = frame[1..];
            return true;
        }

        ownMessage = frame[0] is (byte)MessageType.AddPlayer or (byte)MessageType.Request;
        return false;
    }

    /// <summary>A game message for a client, framed: one type byte, then the body.</summary>
    public static byte[] ToClient(ReadOnlySpan<byte> body)
    {
        var frame = new byte[body.Length + 1];
        frame[0] = (byte)MessageType.DataToClient;
        body.CopyTo(frame.AsSpan(1));
        return frame;
    }

    /// <summary>A game message for the server, framed as the network manager frames it.</summary>
    public static byte[] ToServer(ReadOnlySpan<byte> body)
    {
        var frame = new byte[body.Length + 1];
        frame[0] = (byte)MessageType.Data;
        body.CopyTo(frame.AsSpan(1));
        return frame;
    }

    /// <summary>The body of a game message the server sent; false for a bad length or any other frame.</summary>
    public static bool TryOpenFromServer(ReadOnlySpan<byte> frame, out ReadOnlySpan<byte> body)
    {
        body = frame.Length is > 0 and <= MaxFrameBytes && frame[0] == (byte)MessageType.DataToClient ? frame[1..] : default;
        return frame.Length is > 0 and <= MaxFrameBytes && frame[0] == (byte)MessageType.DataToClient;
    }
}
