using LiteNetLib;
using LiteNetLib.Utils;
using Ludo.Platform.Logging;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Networking;

/// <summary>
/// Runs the networked game's connections on LiteNetLib: a server, a client, or both at once (a
/// host). A component, so that it lives and dies with its scene: destroying it stops everything.
/// Things to know:
/// <list type="bullet">
/// <item>LiteNetLib's events are queued on its own threads and delivered here only, in this
/// component's every-frame hook (step 5 of a frame): every hook and request handler runs on the
/// engine thread. While the manager's object is inactive nothing is delivered.</item>
/// <item>Starting returns at once; the connection itself happens over the following frames. The
/// hooks run in this order: <see cref="OnStartServer"/> as the server starts; on the server
/// <see cref="OnServerConnect"/> when a client has connected and <see cref="OnServerAddPlayer"/>
/// when it asks for its player object; on the client <see cref="OnClientConnect"/> when it has
/// connected. A host runs its own client's hooks inside <see cref="StartHost"/>.</item>
/// <item>Every message read from the network is checked (length, type, request name, object,
/// owner); a bad one is logged and dropped. A flood of bad messages is logged at a bounded rate:
/// the first of each second from a sender, then how many more were dropped. A hook or handler that
/// throws is logged too: nothing from the network reaches the game loop as an exception.</item>
/// <item>The server admits at most <see cref="MaxConnections"/> clients, counting those the
/// networking library holds as connected and those accepted in the same poll, so a burst of
/// simultaneous connects cannot slip past the limit and a peer that never completes holds no place.</item>
/// <item>A client whose connection ended is stopped by then (<see cref="IsClientActive"/> is false
/// from the next frame on), so that it can be started again.</item>
/// <item>What the networking library itself reports goes into the game's log, not the console.</item>
/// <item>The sockets are <see cref="NetworkTransport"/>'s, the checks of what arrives
/// <see cref="CheckedMessages"/>', the ids of networked objects <see cref="NetworkObjects"/>'; this
/// class keeps the connections and player objects, the hooks and the requests.</item>
/// <item>A peer must present <see cref="ConnectionKey"/> to connect; one with another key is refused.</item>
/// </list>
/// </summary>
public class NetworkManager : Component, ITransportEvents
{
    /// <summary>The connection number of a host's own client.</summary>
    public const int LocalConnectionId = 0;

    /// <summary>The types a server takes from its clients, and a client from its server.</summary>
    private static readonly MessageType[] ToServer = [MessageType.AddPlayer, MessageType.Request, MessageType.Data];
    private static readonly MessageType[] ToClient = [MessageType.SpawnPlayer, MessageType.Request, MessageType.DataToClient];

    private readonly Dictionary<int, NetworkConnection> remote = [];
    private readonly LogThrottle roomMade = new();

    /// <summary>Game messages from the server to a host's own client, delivered on the next frame as a socket would.</summary>
    private readonly Queue<byte[]> toLocalClient = new();
    private NetworkTransport? transport;
    private CheckedMessages? checks;
    private NetworkObjects? objects;
    private NetworkConnection? local;

    /// <summary>The player object each connection gets when it asks for one (scene data).</summary>
    public Template? PlayerTemplate;

    /// <summary>The key a client presents and the server requires (scene data; the build's setting by default).</summary>
    public string ConnectionKey = NetworkSettings.ConnectionKey;

    /// <summary>The most clients the server takes, besides a host's own (scene data).</summary>
    public int MaxConnections = 4;

    /// <summary>
    /// The port shared by a machine's servers for requests from devices looking for servers (scene
    /// data; the game's manager uses <see cref="NetworkSettings.DiscoveryPort"/>): 0, the default,
    /// for none, when the server is found only on its own port.
    /// </summary>
    public int DiscoveryPort;

    /// <summary>True while a server runs on this device (a server or a host).</summary>
    public bool IsServerActive => Transport.ServerRunning;

    /// <summary>True while a client runs on this device (a client or a host), connected or not yet.</summary>
    public bool IsClientActive => Transport.ClientRunning || local is not null;

    /// <summary>The client's link to its server once connected (for a host, its own local connection).</summary>
    public NetworkConnection? ClientConnection { get; private set; }

