using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Threading.Channels;
using LiteNetLib;
using Ludo.Game.Net.Lockstep;
using Ludo.Platform.Networking;
using Ludo.Server.Hosting;
using Ludo.Server.Monitoring;
using Ludo.Server.Rooms;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Players;

/// <summary>
/// The players' end of a node: their UDP connections (LiteNetLib, the game's own network layer's
/// frames) end here. A connection's first message is its room step; from then on its messages go
/// to its room, wherever in the cluster the room lives, and the room's messages come back through
/// <see cref="Deliver"/>.
/// Things to know:
/// <list type="bullet">
/// <item>LiteNetLib's events run on its own thread and only queue: each connection's messages are
/// handled in order by a loop of its own, so a slow room never holds up another's players.</item>
/// <item>A flood costs little: a connection's messages beyond <see cref="MessagesPerSecond"/> a
/// second, and beyond what its queue holds, are dropped before anything reads them.</item>
/// <item>Stopping tells every player "The server is shutting down." before the connections close.</item>
/// <item>A room that does not answer (its node lost, and not yet known to be) is asked again for a
/// while before its player is given up; a room brought back elsewhere that does not know a
/// connection has its player told to come in again, which its game does through the next address.</item>
/// </list>
/// </summary>
internal sealed partial class PlayerGateway : IHostedService, IPlayerLinks, IDisposable
{
    /// <summary>What every player is told as the node stops.</summary>
    public const string ShuttingDown = "The server is shutting down.";

    /// <summary>The most messages a connection may send in a second; the rest are dropped unread.</summary>
    public const int MessagesPerSecond = 60;

    /// <summary>What a player is told whose room came back on another node without its connection: its game dials again and takes its seat back.</summary>
    public const string RoomMoved = "Your room moved to another server: rejoining…";

    /// <summary>How many of a connection's messages may wait for its room at once.</summary>
    private const int QueueLength = 64;

    /// <summary>How long a room that does not answer is asked again before its player is given up: long enough for a lost node to be known and its room brought back.</summary>
    private static readonly TimeSpan RoomPatience = TimeSpan.FromSeconds(20);

    private readonly IGrainFactory grains;
    private readonly ServerOptions options;
    private readonly ServerStats stats;
    private readonly TimeProvider time;
    private readonly ILogger<PlayerGateway> logger;
    private readonly AddressLimits limits;
    private readonly ConcurrentDictionary<long, Player> players = new();
    private readonly ConcurrentDictionary<string, RoomOrder> orders = new();
    private readonly string nodeId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
    private readonly string connectionKey = NetworkSettings.ConnectionKey;
    private NetManager? server;
    private IPlayerLinks? self;
    private volatile bool stopping;

    public PlayerGateway(IGrainFactory grains, IOptions<ServerOptions> options, ServerStats stats, TimeProvider time, ILogger<PlayerGateway> logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        (this.grains, this.options, this.stats, this.time, this.logger) = (grains, options.Value, stats, time, logger);
        limits = new AddressLimits(this.options, time);
    }

    /// <summary>The UDP port players connect to (the one asked for, or the one given for port 0); 0 before the start.</summary>
    public int Port => server?.LocalPort ?? 0;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        self = grains.CreateObjectReference<IPlayerLinks>(this);
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnConnected;
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += (endPoint, error) => LogNetworkError(endPoint.ToString(), error.ToString());
        server = new NetManager(listener) { UnsyncedEvents = true, AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 5000 };
        if (!IPAddress.TryParse(options.Bind, out var bind) || !server.Start(bind, IPAddress.IPv6Any, options.Port))
        {
            server = null;
            throw new InvalidOperationException($"cannot listen for players on {options.Bind}:{options.Port}: is the port in use, or the address not this machine's?");
        }

        LogListening(options.Bind, server.LocalPort, nodeId, options.Cluster.InCluster
            ? $"one of the cluster {options.Cluster.ClusterId} through the Redis server at {ClusterSetup.Endpoints(options.Cluster.Redis)}"
            : "on its own, rooms in memory");
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (server is not { } running)
        {
            return;
        }

        // From now on this node holds no player for a room brought back elsewhere: they all come back through other nodes.
        stopping = true;
        var notice = DataFrames.ToClient(Wire.ServerNotice(ShuttingDown));
        foreach (var player in players.Values)
        {
            player.Peer.Send(notice, DeliveryMethod.ReliableOrdered);
        }

        LogStopping(players.Count);
        running.TriggerUpdate();

