using Ludo.Platform.Scenes;

namespace Ludo.Platform.Networking;

/// <summary>
/// One end of a link between a client and the server. On the server there is one per connected
/// client (the host's own client included, with no peer); on a client, one for its server.
/// </summary>
public sealed class NetworkConnection
{
    internal NetworkConnection(int id, TransportPeer? peer)
    {
        Id = id;
        Peer = peer;
    }

    private readonly string? relayedAs;

    private NetworkConnection(int id, string relayedAs)
        : this(id, (TransportPeer?)null) => this.relayedAs = relayedAs;

    /// <summary>
    /// A player's connection whose socket is elsewhere (a game server's node that passes the
    /// player's messages on), known here by a number and a description for the log.
    /// </summary>
    public static NetworkConnection Relayed(int id, string description) => new(id, description);

    /// <summary>The server's number for this connection (0 for the host's own client); -1 for a client's link to its server.</summary>
    public int Id { get; }

    /// <summary>The transport's peer behind it; null for the host's own client, which needs no socket.</summary>
    internal TransportPeer? Peer { get; }

    /// <summary>True for the host's own client, which reaches the server in the same process.</summary>
    public bool IsLocal => Peer is null && relayedAs is null;

    /// <summary>The object made this connection's player object, if any (on the server; on a client, its own).</summary>
    public SceneObject? PlayerObject { get; internal set; }

    /// <summary>False once the link has closed.</summary>
    public bool IsConnected { get; internal set; } = true;

    /// <summary>Messages this end has handed to its socket for the other end, reliably and in order.</summary>
    public long MessagesSent { get; private set; }

    /// <summary>Messages this end has taken from its socket, before any check of what they say.</summary>
    public long MessagesReceived { get; private set; }

    /// <summary>
    /// Whether every message each end of a link has sent has reached the other (the two ends being
    /// a server's connection for a client and that client's connection to the server): false while
    /// something is still on the way.
    /// </summary>
    public static bool Settled(NetworkConnection serverEnd, NetworkConnection clientEnd) =>
        serverEnd.MessagesSent == clientEnd.MessagesReceived && clientEnd.MessagesSent == serverEnd.MessagesReceived;

    /// <summary>Sends a message over the socket, reliably and in order; the host's own client, which has none, is not sent to here.</summary>
    internal void Send(TransportPeer peer, ByteWriter writer, byte channel)
    {
        peer.Send(writer.AsSpan(), channel);
        MessagesSent++;
    }

    internal void Received() => MessagesReceived++;

    /// <summary>A relayed connection's link has closed where its socket was.</summary>
    public void Close()
    {
        if (relayedAs is not null)
        {
            IsConnected = false;
        }
    }

    public override string ToString() => relayedAs ?? (IsLocal ? $"connection {Id} (local)" : $"connection {Id} ({Peer!.Address}:{Peer.Port})");
}
