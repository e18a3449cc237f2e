using Ludo.Platform.Logging;

namespace Ludo.Platform.Networking;

/// <summary>
/// A network manager's connections, kept as its transport reports them: on the server, one for each
/// client (the host's own client first, with no peer); on a client, its link to the server. It turns
/// the transport's events into the manager's hooks. Things to know: every event arrives inside the
/// transport's poll, on the engine thread; a client's connection is forgotten as soon as it ends, so
/// that the client may dial again.
/// </summary>
internal sealed class NetworkLinks(NetworkManager manager) : ITransportEvents
{
    private readonly Dictionary<int, NetworkConnection> remote = [];
    private readonly LogThrottle roomMade = new();

    /// <summary>The host's own client, which reaches the server in the same process; null on other devices.</summary>
    public NetworkConnection? Local { get; private set; }

    /// <summary>The client's link to its server once connected (for a host, its own local connection).</summary>
    public NetworkConnection? ClientConnection { get; private set; }

    /// <summary>The server's connections: the host's own client first, then the others in the order they came.</summary>
    public IEnumerable<NetworkConnection> Connections => Local is null ? remote.Values : remote.Values.Prepend(Local);

    /// <summary>Why the client's last connection ended; null before any ended.</summary>
    public ConnectionEnd? LastEnd { get; private set; }

    public bool ServerWasFull { get; private set; }

    public int MaxConnections => manager.MaxConnections;

    public string ConnectionKey => manager.ConnectionKey;

    public int DiscoveryPort => manager.DiscoveryPort;

    private Log Log => manager.Log;

    /// <summary>A host's own client is in: it needs no socket.</summary>
    public NetworkConnection OpenLocal()
    {
        Local = new NetworkConnection(NetworkManager.LocalConnectionId, null);
        ClientConnection = Local;
        return Local;
    }

    /// <summary>The server has stopped: every connection is closed and forgotten, the host's own client's too.</summary>
    public void ServerStopped()
    {
        if (Local is not null)
        {
            Local.IsConnected = false;
            Local = null;
            ClientConnection = null;
        }

        remote.Clear();
    }

    /// <summary>The client has stopped: its link is closed.</summary>
    public void ClientStopped()
    {
        if (ClientConnection is not null)
        {
            ClientConnection.IsConnected = false;
            ClientConnection = null;
        }
    }

    public string DiscoveryInfo() => manager.DiscoveryInfo();

    public void Guard(string what, Action action) => manager.Guard(what, action);

    public TransportPeer? PeerToMakeRoomFor()
    {
        if (manager.IdleConnection() is { Peer: { } peer } connection && remote.ContainsKey(peer.Id))
        {
            // Idle connections that come back again and again make room again and again: a line a second says so.
            if (roomMade.Admit("room", manager.Time.RealTime, out var held))
            {
                Log.Info(held > 0 ? $"{connection} makes room for a newcomer ({held} more made room in the last second)" : $"{connection} makes room for a newcomer");
            }

            return peer;
        }

        return null;
    }

    public void ServerPeerConnected(TransportPeer peer)
    {
        var connection = new NetworkConnection(peer.Id + 1, peer);
        remote[peer.Id] = connection;
        Log.Info($"{connection} connected");
        Guard(nameof(NetworkManager.OnServerConnect), () => manager.OnServerConnect(connection));
    }

    public void ServerPeerDisconnected(TransportPeer peer, ConnectionEnd end, string reason)
    {
        if (!remote.Remove(peer.Id, out var connection))
        {
            return;
        }

        connection.IsConnected = false;
        Log.Info($"{connection} disconnected: {reason}");
        manager.ClientLeft(connection);
    }

    public void ServerReceived(TransportPeer peer, ReadOnlySpan<byte> data)
    {
        if (!remote.TryGetValue(peer.Id, out var connection))
        {
            manager.Checks.Dropped(peer.ToString(), $"dropped a message from {peer}: not a known connection");
            return;
        }

        connection.Received();
        manager.Router.Handle(connection, data, toServer: true);
    }

    public void ClientPeerConnected(TransportPeer peer)
    {
        var connection = new NetworkConnection(-1, peer);
        ClientConnection = connection;
        Log.Info($"connected to the server {peer}");
        Guard(nameof(NetworkManager.OnClientConnect), () => manager.OnClientConnect(connection));
    }

    public void ClientPeerDisconnected(ConnectionEnd end, string reason, bool serverFull)
    {
        Log.Info($"disconnected from the server: {reason}{(serverFull ? " (the server is full)" : string.Empty)}");
        LastEnd = end;
        ServerWasFull = serverFull;
        var connection = ClientConnection;
        if (connection is null)
        {
            Guard(nameof(NetworkManager.OnClientConnectFailed), manager.OnClientConnectFailed);
            return;
        }

        connection.IsConnected = false;
        ClientConnection = null;
        manager.ServerLeft(connection);
    }

    public void ClientReceived(ReadOnlySpan<byte> data)
    {
        if (ClientConnection is { } server)
        {
            server.Received();
            manager.Router.Handle(server, data, toServer: false);
        }
    }
}
