using Ludo.Platform.Logging;

namespace Ludo.Platform.Networking;

/// <summary>
/// A network manager's links: its transport, started and stopped here, and its connections, kept as
/// the transport reports them: on the server, one for each client (the host's own client first, with
/// no peer); on a client, its link to the server. It turns the transport's events into the manager's
/// hooks. Things to know: the transport is chosen as the first server or client starts: the
/// <see cref="MemoryNetwork"/> among the engine's services if there is one (tests), UDP otherwise;
/// every event arrives inside the transport's poll, on the engine thread; a client's connection is
/// forgotten as soon as it ends, so that the client may dial again.
/// </summary>
internal sealed class NetworkLinks(NetworkManager manager) : ITransportEvents
{
    private readonly Dictionary<int, NetworkConnection> remote = [];
    private readonly LogThrottle roomMade = new();
    private ITransport? transport;

    public bool ServerRunning => transport?.ServerRunning == true;

    public bool ClientRunning => transport?.ClientRunning == true;

    public int ServerPort => transport?.ServerPort ?? 0;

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

    private ITransport Transport => transport ??= manager.Engine.Services.Get<MemoryNetwork>() is { } memory
        ? new MemoryTransport(memory, Log, () => manager.Time.RealTime, this)
        : new UdpTransport(Log, () => manager.Time.RealTime, this);

    /// <summary>Starts the server; false (and a log line) when one runs already or it cannot start.</summary>
    public bool StartServer(int port, string bindAddress)
    {
        if (ServerRunning)
        {
            Log.Error("a server is already running");
            return false;
        }

        return Transport.StartServer(port, bindAddress);
    }

    /// <summary>Starts the client; false (and a log line) when one runs already (a host's own, too) or it cannot start.</summary>
    public bool StartClient(string host, int port, double connectSeconds)
    {
        if (ClientRunning || Local is not null)
        {
            Log.Error("a client is already running");
            return false;
        }

        return Transport.StartClient(host, port, manager.ConnectionKey, connectSeconds);
    }

    /// <summary>Closes a client's link from the server's side; its end is reported as any other's, in a later poll.</summary>
    public void Disconnect(NetworkConnection connection)
    {
        if (ServerRunning && connection.Peer is { } peer && connection.IsConnected)
        {
            peer.Disconnect();
        }
    }

    /// <summary>A host's own client is in: it needs no socket.</summary>
    public NetworkConnection OpenLocal()
    {
        Local = new NetworkConnection(NetworkManager.LocalConnectionId, null);
        ClientConnection = Local;
        return Local;
    }

    /// <summary>Stops the server: every connection is closed and forgotten, the host's own client's too, and the ids of the server's objects.</summary>
    public void StopServer()
    {
        if (transport is not { ServerRunning: true })
        {
            return;
        }

        transport.StopServer();
        if (Local is not null)
        {
            Local.IsConnected = false;
            Local = null;
            ClientConnection = null;
        }

        remote.Clear();
        manager.Sender.ForgetLocalClient();
        manager.Objects.ForgetAll();
        Log.Info("server stopped");
    }

    /// <summary>Stops the client: its link is closed, and what the server gave it is forgotten unless this device is the server (a host's own client stops with its server).</summary>
    public void StopClient()
    {
        if (transport is not { ClientRunning: true })
        {
            return;
        }

        transport.StopClient();
        if (ClientConnection is not null)
        {
            ClientConnection.IsConnected = false;
            ClientConnection = null;
        }

        if (!ServerRunning)
        {
            manager.Objects.ForgetAll();
        }
    }

    /// <summary>Delivers what the transport has received since the last frame.</summary>
    public void Poll() => transport?.Poll();

    /// <summary>Sends what this frame queued now.</summary>
    public void Flush() => transport?.Flush();

    public string DiscoveryInfo() => manager.DiscoveryInfo();

    public void Guard(string what, Action action) => manager.Guard(what, action);

    public TransportPeer? PeerToMakeRoomFor()
    {
        if (manager.ConnectionToMakeRoomFor() is { Peer: { } peer } connection && remote.ContainsKey(peer.Id))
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
        manager.Players.ClientLeft(connection);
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
        manager.Players.ServerLeft(connection);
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