    /// <summary>The port the server listens on (useful after starting on port 0); 0 when no server runs.</summary>
    public int ServerPort => Transport.ServerPort;

    /// <summary>The server's connections: the host's own client first, then the others in the order they came.</summary>
    public IEnumerable<NetworkConnection> Connections => local is null ? remote.Values : remote.Values.Prepend(local);

    /// <summary>Why the client's last connection to its server ended (LiteNetLib's reason), for <see cref="OnClientDisconnect"/>; null before any ended.</summary>
    public string? LastDisconnectReason { get; private set; }

    /// <summary>Whether the server turned the client's last connection away because it was full.</summary>
    public bool ServerWasFull { get; private set; }

    /// <summary>The number of connections that have a player object.</summary>
    public int NumPlayers => Connections.Count(c => c.PlayerObject is not null);

    int ITransportEvents.MaxConnections => MaxConnections;

    string ITransportEvents.ConnectionKey => ConnectionKey;

    int ITransportEvents.DiscoveryPort => DiscoveryPort;

    /// <summary>The short line this server gives about itself to a device looking for servers on the local network.</summary>
    public virtual string DiscoveryInfo() => string.Empty;

    /// <summary>
    /// When the server is full and a peer with the right key knocks: a client connection that holds a
    /// place without using it, to be closed so that the newcomer gets in; null keeps everyone. By
    /// default none.
    /// </summary>
    protected virtual NetworkConnection? ConnectionToMakeRoomFor() => null;

    private NetworkTransport Transport => transport ??= new NetworkTransport(Log, () => Time.RealTime, this);

    private CheckedMessages Checks => checks ??= new CheckedMessages(Log, () => Time.RealTime);

    private NetworkObjects Objects => objects ??= new NetworkObjects(Log);

    /// <summary>Starts a server on <paramref name="port"/> (0: any free port) bound to <paramref name="bindAddress"/>; false (and a log line) when it cannot.</summary>
    public bool StartServer(int port, string bindAddress = "127.0.0.1")
    {
        if (IsServerActive)
        {
            Log.Error("a server is already running");
            return false;
        }

        if (!Transport.StartServer(port, bindAddress))
        {
            return false;
        }

        Guard(nameof(OnStartServer), OnStartServer);
        return true;
    }

    /// <summary>Starts a client that connects to <paramref name="host"/>:<paramref name="port"/>; false (and a log line) when it cannot start.</summary>
    public bool StartClient(string host, int port) => StartClient(host, port, DefaultConnectSeconds);

    /// <summary>
    /// Starts a client as above whose connection attempt gives up after about <paramref name="connectSeconds"/>
    /// with no answer (<see cref="OnClientConnectFailed"/> then runs), so that a caller dialling again and
    /// again never has two attempts at once.
    /// </summary>
    public bool StartClient(string host, int port, double connectSeconds)
    {
        if (IsClientActive)
        {
            Log.Error("a client is already running");
            return false;
        }

        return Transport.StartClient(host, port, ConnectionKey, connectSeconds);
    }

    /// <summary>How long a connection attempt waits for an answer unless told otherwise, in seconds.</summary>
    public const double DefaultConnectSeconds = 5;

    /// <summary>Starts a server and a client of this device that is connected to it at once, with no socket of its own.</summary>
    public bool StartHost(int port, string bindAddress = "127.0.0.1")
    {
        if (IsClientActive || !StartServer(port, bindAddress))
        {
            return false;
        }

        local = new NetworkConnection(LocalConnectionId, null);
        ClientConnection = local;
        Guard(nameof(OnServerConnect), () => OnServerConnect(local));
        Guard(nameof(OnClientConnect), () => OnClientConnect(local));
        return true;
    }

    /// <summary>Stops the server: every client is disconnected and the ids of the server's objects are forgotten.</summary>
    public void StopServer()
    {
        if (!IsServerActive)
        {
            return;
        }

        if (local is not null)
        {
            local.IsConnected = false;
            local = null;
            ClientConnection = null;
        }

        Transport.StopServer();
        remote.Clear();
        toLocalClient.Clear();
        Objects.ForgetAll();
        Log.Info("server stopped");
    }

