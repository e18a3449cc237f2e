using System.Text;

namespace Ludo.Platform.Networking;

/// <summary>
/// The two datagrams of looking for servers on the local network, outside any connection: a
/// request that names the connection key, and a server's answer with the port it plays on and a
/// short line about itself (the answer may come from the port shared for looking, not that one).
/// Things to know: a request is padded to <see cref="DatagramBytes"/> and an answer never exceeds
/// it, so a server cannot be used to send anyone more than it was sent.
/// </summary>
public static class Discovery
{
    /// <summary>The size of a request, and the most an answer may take.</summary>
    public const int DatagramBytes = 96;

    private static readonly byte[] AskMark = "LUDO?"u8.ToArray();
    private static readonly byte[] AnswerMark = "LUDO!"u8.ToArray();

    public static byte[] Request(string key)
    {
        var request = new byte[DatagramBytes];
        Head(AskMark, key).CopyTo(request, 0);
        return request;
    }

    public static bool IsRequest(ReadOnlySpan<byte> data, string key) =>
        data.Length == DatagramBytes && data.StartsWith(Head(AskMark, key));

    /// <summary>An answer naming the server's <paramref name="port"/> and carrying <paramref name="info"/>, cut at a character boundary to fit.</summary>
    public static byte[] Answer(string key, int port, string info)
    {
        var head = (byte[])[.. Head(AnswerMark, key), (byte)(port & 0xFF), (byte)(port >> 8)];
        var text = Encoding.UTF8.GetBytes(info);
        var room = Math.Max(0, DatagramBytes - head.Length);
        var length = Math.Min(text.Length, room);
        while (length > 0 && length < text.Length && (text[length] & 0xC0) == 0x80)
        {
            length--;
        }

        return [.. head, .. text.AsSpan(0, length)];
    }

    /// <summary>Reads an answer for this key: the port the server plays on and its line; false for anything else.</summary>
    public static bool TryReadAnswer(ReadOnlySpan<byte> data, string key, out int port, out string info)
    {
        info = string.Empty;
        port = 0;
        var head = Head(AnswerMark, key);
        if (data.Length > DatagramBytes || data.Length < head.Length + 2 || !data.StartsWith(head))
        {
            return false;
        }

        port = data[head.Length] | (data[head.Length + 1] << 8);
        if (port == 0)
        {
            return false;
        }

        try
        {
            info = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data[(head.Length + 2)..]);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }

        info = PeerText.Clean(info);
        return true;
    }

    private static byte[] Head(byte[] mark, string key) => [.. mark, .. Encoding.UTF8.GetBytes(key), (byte)'\n'];
}
