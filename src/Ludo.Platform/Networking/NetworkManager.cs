using System.Net;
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
/// <item>The server admits at most <see cref="MaxConnections"/> clients, counted as they are
/// accepted, so a burst of simultaneous connects cannot slip past the limit.</item>
/// <item>What the networking library itself reports goes into the game's log, not the console.</item>
/// <item>A peer must present <see cref="ConnectionKey"/> to connect; one with another key is refused.</item>
/// </list>
/// </summary>
public class NetworkManager : Component
{
    /// <summary>The connection number of a host's own client.</summary>
    public const int LocalConnectionId = 0;

    private readonly Dictionary<int, NetworkConnection> remote = [];
    private readonly Dictionary<uint, NetworkBehaviour> objects = [];

    /// <summary>Peers the server has accepted and not yet seen leave: connected, or about to be.</summary>
    private readonly HashSet<int> admitted = [];
    private readonly LogThrottle drops = new();
    private readonly LogThrottle refusals = new();
    private NetManager? server;
    private NetManager? client;
    private NetworkConnection? local;
    private uint nextNetId = 1;

    /// <summary>The player object each connection gets when it asks for one (scene data).</summary>
    public Template? PlayerTemplate;

    /// <summary>The key a client presents and the server requires (scene data; the build's setting by default).</summary>
    public string ConnectionKey = NetworkSettings.ConnectionKey;

    /// <summary>The most clients the server takes, besides a host's own (scene data).</summary>
    public int MaxConnections = 4;

    /// <summary>True while a server runs on this device (a server or a host).</summary>
    public bool IsServerActive => server is not null;

    /// <summary>True while a client runs on this device (a client or a host), connected or not yet.</summary>
    public bool IsClientActive => client is not null || local is not null;

    /// <summary>The client's link to its server once connected (for a host, its own local connection).</summary>
    public NetworkConnection? ClientConnection { get; private set; }

    /// <summary>The port the server listens on (useful after starting on port 0); 0 when no server runs.</summary>
    public int ServerPort => server?.LocalPort ?? 0;

    /// <summary>The server's connections: the host's own client first, then the others in the order they came.</summary>
    public IEnumerable<NetworkConnection> Connections => local is null ? remote.Values : remote.Values.Prepend(local);

    /// <summary>The number of connections that have a player object.</summary>
    public int NumPlayers => Connections.Count(c => c.PlayerObject is not null);

    /// <summary>Starts a server on <paramref name="port"/> (0: any free port) bound to <paramref name="bindAddress"/>; false (and a log line) when it cannot.</summary>
    public bool StartServer(int port, string bindAddress = "127.0.0.1")
    {
        if (server is not null)
        {
            Log.Error("a server is already running");
            return false;
        }

        if (!IPAddress.TryParse(bindAddress, out var address))
        {
            Log.Error($"cannot start a server on '{bindAddress}': not an address");
            return false;
        }

        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { AutoRecycle = true };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += peer => Guard("a connecting client", () => OnServerPeerConnected(peer));
        listener.PeerDisconnectedEvent += (peer, info) => Guard("a leaving client", () => OnServerPeerDisconnected(peer, info));
        listener.NetworkReceiveEvent += (peer, reader, channel, _) => Guard("a message to the server", () => OnServerReceive(peer, reader));
        listener.NetworkErrorEvent += (endPoint, error) => Log.Error($"server network error with {endPoint}: {error}");
        var v6 = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        manager.IPv6Enabled = v6;
        NetworkLibraryLog.Attach(Log);
        var started = v6 ? manager.Start(IPAddress.Any, address, port) : manager.Start(address, IPAddress.IPv6Any, port);
        if (!started)
        {
            Log.Error($"cannot start a server on {bindAddress}:{port}");
            manager.Stop();
            NetworkLibraryLog.Detach(Log);
            return false;
        }

        server = manager;
        Log.Info($"server listening on {bindAddress}:{manager.LocalPort}");
        Guard(nameof(OnStartServer), OnStartServer);
        return true;
    }