    /// <summary>Stops the client (a host's own client stops with its server).</summary>
    public void StopClient()
    {
        if (!Transport.ClientRunning)
        {
            return;
        }

        Transport.StopClient();
        if (ClientConnection is not null)
        {
            ClientConnection.IsConnected = false;
            ClientConnection = null;
        }

        if (!IsServerActive)
        {
            Objects.ForgetAll();
        }
    }

    /// <summary>Closes a client's connection from the server's side; its end is reported as any other's, in a later frame.</summary>
    public void Disconnect(NetworkConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (IsServerActive && connection.Peer is { } peer && connection.IsConnected)
        {
            NetworkTransport.Disconnect(peer);
        }
    }

    /// <summary>Stops whatever runs: the client, the server, or both.</summary>
    public void StopHost()
    {
        StopClient();
        StopServer();
    }

    /// <summary>
    /// Makes <paramref name="player"/> the player object of <paramref name="connection"/> (on the
    /// server): its networked components get object ids and the connection as their owner, and the
    /// client is told to build its copy (from <paramref name="resourceName"/>, or from
    /// <see cref="PlayerTemplate"/> when none is given). A connection that already has a player object
    /// keeps it: the call is refused with a log line and answers false.
    /// </summary>
    public bool AddPlayerForConnection(NetworkConnection connection, SceneObject player, string? resourceName = null)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(player);
        if (!IsServerActive)
        {
            Log.Error($"cannot give {connection} a player object: no server is active");
            return false;
        }

        if (connection.PlayerObject is not null)
        {
            // The game's own host start asks this for the local connection by design: it is no fault to act on.
            Log.Info($"{connection} already has a player object ({connection.PlayerObject.Name}); {player.Name} is not made its player object");
            return false;
        }

        if (!connection.IsConnected)
        {
            Log.Error($"cannot give {connection} a player object: it has disconnected");
            return false;
        }

        var ids = RegisterObject(player, connection);
        connection.PlayerObject = player;
        if (connection.Peer is { } peer)
        {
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
                    Log.Error($"the resource name '{resourceName}' cannot be sent; {connection} is not told of its player object");
                    return true;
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

        return true;
    }

    /// <summary>
    /// Gives object ids to the networked components in <paramref name="root"/> and below that have
    /// none (on the server), so requests can name them; <paramref name="owner"/>, if given, becomes
    /// their owner. Answers the ids of all of them, in scene order.
    /// </summary>
    public IReadOnlyList<uint> RegisterObject(SceneObject root, NetworkConnection? owner = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Objects.Register(root, owner, this);
    }

    /// <summary>Runs when the server has started and is listening (on the engine thread). By default it does nothing more.</summary>
    public virtual void OnStartServer()
    {
    }

    /// <summary>Runs on the server when a client has connected (the connection is already listed). By default it does nothing more.</summary>
    public virtual void OnServerConnect(NetworkConnection connection)
    {
    }

    /// <summary>
    /// Runs on the server when a connected client asks for its player object (never for one that
    /// has one already). By default it builds <see cref="PlayerTemplate"/> and makes it the
    /// connection's player object.
    /// </summary>
    public virtual void OnServerAddPlayer(NetworkConnection connection)
    {
        if (PlayerTemplate is null)
        {
            Log.Error($"there is no player template: {connection} gets no player object");
            return;
        }

        var player = Scene.Instantiate(PlayerTemplate);
        AddPlayerForConnection(connection, player);
    }

    /// <summary>Runs on the server when a client has gone. By default its player object is destroyed.</summary>
    public virtual void OnServerDisconnect(NetworkConnection connection)
    {
        if (connection.PlayerObject is { IsDestroyed: false } player)
        {
            Scene.Destroy(player);
        }
    }

    /// <summary>Runs on the client when it has connected to the server. By default it asks the server for its player object.</summary>
    public virtual void OnClientConnect(NetworkConnection connection) => RequestPlayer();

    /// <summary>Runs on the client when a connection it asked for never came about (no answer, or turned away: see <see cref="ServerWasFull"/>). By default it does nothing more.</summary>
    public virtual void OnClientConnectFailed()
    {
    }

    /// <summary>Runs on the client when its connection to the server has ended. By default it does nothing more.</summary>
    public virtual void OnClientDisconnect(NetworkConnection connection)
    {
    }

