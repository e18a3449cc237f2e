namespace Ludo.Platform.Networking;

/// <summary>What a transport tells its network manager; called on the engine thread, while <see cref="ITransport.Poll"/> runs.</summary>
internal interface ITransportEvents
{
    /// <summary>The most clients the server admits at once.</summary>
    int MaxConnections { get; }

    /// <summary>The key a peer must present to be admitted.</summary>
    string ConnectionKey { get; }

    /// <summary>The port shared by the servers of a machine for requests from devices looking for them; 0 for none.</summary>
    int DiscoveryPort { get; }

    void ServerPeerConnected(TransportPeer peer);

    /// <summary>A client's link has ended: <paramref name="end"/> says why, <paramref name="reason"/> in the transport's own word, for the log.</summary>
    void ServerPeerDisconnected(TransportPeer peer, ConnectionEnd end, string reason);

    void ServerReceived(TransportPeer peer, ReadOnlySpan<byte> data);

    void ClientPeerConnected(TransportPeer peer);

    /// <param name="end">Why the link ended (or never came about).</param>
    /// <param name="reason">The transport's own word for the end, for the log.</param>
    /// <param name="serverFull">The server turned the connection away because it was full.</param>
    void ClientPeerDisconnected(ConnectionEnd end, string reason, bool serverFull);

    void ClientReceived(ReadOnlySpan<byte> data);

    /// <summary>The short line a server gives about itself to someone looking for servers.</summary>
    string DiscoveryInfo();

    /// <summary>A peer with the right key knocks while the server is full: a peer that may make room for it, or null.</summary>
    TransportPeer? PeerToMakeRoomFor();

    /// <summary>Runs <paramref name="action"/>, logging what it throws instead of passing it on.</summary>
    void Guard(string what, Action action);
}