    /// <summary>Starts a client that connects to <paramref name="host"/>:<paramref name="port"/>; false (and a log line) when it cannot start.</summary>
    public bool StartClient(string host, int port)
    {
        if (IsClientActive)
        {
            Log.Error("a client is already running");
            return false;
        }

        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { AutoRecycle = true };
        listener.PeerConnectedEvent += peer => Guard("the connection to the server", () => OnClientPeerConnected(peer));
        listener.PeerDisconnectedEvent += (peer, info) => Guard("the end of the connection to the server", () => OnClientPeerDisconnected(info));
        listener.NetworkReceiveEvent += (peer, reader, channel, _) => Guard("a message from the server", () => HandleClientMessage(reader.GetRemainingBytesSpan()));
        listener.NetworkErrorEvent += (endPoint, error) => Log.Error($"client network error with {endPoint}: {error}");
        NetworkLibraryLog.Attach(Log);
        if (!manager.Start())
        {
            Log.Error("cannot start a client");
            NetworkLibraryLog.Detach(Log);
            return false;
        }

        client = manager;
        if (manager.Connect(host, port, ConnectionKey) is null)
        {
            Log.Error($"cannot connect to {host}:{port}");
            StopClient();
            return false;
        }

        Log.Info($"connecting to {host}:{port}");
        return true;
    }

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
        if (server is null)
        {
            return;
        }

        if (local is not null)
        {
            local.IsConnected = false;
            local = null;
            ClientConnection = null;
        }