    /// <summary>Asks the server for this client's player object; false (and a log line) when not connected.</summary>
    public bool RequestPlayer()
    {
        var writer = WriterPool.Get();
        try
        {
            writer.Put((byte)MessageType.AddPlayer);
            return SendToServer(writer, 0, "the request for a player object");
        }
        finally
        {
            WriterPool.Return(writer);
        }
    }

    /// <summary>
    /// Handles a request for <paramref name="target"/> as it arrives from <paramref name="sender"/>:
    /// on a device with a server, the registered handler runs; on one without, the target's
    /// <see cref="NetworkBehaviour.OnRequestRefusedOnClient"/> runs instead. An unknown request, or
    /// one from a sender that does not own an object whose request requires it, is logged and dropped.
    /// </summary>
    public void HandleRequest(NetworkBehaviour target, string requestName, NetDataReader arguments, NetworkConnection sender)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(sender);
        var registration = NetworkRequests.Find(target.GetType(), requestName);
        if (registration is null)
        {
            Checks.Dropped(sender.ToString(), $"dropped request {requestName} from {sender}: {target.GetType().Name} has no such request");
            return;
        }

        if (!IsServerActive)
        {
            Guard(nameof(NetworkBehaviour.OnRequestRefusedOnClient), () => target.OnRequestRefusedOnClient(requestName));
            return;
        }

        if (registration.RequiresOwner && !ReferenceEquals(target.Owner, sender))
        {
            Checks.Dropped(sender.ToString(), $"dropped request {requestName} from {sender}: it does not own {target}");
            return;
        }

