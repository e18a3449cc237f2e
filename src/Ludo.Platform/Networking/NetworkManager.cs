using LiteNetLib.Utils;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Networking;

/// <summary>
/// Runs the networked game's connections: a server, a client, or both at once (a host). A component,
/// so that it lives and dies with its scene: destroying it stops everything. This class is the
/// manager's face: its settings, starting and stopping, its hooks, and what the game sends; the
/// layers under it are <see cref="NetworkLinks"/> (the transport and the connections),
/// <see cref="CheckedMessages"/> and <see cref="MessageRouter"/> (what arrives),
/// <see cref="PlayerObjects"/>, <see cref="NetworkObjects"/> and <see cref="MessageSender"/>.
/// Things to know:
/// <list type="bullet">
/// <item>What the transport hears is delivered only in this component's every-frame hook (step 5
/// of a frame), so every hook and handler runs on the engine thread; while the manager's object is
/// inactive nothing is delivered. Starting returns at once; the hooks run as the links come about:
/// <see cref="OnStartServer"/>, then on the server <see cref="OnServerConnect"/> and
/// <see cref="OnServerAddPlayer"/>, on the client <see cref="OnClientConnect"/>; a host runs its own
/// client's inside <see cref="StartHost"/>.</item>
/// <item>Every message read from the network is checked and a bad one logged and dropped (a flood
/// at a bounded rate); a hook or handler that throws is logged: nothing reaches the game loop as an
/// exception. The server admits at most <see cref="MaxConnections"/> clients that present
/// <see cref="ConnectionKey"/>. A client whose connection ended is stopped by then, so that it can
/// be started again.</item>
/// </list>
/// </summary>
public class NetworkManager : Component
{
    /// <summary>The connection number of a host's own client.</summary>
    public const int LocalConnectionId = 0;

    /// <summary>How long a connection attempt waits for an answer unless told otherwise, in seconds.</summary>
    public const double DefaultConnectSeconds = 5;

    private NetworkLinks? links;
    private CheckedMessages? checks;
    private NetworkObjects? objects;
    private MessageRouter? router;
    private MessageSender? sender;
    private PlayerObjects? players;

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
    public bool IsServerActive => Links.ServerRunning;

    /// <summary>True while a client runs on this device (a client or a host), connected or not yet.</summary>
    public bool IsClientActive => Links.ClientRunning || Links.Local is not null;

    /// <summary>The client's link to its server once connected (for a host, its own local connection).</summary>
    public NetworkConnection? ClientConnection => Links.ClientConnection;

    /// <summary>The port the server listens on (useful after starting on port 0); 0 when no server runs.</summary>
    public int ServerPort => Links.ServerPort;

    /// <summary>The server's connections: the host's own client first, then the others in the order they came.</summary>
    public IEnumerable<NetworkConnection> Connections => Links.Connections;

    /// <summary>Why the client's last connection to its server ended, for <see cref="OnClientDisconnect"/>; null before any ended.</summary>
    public ConnectionEnd? LastConnectionEnd => Links.LastEnd;

    /// <summary>Whether the server turned the client's last connection away because it was full.</summary>
    public bool ServerWasFull => Links.ServerWasFull;

    /// <summary>The number of connections that have a player object.</summary>
    public int NumPlayers => Connections.Count(c => c.PlayerObject is not null);

    internal CheckedMessages Checks => checks ??= new CheckedMessages(Log, () => Time.RealTime);

    internal NetworkObjects Objects => objects ??= new NetworkObjects(Log);

    internal MessageRouter Router => router ??= new MessageRouter(this);

    internal MessageSender Sender => sender ??= new MessageSender(this);

    internal PlayerObjects Players => players ??= new PlayerObjects(this);

    internal NetworkLinks Links => links ??= new NetworkLinks(this);

    /// <summary>The short line this server gives about itself to a device looking for servers on the local network.</summary>
    public virtual string DiscoveryInfo() => string.Empty;

