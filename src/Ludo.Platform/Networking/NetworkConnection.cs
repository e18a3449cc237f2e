using LiteNetLib;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Networking;

/// <summary>
/// One end of a link between a client and the server. On the server there is one per connected
/// client (the host's own client included, with no peer); on a client, one for its server.
/// </summary>
public sealed class NetworkConnection
{
    internal NetworkConnection(int id, NetPeer? peer)
    {
        Id = id;
        Peer = peer;
    }

    /// <summary>The server's number for this connection (0 for the host's own client); -1 for a client's link to its server.</summary>
    public int Id { get; }

    /// <summary>The LiteNetLib peer behind it; null for the host's own client, which needs no socket.</summary>
    public NetPeer? Peer { get; }

    /// <summary>True for the host's own client, which reaches the server in the same process.</summary>
    public bool IsLocal => Peer is null;

    /// <summary>The object made this connection's player object, if any (on the server; on a client, its own).</summary>
    public SceneObject? PlayerObject { get; internal set; }

    /// <summary>False once the link has closed.</summary>
    public bool IsConnected { get; internal set; } = true;

    public override string ToString() => IsLocal ? $"connection {Id} (local)" : $"connection {Id} ({Peer!.Address}:{Peer.Port})";
}
