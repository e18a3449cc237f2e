using LiteNetLib.Utils;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Networking;

/// <summary>
/// Writes what a network manager sends, each message with its type byte first (<see cref="MessageType"/>),
/// in writers from the pool, and hands it to the peer, or, for a host's own client, to the server in
/// the same process at once (and the other way, on the next frame, as a socket would). Things to
/// know: what cannot be sent (no link, a name too long, a body too large) is refused with a log line
/// and answers false; nothing is thrown.
/// </summary>
internal sealed class MessageSender(NetworkManager manager)
{
    /// <summary>Game messages from the server to a host's own client, delivered on the next frame as a socket would.</summary>
    private readonly Queue<byte[]> toLocalClient = new();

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

        var writer = WriterPool.Get();
        try
        {
            writer.Put((byte)MessageType.SpawnPlayer);
            MessageFormat.PutVector(writer, player.Position);
            if (resourceName is null)
            {
                writer.Put((byte)0);
            }
            else if (!MessageFormat.TryPutName(writer, resourceName))
            {
                manager.Log.Error($"the resource name '{resourceName}' cannot be sent; {connection} is not told of its player object");
                return;
            }

            writer.Put((byte)ids.Count);
            foreach (var id in ids)
            {
                MessageFormat.PutUInt(writer, id);
            }

            connection.Send(peer, writer, 0);
        }
        finally
        {
            WriterPool.Return(writer);
        }
    }

    /// <summary>Asks the server for this client's player object.</summary>
    public bool RequestPlayer()
    {
        var writer = WriterPool.Get();
        try
        {
            writer.Put((byte)MessageType.AddPlayer);
            return ToServer(writer, 0, "the request for a player object");
        }
        finally
        {
            WriterPool.Return(writer);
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

        var writer = WriterPool.Get();
        try
        {
            writer.Put((byte)MessageType.Request);
            MessageFormat.PutUInt(writer, target.NetId);
            if (!MessageFormat.TryPutName(writer, requestName))
            {
                manager.Log.Error($"request '{requestName}' for {target} not sent: the name is empty or too long");
                return false;
            }

            MessageFormat.PutUShort(writer, (ushort)arguments.Length);
            writer.Put(arguments.AsReadOnlySpan());
            return ToServer(writer, channel, $"request {requestName}");
        }
        finally
        {
            WriterPool.Return(writer);
        }
    }

    /// <summary>A game message to the server.</summary>
    public bool DataToServer(ReadOnlySpan<byte> body)
    {
        var writer = WriterPool.Get();
        try
        {
            return Data(writer, MessageType.Data, body) && ToServer(writer, 0, "a game message");
        }
        finally
        {
            WriterPool.Return(writer);
        }
    }

    /// <summary>A game message from the server to one client; a host's own client gets it on the next frame.</summary>
    public bool DataToClient(NetworkConnection connection, ReadOnlySpan<byte> body)
    {
        if (!manager.IsServerActive || !connection.IsConnected)
        {
            return false;
        }

        if (ReferenceEquals(connection, manager.LocalConnection))
        {
            toLocalClient.Enqueue(body.ToArray());
            return true;
        }

        var writer = WriterPool.Get();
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
            WriterPool.Return(writer);
        }
    }

    private bool Data(NetDataWriter writer, MessageType type, ReadOnlySpan<byte> body)
    {
        if (body.Length == 0 || body.Length >= MessageFormat.MaxMessageBytes)
        {
            manager.Log.Error($"a game message of {body.Length} bytes is not sent");
            return false;
        }

        writer.Put((byte)type);
        writer.Put(body);
        return true;
    }

    private bool ToServer(NetDataWriter writer, byte channel, string what)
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
            manager.Router.Handle(connection, writer.AsReadOnlySpan(), toServer: true);
        }

        return true;
    }
}