    /// <summary>Starts a server on <paramref name="port"/> (0: any free port) bound to <paramref name="bindAddress"/>; false (and a log line) when it cannot.</summary>
    public bool StartServer(int port, string bindAddress = "127.0.0.1")
    {
        if (!Links.StartServer(port, bindAddress))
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
    public bool StartClient(string host, int port, double connectSeconds) => Links.StartClient(host, port, connectSeconds);

    /// <summary>Starts a server and a client of this device that is connected to it at once, with no socket of its own.</summary>
    public bool StartHost(int port, string bindAddress = "127.0.0.1")
    {
        if (IsClientActive || !StartServer(port, bindAddress))
        {
            return false;
        }

        var local = Links.OpenLocal();
        Guard(nameof(OnServerConnect), () => OnServerConnect(local));
        Guard(nameof(OnClientConnect), () => OnClientConnect(local));
        return true;
    }

    /// <summary>Stops the server: every client is disconnected and the ids of the server's objects are forgotten.</summary>
    public void StopServer() => Links.StopServer();

    /// <summary>Stops the client (a host's own client stops with its server).</summary>
    public void StopClient() => Links.StopClient();

    /// <summary>Closes a client's connection from the server's side; its end is reported as any other's, in a later frame.</summary>
    public void Disconnect(NetworkConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        Links.Disconnect(connection);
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
        return Players.Give(connection, player, resourceName);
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

        AddPlayerForConnection(connection, Scene.Instantiate(PlayerTemplate));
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

    /// <summary>Runs on the client when its connection to the server has ended (<see cref="LastConnectionEnd"/> says why). By default it does nothing more.</summary>
    public virtual void OnClientDisconnect(NetworkConnection connection)
    {
    }

    /// <summary>Asks the server for this client's player object; false (and a log line) when not connected.</summary>
    public bool RequestPlayer() => Sender.RequestPlayer();

    /// <summary>Handles a request for <paramref name="target"/> as it arrives from <paramref name="sender"/> (see <see cref="MessageRouter.Request"/>).</summary>
    public void HandleRequest(NetworkBehaviour target, string requestName, NetDataReader arguments, NetworkConnection sender)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(sender);
        Router.Request(target, requestName, arguments, sender);
    }

    /// <summary>
    /// Sends a game message to the server (for a host's own client, it is handled at once). The body
    /// is the game's own; it arrives in <see cref="OnServerData"/>. False (and a log line) when not connected or too long.
    /// </summary>
    public bool SendDataToServer(ReadOnlySpan<byte> body) => Sender.DataToServer(body);

    /// <summary>
    /// Sends a game message from the server to one client, reliably and in order; it arrives in
    /// <see cref="OnClientData"/>. A host's own client gets it on the next frame. False when it cannot be sent.
    /// </summary>
    public bool SendDataToClient(NetworkConnection connection, ReadOnlySpan<byte> body)
    {
        ArgumentNullException.ThrowIfNull(connection);
        return Sender.DataToClient(connection, body);
    }

    /// <summary>Sends a request for <paramref name="target"/> to the server (see <see cref="NetworkBehaviour.SendRequest"/>).</summary>
    internal bool SendRequest(NetworkBehaviour target, string requestName, NetDataWriter arguments, byte channel, bool requiresOwner) =>
        Sender.Request(target, requestName, arguments, channel, requiresOwner);

    /// <summary>Runs on the server for every game message a client sent (the body after the type byte, not yet checked). By default it does nothing.</summary>
    protected internal virtual void OnServerData(NetworkConnection sender, ReadOnlySpan<byte> body)
    {
    }

    /// <summary>Runs on a client for every game message from the server (the body after the type byte, not yet checked). By default it does nothing.</summary>
    protected internal virtual void OnClientData(ReadOnlySpan<byte> body)
    {
    }

    /// <summary>
    /// When the server is full and a peer with the right key knocks: a client connection that holds a
    /// place without using it, to be closed so that the newcomer gets in; null keeps everyone. By
    /// default none.
    /// </summary>
    protected internal virtual NetworkConnection? ConnectionToMakeRoomFor() => null;

    /// <summary>Delivers what the transport has received since the last frame, and sends what this frame queued.</summary>
    protected internal override void OnUpdate()
    {
        Checks.Flush();
        Links.Poll();
        while (Sender.TryTakeForLocalClient(out var body))
        {
            Guard(nameof(OnClientData), () => OnClientData(body));
        }

        Links.Flush();
    }

    /// <summary>Stops the server and the client with the scene.</summary>
    protected internal override void OnDestroy() => StopHost();

    internal void Guard(string what, Action action)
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