        Guard($"request {requestName}", () => registration.Handler(target, arguments, sender));
    }

    /// <summary>Sends a request for <paramref name="target"/> to the server (see <see cref="NetworkBehaviour.SendRequest"/>).</summary>
    internal bool SendRequest(NetworkBehaviour target, string requestName, NetDataWriter arguments, byte channel, bool requiresOwner)
    {
        if (ClientConnection is not { IsConnected: true })
        {
            Log.Error($"request {requestName} for {target} not sent: not connected to a server");
            return false;
        }

        if (target.NetId == 0)
        {
            Log.Error($"request {requestName} for {target} not sent: the object is not networked yet");
            return false;
        }

        if (requiresOwner && !target.IsOwned)
        {
            Log.Error($"request {requestName} for {target} not sent: this client does not own it");
            return false;
        }

        if (arguments.Length > MessageFormat.MaxMessageBytes - MessageFormat.MaxNameBytes - 16)
        {
            Log.Error($"request {requestName} for {target} not sent: {arguments.Length} bytes of arguments are too many");
            return false;
        }

        var writer = WriterPool.Get();
        try
        {
            writer.Put((byte)MessageType.Request);
            MessageFormat.PutUInt(writer, target.NetId);
            if (!MessageFormat.TryPutName(writer, requestName))
            {
                Log.Error($"request '{requestName}' for {target} not sent: the name is empty or too long");
                return false;
            }

            MessageFormat.PutUShort(writer, (ushort)arguments.Length);
            writer.Put(arguments.AsReadOnlySpan());
            return SendToServer(writer, channel, $"request {requestName}");
        }
        finally
        {
            WriterPool.Return(writer);
        }
    }

    /// <summary>
    /// Sends a game message to the server (for a host's own client, it is handled at once). The body
    /// is the game's own; it arrives in <see cref="OnServerData"/>. False (and a log line) when not connected or too long.
    /// </summary>
    public bool SendDataToServer(ReadOnlySpan<byte> body)
    {
        var writer = WriterPool.Get();
        try
        {
            return DataMessage(writer, MessageType.Data, body) && SendToServer(writer, 0, "a game message");
        }
        finally
        {
            WriterPool.Return(writer);
        }
    }

    /// <summary>
    /// Sends a game message from the server to one client, reliably and in order; it arrives in
    /// <see cref="OnClientData"/>. A host's own client gets it on the next frame. False when it cannot be sent.
    /// </summary>
    public bool SendDataToClient(NetworkConnection connection, ReadOnlySpan<byte> body)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (!IsServerActive || !connection.IsConnected)
        {
            return false;
        }

        if (ReferenceEquals(connection, local))
        {
            toLocalClient.Enqueue(body.ToArray());
            return true;
        }

        var writer = WriterPool.Get();
        try
        {
            if (!DataMessage(writer, MessageType.DataToClient, body) || connection.Peer is not { } peer)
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

    /// <summary>Runs on the server for every game message a client sent (the body after the type byte, not yet checked). By default it does nothing.</summary>
    protected virtual void OnServerData(NetworkConnection sender, ReadOnlySpan<byte> body)
    {
    }

    /// <summary>Runs on a client for every game message from the server (the body after the type byte, not yet checked). By default it does nothing.</summary>
    protected virtual void OnClientData(ReadOnlySpan<byte> body)
    {
    }

    /// <summary>Delivers what LiteNetLib has received since the last frame, and sends what this frame queued.</summary>
    protected internal override void OnUpdate()
    {
        Checks.Flush();
        Transport.Poll();
        while (toLocalClient.TryDequeue(out var body))
        {
            Guard(nameof(OnClientData), () => OnClientData(body));
        }

        Transport.Flush();
    }

    private bool DataMessage(NetDataWriter writer, MessageType type, ReadOnlySpan<byte> body)
    {
        if (body.Length == 0 || body.Length >= MessageFormat.MaxMessageBytes)
        {
            Log.Error($"a game message of {body.Length} bytes is not sent");
            return false;
        }

        writer.Put((byte)type);
        writer.Put(body);
        return true;
    }

    /// <summary>Stops the server and the client with the scene.</summary>
    protected internal override void OnDestroy() => StopHost();

    void ITransportEvents.Guard(string what, Action action) => Guard(what, action);

    NetPeer? ITransportEvents.PeerToMakeRoomFor()
    {
        if (ConnectionToMakeRoomFor() is { Peer: { } peer } connection && remote.ContainsKey(peer.Id))
        {
            // Idle connections that come back again and again make room again and again: a line a second says so.
            if (roomMade.Admit("room", Time.RealTime, out var held))
            {
                Log.Info(held > 0 ? $"{connection} makes room for a newcomer ({held} more made room in the last second)" : $"{connection} makes room for a newcomer");
            }

            return peer;
        }

        return null;
    }

    void ITransportEvents.ServerPeerConnected(NetPeer peer)
    {
        var connection = new NetworkConnection(peer.Id + 1, peer);
        remote[peer.Id] = connection;
        Log.Info($"{connection} connected");
        Guard(nameof(OnServerConnect), () => OnServerConnect(connection));
    }

    void ITransportEvents.ServerPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!remote.Remove(peer.Id, out var connection))
        {
            return;
        }

        connection.IsConnected = false;
        Log.Info($"{connection} disconnected: {info.Reason}");
        Objects.ForgetOwnedBy(connection);
        Guard(nameof(OnServerDisconnect), () => OnServerDisconnect(connection));
    }

    void ITransportEvents.ServerReceived(NetPeer peer, ReadOnlySpan<byte> data)
    {
        if (!remote.TryGetValue(peer.Id, out var connection))
        {
            Checks.Dropped($"{peer.Address}:{peer.Port}", $"dropped a message from {peer.Address}:{peer.Port}: not a known connection");
            return;
        }

        connection.Received();
        HandleMessage(connection, data, toServer: true);
    }

    void ITransportEvents.ClientPeerConnected(NetPeer peer)
    {
        var connection = new NetworkConnection(-1, peer);
        ClientConnection = connection;
        Log.Info($"connected to the server {peer.Address}:{peer.Port}");
        Guard(nameof(OnClientConnect), () => OnClientConnect(connection));
    }

    void ITransportEvents.ClientPeerDisconnected(DisconnectInfo info, bool serverFull)
    {
        Log.Info($"disconnected from the server: {info.Reason}{(serverFull ? " (the server is full)" : string.Empty)}");
        LastDisconnectReason = info.Reason.ToString();
        ServerWasFull = serverFull;
        var connection = ClientConnection;
        if (connection is null)
        {
            Guard(nameof(OnClientConnectFailed), OnClientConnectFailed);
            return;
        }

        connection.IsConnected = false;
        ClientConnection = null;

        // The client stops with the connection: what the server gave it goes too, and a new connection starts afresh.
        if (!IsServerActive)
        {
            if (connection.PlayerObject is { IsDestroyed: false } player)
            {
                Scene.Destroy(player);
            }

            Objects.ForgetAll();
        }

        Guard(nameof(OnClientDisconnect), () => OnClientDisconnect(connection));
    }

    void ITransportEvents.ClientReceived(ReadOnlySpan<byte> data)
    {
        if (ClientConnection is { } server)
        {
            server.Received();
            HandleMessage(server, data, toServer: false);
        }
    }

    private bool SendToServer(NetDataWriter writer, byte channel, string what)
    {
        var connection = ClientConnection;
        if (connection is not { IsConnected: true })
        {
            Log.Error($"{what} not sent: not connected to a server");
            return false;
        }

        if (connection.Peer is { } peer)
        {
            connection.Send(peer, writer, channel);
        }
        else
        {
            // The host's own client: the server is in this process, so the message is handled now.
            HandleMessage(connection, writer.AsReadOnlySpan(), toServer: true);
        }

        return true;
    }

    /// <summary>
    /// Acts on one checked message: on the server <paramref name="sender"/> is the client it came
    /// from; on a client it is the connection to the server.
    /// </summary>
    private void HandleMessage(NetworkConnection sender, ReadOnlySpan<byte> data, bool toServer)
    {
        var from = toServer ? sender.ToString() : "the server";
        if (!Checks.TryOpen(data, from, toServer ? ToServer : ToClient, out var type, out var body))
        {
            return;
        }

        switch (type)
        {
            case MessageType.AddPlayer:
                if (!Checks.TryReadAddPlayer(ref body, from))
                {
                    return;
                }

                if (sender.PlayerObject is not null)
                {
                    Checks.Dropped(from, $"dropped a request for a player object from {sender}: it has one already");
                    return;
                }

                Guard(nameof(OnServerAddPlayer), () => OnServerAddPlayer(sender));
                break;
            case MessageType.Request:
                if (Checks.TryReadRequest(ref body, sender.ToString(), out var netId, out var name, out var arguments))
                {
                    ActOnRequest(netId, name, arguments, sender);
                }

                break;
            case MessageType.Data:
                var fromClient = body.Rest.ToArray();
                Guard(nameof(OnServerData), () => OnServerData(sender, fromClient));
                break;
            case MessageType.DataToClient:
                var fromServer = body.Rest.ToArray();
                Guard(nameof(OnClientData), () => OnClientData(fromServer));
                break;
            case MessageType.SpawnPlayer:
                if (Checks.TryReadSpawnPlayer(ref body, from, out var spawn))
                {
                    BuildOwnPlayer(spawn, sender);
                }

                break;
        }
    }

    private void ActOnRequest(uint netId, string name, byte[] arguments, NetworkConnection sender)
    {
        if (Objects.Find(netId) is not { } target)
        {
            Checks.Dropped(sender.ToString(), $"dropped request {name} from {sender}: no object {netId}");
            return;
        }

        HandleRequest(target, name, new NetDataReader(arguments), sender);
    }

    /// <summary>On a client: builds its copy of the player object the server announced and numbers its components as the server did.</summary>
    private void BuildOwnPlayer(SpawnPlayerMessage spawn, NetworkConnection connection)
    {
        const string from = "the server";
        if (spawn.Ids.FirstOrDefault(Objects.IsKnown) is var known and not 0)
        {
            Checks.Dropped(from, $"dropped a player object from the server: object id {known} is not new");
            return;
        }

        if (connection.PlayerObject is not null)
        {
            Checks.Dropped(from, "dropped a player object from the server: this client has one already");
            return;
        }

        SceneObject? player;
        if (spawn.Resource.Length > 0)
        {
            player = Scene.Instantiate(spawn.Resource);
        }
        else if (PlayerTemplate is not null)
        {
            player = Scene.Instantiate(PlayerTemplate);
        }
        else
        {
            Checks.Dropped(from, "dropped a player object from the server: there is no player template");
            return;
        }

        if (player is null)
        {
            return;
        }

        var components = Objects.Adopt(player, spawn.Ids, this);
        if (components != spawn.Ids.Length)
        {
            Checks.Dropped(from, $"dropped a player object from the server: it has {spawn.Ids.Length} networked components, this client's copy {components}");
            Scene.Destroy(player);
            return;
        }

        player.Position = spawn.Position;
        connection.PlayerObject = player;
        Log.Info($"got the player object {player.Name}");
    }

    private void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{what} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
