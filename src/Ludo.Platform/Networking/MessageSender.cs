using LiteNetLib.Utils;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Networking;

/// <summary>
/// Writes what a network manager sends, each message with its type byte first (<see cref="MessageType"/>),
/// in writers of its own, and hands it to the peer, or, for a host's own client, to the server in
/// the same process at once (and the other way, on the next frame, as a socket would). Things to
/// know: what cannot be sent (no link, a name too long, a body too large) is refused with a log line
/// and answers false; nothing is thrown.
/// </summary>
internal sealed class MessageSender(NetworkManager manager)
{
    /// <summary>Game messages from the server to a host's own client, delivered on the next frame as a socket would.</summary>
    private readonly Queue<byte[]> toLocalClient = new();

    /// <summary>Writers to reuse: a message handled at once (the host's own client's) may send another while its own is read.</summary>
    private readonly Stack<ByteWriter> free = new();

    /// <summary>The game messages waiting for a host's own client; taken by the manager's every-frame hook.</summary>
    public bool TryTakeForLocalClient(out byte[] body) => toLocalClient.TryDequeue(out body!);

    public void ForgetLocalClient() => toLocalClient.Clear();

    /// <summary>Tells a client of its player object: where it stands, the resource to build it from (none: the player template), and its components' ids.</summary>
    public void SpawnPlayer(NetworkConnection connection, SceneObject player, string? resourceName, IReadOnlyList<uint> ids)
    {
        if (connection.Peer is not { } peer)
        {
            return;
        }

        var writer = Rent();
        try
        {
            writer.Byte((byte)MessageType.SpawnPlayer).Vector(player.Position);
            if (resourceName is null)
            {
                writer.Byte(0);
            }
            else if (!writer.TryWholeText(resourceName, MessageFormat.MaxNameBytes))
            {
                manager.Log.Error($"the resource name '{resourceName}' cannot be sent; {connection} is not told of its player object");
                return;
            }

            writer.Byte((byte)ids.Count);
            foreach (var id in ids)
            {
                writer.U32(id);
            }

            connection.Send(peer, writer, 0);
        }
        finally
        {
            free.Push(writer);
        }
    }

    /// <summary>Asks the server for this client's player object.</summary>
    public bool RequestPlayer()
    {
        var writer = Rent();
        try
        {
            writer.Byte((byte)MessageType.AddPlayer);
            return ToServer(writer, 0, "the request for a player object");
        }
        finally
        {
            free.Push(writer);
        }
    }

    /// <summary>Sends a request for <paramref name="target"/> to the server.</summary>
    public bool Request(NetworkBehaviour target, string requestName, NetDataWriter arguments, byte channel, bool requiresOwner)
    {
        var refusal = manager.ClientConnection is not { IsConnected: true } ? "not connected to a server"
            : target.NetId == 0 ? "the object is not networked yet"
            : requiresOwner && !target.IsOwned ? "this client does not own it"
            : arguments.Length > MessageFormat.MaxMessageBytes - MessageFormat.MaxNameBytes - 16 ? $"{arguments.Length} bytes of arguments are too many"
            : null;
        if (refusal is not null)
        {
            manager.Log.Error($"request {requestName} for {target} not sent: {refusal}");
            return false;
        }

        var writer = Rent();
        try
        {
            writer.Byte((byte)MessageType.Request).U32(target.NetId);
            if (!writer.TryWholeText(requestName, MessageFormat.MaxNameBytes))
            {
                manager.Log.Error($"request '{requestName}' for {target} not sent: the name is empty or too long");
                return false;
            }

            writer.U16((ushort)arguments.Length).Bytes(arguments.AsReadOnlySpan());
            return ToServer(writer, channel, $"request {requestName}");
        }
        finally
        {
            free.Push(writer);
        }
    }

    /// <summary>A game message to the server.</summary>
    public bool DataToServer(ReadOnlySpan<byte> body)
    {
        var writer = Rent();
        try
        {
            return Data(writer, MessageType.Data, body) && ToServer(writer, 0, "a game message");
        }
        finally
        {
            free.Push(writer);
        }
    }

    /// <summary>A game message from the server to one client; a host's own client gets it on the next frame.</summary>
    public bool DataToClient(NetworkConnection connection, ReadOnlySpan<byte> body)
    {
        if (!manager.IsServerActive || !connection.IsConnected)
        {
            return false;
        }

        if (ReferenceEquals(connection, manager.Links.Local))
        {
            toLocalClient.Enqueue(body.ToArray());
            return true;
        }

        var writer = Rent();
        try
        {
            if (!Data(writer, MessageType.DataToClient, body) || connection.Peer is not { } peer)
            {
                return false;
            }

            connection.Send(peer, writer, 0);
            return true;
        }
        finally
        {
            free.Push(writer);
        }
    }

    private bool Data(ByteWriter writer, MessageType type, ReadOnlySpan<byte> body)
    {
        if (body.Length == 0 || body.Length >= MessageFormat.MaxMessageBytes)
        {
            manager.Log.Error($"a game message of {body.Length} bytes is not sent");
            return false;
        }

        writer.Byte((byte)type).Bytes(body);
        return true;
    }

    private bool ToServer(ByteWriter writer, byte channel, string what)
    {
        var connection = manager.ClientConnection;
        if (connection is not { IsConnected: true })
        {
            manager.Log.Error($"{what} not sent: not connected to a server");
            return false;
        }

        if (connection.Peer is { } peer)
        {
            connection.Send(peer, writer, channel);
        }
        else
        {
            // The host's own client: the server is in this process, so the message is handled now.
            manager.Router.Handle(connection, writer.AsSpan(), toServer: true);
        }

        return true;
    }

    private ByteWriter Rent() => free.TryPop(out var writer) ? writer.Reset() : new ByteWriter();
}