        // The word gets out before the connections close: every peer's notice acknowledged, or a second.
        for (var i = 0; i < 20 && players.Values.Any(p => p.Peer.GetPacketsCountInReliableQueue(0, true) > 0); i++)
        {
            await Task.Delay(50, CancellationToken.None).ConfigureAwait(false);
        }

        running.Stop(sendDisconnectMessages: true);
        server = null;
    }

    public Task Deliver(RoomDelivery delivery)
    {
        ArgumentNullException.ThrowIfNull(delivery);
        var order = orders.GetOrAdd(delivery.Room, _ => new RoomOrder());
        foreach (var ready in order.Take(delivery))
        {
            Send(ready);
        }

        return Task.CompletedTask;
    }

    public Task<long[]> Present(string room, long[] connections)
    {
        ArgumentNullException.ThrowIfNull(connections);
        return Task.FromResult(connections.Select(id =>
            !stopping && players.TryGetValue(id, out var player) && player.RoomKey == room ? (long)player.LastInput : -1).ToArray());
    }

    public void Dispose() => server?.Stop();

    private void Send(RoomDelivery delivery)
    {
        var inputs = false;
        foreach (var message in delivery.Messages)
        {
            if (!players.TryGetValue(message.Connection, out var player))
            {
                continue;
            }

            if (message.Body.Length > 0)
            {
                player.Peer.Send(DataFrames.ToClient(message.Body), DeliveryMethod.ReliableOrdered);
                if (message.Input > 0)
                {
                    inputs = true;
                    player.LastInput = Math.Max(player.LastInput, message.Input);
                }
            }

            if (message.Close)
            {
                player.CloseSoon();
            }
        }

        if (inputs && delivery.CausedAt == nodeId)
        {
            stats.Relayed(time.GetElapsedTime(delivery.ArrivedAt).TotalMilliseconds);
        }
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address;
        if (!limits.TryConnect(address))
        {
            request.Reject();
            LogRefusedConnection(address.ToString(), options.ConnectionsPerAddress);
            return;
        }

        if (request.AcceptIfKey(connectionKey) is null)
        {
            limits.Disconnected(address);
        }
    }

    private void OnConnected(NetPeer peer)
    {
        var player = new Player(peer, peer.Id, time);
        players[peer.Id] = player;
        stats.PlayerConnected();
        _ = Task.Run(() => Serve(player));

        // As a hosting device sends away a connection that takes no seat, a connection that asks
        // for no room in time is closed: idle connections cannot hold the node's places.
        _ = Task.Delay(TimeSpan.FromSeconds(InputRelay.HelloSeconds), time).ContinueWith(
            _ =>
            {
                if (player.Room is null && !player.Refused && players.ContainsKey(player.Id))
                {
                    LogNoRoomAsked(player.Address.ToString(), InputRelay.HelloSeconds);
                    player.Peer.Disconnect();
                }
            },
            TaskScheduler.Default);
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (players.TryRemove(peer.Id, out var player))
        {
            stats.PlayerLeft();
            player.Inbox.Writer.TryComplete();
        }

        limits.Disconnected(peer.Address);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (!players.TryGetValue(peer.Id, out var player) || !player.WithinBudget())
        {
            return;
        }

        if (!DataFrames.TryOpenFromClient(reader.GetRemainingBytesSpan(), out var body, out var own))
        {
            if (!own)
            {
                player.Dropped++;
            }

            return;
        }

        if (!player.Inbox.Writer.TryWrite((body.ToArray(), time.GetTimestamp())))
        {
            player.Dropped++;
        }
    }

    /// <summary>One connection's messages, in order: its room step, then everything for its room; then its leaving.</summary>
    private async Task Serve(Player player)
    {
        try
        {
            await foreach (var (body, arrivedAt) in player.Inbox.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                if (player.Room is { } room)
                {
                    if (!await ToRoom(() => room.Receive(player.Link!, body, arrivedAt)).ConfigureAwait(false))
                    {
                        // The room came back without this connection: the player comes in again, with the seat's secret.
                        player.Peer.Send(DataFrames.ToClient(Wire.ServerNotice(RoomMoved)), DeliveryMethod.ReliableOrdered);
                        player.CloseSoon();
                        break;
                    }
                }
                else if (!player.Refused)
                {
                    await EnterRoom(player, body).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogServeFailed(e, player.Address.ToString());
            player.Peer.Disconnect();
        }
        finally
        {
            if (player.Room is { } room && player.Link is { } link)
            {
                try
                {
                    await ToRoom(async () =>
                    {
                        await room.Leave(link).ConfigureAwait(false);
                        return true;
                    }).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    LogServeFailed(e, player.Address.ToString());
                }
            }
        }
    }

    /// <summary>The room step: a new room, a room by its code, or a seat in a quick match; anything else is refused with a reason.</summary>
    private async Task EnterRoom(Player player, byte[] body)
    {
        var reader = new ByteReader(body);
        if (!reader.Byte(out var kind) || kind != (byte)WireKind.Room || !Wire.ReadRoom(ref reader, out var step))
        {
            Refuse(player, kind == (byte)WireKind.Hello ? "This is a game server: choose a room first (your game may be too old for it)." : "This server could not read the room asked for.");
            return;
        }

        var link = new PlayerLink { Node = self!, NodeId = nodeId, Connection = player.Id, Address = player.Address.ToString() };
        string code;

        // Known as the room's from the moment it asks: a room coming back meanwhile finds it here.
        player.RoomKey = step.Kind == RoomStepKind.Join ? RoomCodes.Key(step.Code) : null;
        string? refusal;
        switch (step.Kind)
        {
            case RoomStepKind.Create:
                (code, refusal) = await Open(player, link, RoomStepKind.Create, 0).ConfigureAwait(false);
                break;
            case RoomStepKind.Join:
                code = step.Code;
                if (!limits.MayTryCode(player.Address))
                {
                    refusal = $"Too many wrong codes from your address: try again in a minute.";
                    break;
                }

                refusal = await ToRoom(() => grains.GetGrain<IRoomGrain>(RoomCodes.Key(code)).Enter(link, RoomStepKind.Join, 0, string.Empty)).ConfigureAwait(false);
                if (refusal == RoomGrain.NoSuchRoom)
                {
                    limits.WrongCode(player.Address);
                    LogWrongCode(player.Address.ToString());
                }

                break;
            default:
                var seat = await ToRoom(() => grains.GetGrain<IQuickMatchGrain>(step.Size).Seat()).ConfigureAwait(false);
                code = seat.Code;
                player.RoomKey = RoomCodes.Key(code);
                refusal = seat.Opens
                    ? await OpenRoom(player, link, code, RoomStepKind.Quick, step.Size).ConfigureAwait(false)
                    : await ToRoom(() => grains.GetGrain<IRoomGrain>(RoomCodes.Key(code)).Enter(link, RoomStepKind.Quick, step.Size, string.Empty)).ConfigureAwait(false);
                break;
        }

        if (refusal is not null)
        {
            // A code that opens no room opens no seat either: a device that kept it to come back forgets it.
            player.RoomKey = null;
            Refuse(player, refusal, seatGone: refusal == RoomGrain.NoSuchRoom);
            return;
        }

        var room = grains.GetGrain<IRoomGrain>(RoomCodes.Key(code));
        var startAfter = await ToRoom(room.StartAfter).ConfigureAwait(false);
        player.Peer.Send(DataFrames.ToClient(Wire.RoomEntered(code, step.Kind, step.Size, startAfter)), DeliveryMethod.ReliableOrdered);
        (player.Room, player.Link) = (room, link);
    }

    /// <summary>Opens a room with a new code, within the node's and the address's limits.</summary>
    private async Task<(string Code, string? Refusal)> Open(Player player, PlayerLink link, RoomStepKind kind, int size)
    {
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var code = RoomCodes.New();
            player.RoomKey = RoomCodes.Key(code);
            var refusal = await OpenRoom(player, link, code, kind, size).ConfigureAwait(false);
            if (refusal != RoomGrain.CodeTaken)
            {
                return (code, refusal);
            }
        }

        return (string.Empty, "This server could not find a free code: try again.");
    }

    private async Task<string?> OpenRoom(Player player, PlayerLink link, string code, RoomStepKind kind, int size)
    {
        if (stats.Rooms >= options.MaxRooms)
        {
            LogFull(options.MaxRooms);
            return "This server has no room for another match just now: try again later.";
        }

        if (!limits.TryOpenRoom(player.Address))
        {
            return "Your address has opened as many rooms as it may for now: try again in a few minutes.";
        }

        return await ToRoom(() => grains.GetGrain<IRoomGrain>(RoomCodes.Key(code)).Enter(link, kind, size, string.Empty)).ConfigureAwait(false);
    }

    /// <summary>
    /// A call to a room (or the quick match), asked again while it fails as calls to a node that has
    /// just been lost fail, until Orleans knows the node is gone and the room comes back on another:
    /// at most <see cref="RoomPatience"/>, and not while this node stops.
    /// </summary>
    private async Task<T> ToRoom<T>(Func<Task<T>> call)
    {
        var started = time.GetTimestamp();
        var pause = TimeSpan.FromMilliseconds(100);
        var told = false;
        while (true)
        {
            try
            {
                return await call().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SiloUnavailableException or OrleansMessageRejectionException or TimeoutException
                && !stopping && time.GetElapsedTime(started) < RoomPatience)
            {
                if (!told)
                {
                    told = true;
                    LogRoomAway(e.GetType().Name);
                }

                await Task.Delay(pause, time).ConfigureAwait(false);
                pause = TimeSpan.FromMilliseconds(Math.Min(1000, pause.TotalMilliseconds * 2));
            }
        }
    }

    private void Refuse(Player player, string reason, bool seatGone = false)
    {
        player.Refused = true;
        LogRefused(player.Address.ToString(), reason);
        player.Peer.Send(DataFrames.ToClient(Wire.Refused(reason, seatGone)), DeliveryMethod.ReliableOrdered);
        player.CloseSoon();
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "listening for players on {Bind}:{Port} (node {Node}, {Cluster})")]
    private partial void LogListening(string bind, int port, string node, string cluster);

    [LoggerMessage(Level = LogLevel.Warning, Message = "a room did not answer ({Error}); asking again until its node is known to be lost and the room comes back on another")]
    private partial void LogRoomAway(string error);

    [LoggerMessage(Level = LogLevel.Information, Message = "stopping: told {Count} players the server is shutting down")]
    private partial void LogStopping(int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "refused a connection from {Address}: it holds {Most} connections already")]
    private partial void LogRefusedConnection(string address, int most);

    [LoggerMessage(Level = LogLevel.Warning, Message = "refused {Address}: {Reason}")]
    private partial void LogRefused(string address, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "closed a connection from {Address}: it asked for no room within {Seconds} seconds")]
    private partial void LogNoRoomAsked(string address, double seconds);

    [LoggerMessage(Level = LogLevel.Warning, Message = "a wrong room code from {Address}")]
    private partial void LogWrongCode(string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "refused a new room: this node holds {Most} rooms, as many as it may")]
    private partial void LogFull(int most);

    [LoggerMessage(Level = LogLevel.Warning, Message = "network error with {EndPoint}: {Error}")]
    private partial void LogNetworkError(string endPoint, string error);

    [LoggerMessage(Level = LogLevel.Error, Message = "the connection from {Address} failed and is closed")]
    private partial void LogServeFailed(Exception error, string address);

    /// <summary>One player's connection on this node.</summary>
    private sealed class Player(NetPeer peer, long id, TimeProvider time)
    {
        private long budgetSince = time.GetTimestamp();
        private int budgetCount;

        public NetPeer Peer { get; } = peer;

        public long Id { get; } = id;

        public IPAddress Address { get; } = peer.Address;

        public Channel<(byte[] Body, long ArrivedAt)> Inbox { get; } = Channel.CreateBounded<(byte[], long)>(new BoundedChannelOptions(QueueLength) { SingleReader = true, SingleWriter = true, FullMode = BoundedChannelFullMode.DropWrite });

        public IRoomGrain? Room { get; set; }

        public PlayerLink? Link { get; set; }

        public bool Refused { get; set; }

        public long Dropped { get; set; }

        /// <summary>The key of the room this player is in, or is entering.</summary>
        public string? RoomKey { get; set; }

        /// <summary>The number of the last input passed to this player from its room.</summary>
        public uint LastInput { get; set; }

        /// <summary>Whether one more message fits in this second's budget (called on the socket thread only).</summary>
        public bool WithinBudget()
        {
            var now = time.GetTimestamp();
            if (time.GetElapsedTime(budgetSince, now) >= TimeSpan.FromSeconds(1))
            {
                (budgetSince, budgetCount) = (now, 0);
            }

            return ++budgetCount <= MessagesPerSecond;
        }

        /// <summary>Closes the connection a moment from now, once what was sent to it has gone out.</summary>
        public void CloseSoon() => _ = Task.Delay(TimeSpan.FromSeconds(1), time).ContinueWith(_ => Peer.Disconnect(), TaskScheduler.Default);
    }
}