        server.Stop();
        NetworkLibraryLog.Detach(Log);
        server = null;
        remote.Clear();
        admitted.Clear();
        ForgetObjects();
        Log.Info("server stopped");
    }

    /// <summary>Stops the client (a host's own client stops with its server).</summary>
    public void StopClient()
    {
        if (client is null)
        {
            return;
        }

        client.Stop();
        NetworkLibraryLog.Detach(Log);
        client = null;
        if (ClientConnection is not null)
        {
            ClientConnection.IsConnected = false;
            ClientConnection = null;
        }

        if (server is null)
        {
            ForgetObjects();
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
            Log.Error($"{connection} already has a player object ({connection.PlayerObject.Name}); {player.Name} is not made its player object");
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

                peer.Send(writer, 0, DeliveryMethod.ReliableOrdered);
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
        var behaviours = root.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
        if (behaviours.Count > MessageFormat.MaxSpawnedComponents)
        {
            Log.Error($"{root} has {behaviours.Count} networked components; at most {MessageFormat.MaxSpawnedComponents} are registered");
            behaviours = behaviours[..MessageFormat.MaxSpawnedComponents];
        }

        var ids = new List<uint>(behaviours.Count);
        foreach (var b in behaviours)
        {
            if (b.NetId == 0)
            {
                b.NetId = nextNetId++;
            }

            b.Manager = this;
            objects[b.NetId] = b;
            if (owner is not null)
            {
                b.Owner = owner;
                b.IsOwned = owner.IsLocal;
            }

            ids.Add(b.NetId);
        }

        return ids;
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
            Dropped(sender, $"dropped request {requestName} from {sender}: {target.GetType().Name} has no such request");
            return;
        }

        if (!IsServerActive)
        {
            Guard(nameof(NetworkBehaviour.OnRequestRefusedOnClient), () => target.OnRequestRefusedOnClient(requestName));
            return;
        }

        if (registration.RequiresOwner && !ReferenceEquals(target.Owner, sender))
        {
            Dropped(sender, $"dropped request {requestName} from {sender}: it does not own {target}");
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

    /// <summary>Delivers what LiteNetLib has received since the last frame.</summary>
    protected internal override void OnUpdate()
    {
        var now = Time.RealTime;
        drops.Flush(now, (from, count) => Log.Error($"dropped {count} more messages from {from} in the last second"));
        refusals.Flush(now, (why, count) => Log.Error($"refused {count} more connections in the last second: {why}"));
        server?.PollEvents();
        client?.PollEvents();
    }

    /// <summary>Stops the server and the client with the scene.</summary>
    protected internal override void OnDestroy() => StopHost();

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
            peer.Send(writer, channel, DeliveryMethod.ReliableOrdered);
        }
        else
        {
            // The host's own client: the server is in this process, so the message is handled now.
            HandleServerMessage(connection, writer.AsReadOnlySpan());
        }

        return true;
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        Guard("a connection request", () =>
        {
            // Peers accepted in this same poll are not connected yet, so they are counted here, not in the connections.
            if (admitted.Count >= MaxConnections)
            {
                request.Reject();
                Refused(request, $"the server is full ({MaxConnections} clients)");
                return;
            }

            if (request.AcceptIfKey(ConnectionKey) is { } peer)
            {
                admitted.Add(peer.Id);
            }
            else
            {
                Refused(request, "wrong connection key");
            }
        });
    }

    private void OnServerPeerConnected(NetPeer peer)
    {
        var connection = new NetworkConnection(peer.Id + 1, peer);
        remote[peer.Id] = connection;
        Log.Info($"{connection} connected");
        Guard(nameof(OnServerConnect), () => OnServerConnect(connection));
    }

    private void OnServerPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        admitted.Remove(peer.Id);
        if (!remote.Remove(peer.Id, out var connection))
        {
            return;
        }

        connection.IsConnected = false;
        Log.Info($"{connection} disconnected: {info.Reason}");
        foreach (var (id, b) in objects.Where(o => ReferenceEquals(o.Value.Owner, connection)).ToArray())
        {
            objects.Remove(id);
            b.Owner = null;
        }

        Guard(nameof(OnServerDisconnect), () => OnServerDisconnect(connection));
    }

    private void OnServerReceive(NetPeer peer, NetPacketReader reader)
    {
        if (!remote.TryGetValue(peer.Id, out var connection))
        {
            Dropped($"{peer.Address}:{peer.Port}", $"dropped a message from {peer.Address}:{peer.Port}: not a known connection");
            return;
        }

        HandleServerMessage(connection, reader.GetRemainingBytesSpan());
    }

    private void HandleServerMessage(NetworkConnection sender, ReadOnlySpan<byte> data)
    {
        if (data.Length is 0 or > MessageFormat.MaxMessageBytes)
        {
            Dropped(sender, $"dropped a message of {data.Length} bytes from {sender}: bad length");
            return;
        }

        var reader = new MessageFormat.Reader(data);
        reader.TryReadByte(out var type);
        switch ((MessageType)type)
        {
            case MessageType.AddPlayer:
                if (reader.Remaining != 0)
                {
                    Dropped(sender, $"dropped a request for a player object from {sender}: bad length");
                }
                else if (sender.PlayerObject is not null)
                {
                    Dropped(sender, $"dropped a request for a player object from {sender}: it has one already");
                }
                else
                {
                    Guard(nameof(OnServerAddPlayer), () => OnServerAddPlayer(sender));
                }

                break;
            case MessageType.Request:
                ReadRequest(ref reader, sender);
                break;
            default:
                Dropped(sender, $"dropped a message from {sender}: unknown message type {type}");
                break;
        }
    }

    private void HandleClientMessage(ReadOnlySpan<byte> data)
    {
        var sender = ClientConnection;
        if (sender is null)
        {
            return;
        }

        if (data.Length is 0 or > MessageFormat.MaxMessageBytes)
        {
            Dropped(null, $"dropped a message of {data.Length} bytes from the server: bad length");
            return;
        }

        var reader = new MessageFormat.Reader(data);
        reader.TryReadByte(out var type);
        switch ((MessageType)type)
        {
            case MessageType.SpawnPlayer:
                ReadSpawnPlayer(ref reader, sender);
                break;
            case MessageType.Request:
                ReadRequest(ref reader, sender);
                break;
            default:
                Dropped(null, $"dropped a message from the server: unknown message type {type}");
                break;
        }
    }

    private void ReadRequest(ref MessageFormat.Reader reader, NetworkConnection sender)
    {
        if (!reader.TryReadUInt(out var netId) || !reader.TryReadName(out var name) || !reader.TryReadUShort(out var length)
            || !reader.TryReadBytes(length, out var arguments) || reader.Remaining != 0)
        {
            Dropped(sender, $"dropped a request from {sender}: malformed");
            return;
        }

        if (!objects.TryGetValue(netId, out var target) || target.Object.IsDestroyed)
        {
            Dropped(sender, $"dropped request {name} from {sender}: no object {netId}");
            return;
        }

        HandleRequest(target, name, new NetDataReader(arguments), sender);
    }

    private void ReadSpawnPlayer(ref MessageFormat.Reader reader, NetworkConnection connection)
    {
        if (!reader.TryReadVector(out var position) || !reader.TryPeekByte(out var nameLength))
        {
            Dropped(null, "dropped a player object from the server: malformed");
            return;
        }

        // A zero length stands for the player template; anything else is a resource's name.
        var resource = string.Empty;
        if (nameLength == 0)
        {
            reader.TryReadByte(out _);
        }
        else if (!reader.TryReadName(out resource))
        {
            Dropped(null, "dropped a player object from the server: malformed name");
            return;
        }

        if (!reader.TryReadByte(out var count) || count > MessageFormat.MaxSpawnedComponents || reader.Remaining != count * 4)
        {
            Dropped(null, "dropped a player object from the server: malformed");
            return;
        }

        var ids = new uint[count];
        for (var i = 0; i < count; i++)
        {
            reader.TryReadUInt(out ids[i]);
            if (ids[i] == 0 || objects.ContainsKey(ids[i]) || Array.IndexOf(ids, ids[i], 0, i) >= 0)
            {
                Dropped(null, $"dropped a player object from the server: object id {ids[i]} is not new");
                return;
            }
        }

        if (connection.PlayerObject is not null)
        {
            Dropped(null, "dropped a player object from the server: this client has one already");
            return;
        }

        SceneObject? player;
        if (resource.Length > 0)
        {
            player = Scene.Instantiate(resource);
        }
        else if (PlayerTemplate is not null)
        {
            player = Scene.Instantiate(PlayerTemplate);
        }
        else
        {
            Dropped(null, "dropped a player object from the server: there is no player template");
            return;
        }

        if (player is null)
        {
            return;
        }

        var behaviours = player.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
        if (behaviours.Count != count)
        {
            Dropped(null, $"dropped a player object from the server: it has {count} networked components, this client's copy {behaviours.Count}");
            Scene.Destroy(player);
            return;
        }

        player.Position = position;
        for (var i = 0; i < count; i++)
        {
            behaviours[i].NetId = ids[i];
            behaviours[i].Manager = this;
            behaviours[i].IsOwned = true;
            objects[ids[i]] = behaviours[i];
        }

        connection.PlayerObject = player;
        Log.Info($"got the player object {player.Name}");
    }

    private void OnClientPeerConnected(NetPeer peer)
    {
        var connection = new NetworkConnection(-1, peer);
        ClientConnection = connection;
        Log.Info($"connected to the server {peer.Address}:{peer.Port}");
        Guard(nameof(OnClientConnect), () => OnClientConnect(connection));
    }

    private void OnClientPeerDisconnected(DisconnectInfo info)
    {
        Log.Info($"disconnected from the server: {info.Reason}");
        var connection = ClientConnection;
        if (connection is null)
        {
            return;
        }

        connection.IsConnected = false;
        ClientConnection = null;
        Guard(nameof(OnClientDisconnect), () => OnClientDisconnect(connection));
    }

    private void ForgetObjects()
    {
        foreach (var b in objects.Values)
        {
            b.Owner = null;
            b.IsOwned = false;
        }

        objects.Clear();
    }

    /// <summary>Logs a dropped message at a bounded rate per sender (null: the server this client is connected to).</summary>
    private void Dropped(object? sender, string line)
    {
        var from = sender?.ToString() ?? "the server";
        if (drops.Admit(from, Time.RealTime, out var held))
        {
            if (held > 0)
            {
                Log.Error($"dropped {held} more messages from {from} in the last second");
            }

            Log.Error(line);
        }
    }

    private void Refused(ConnectionRequest request, string why)
    {
        if (refusals.Admit(why, Time.RealTime, out var held))
        {
            if (held > 0)
            {
                Log.Error($"refused {held} more connections in the last second: {why}");
            }

            Log.Error($"refused a connection from {request.RemoteEndPoint}: {why}");
        }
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
