using System.Net;
using LiteNetLib;
using Ludo.Platform.Logging;

namespace Ludo.Platform.Networking;

/// <summary>
/// The sockets under a network manager: a LiteNetLib server, a client, or both, on UDP. LiteNetLib's
/// types stay in here: the manager hears of peers and of the ends of links in the engine's own
/// (<see cref="TransportPeer"/>, <see cref="ConnectionEnd"/>).
/// Things to know:
/// <list type="bullet">
/// <item>LiteNetLib queues its events on its own threads; they reach <see cref="ITransportEvents"/>
/// only inside <see cref="Poll"/>, which the manager calls on the engine thread.</item>
/// <item>The server admits a peer only with the right key and while fewer than the limit are
/// connected: the peers LiteNetLib holds as connected, plus those accepted in this same poll that it
/// does not count yet, so a burst of connects cannot slip past the limit, and a peer that never
/// completes its connection (or leaves without an event) holds no place. Refusals are logged at a
/// bounded rate per reason.</item>
/// <item>A full server asks its manager for a connection that holds a place without using it (one
/// that never said who it is) when a peer with the right key knocks, and lets the newcomer take its
/// place, so that idle connections cannot lock the players out.</item>
/// <item>A client whose connection has ended is stopped once the poll that told of it is over, so
/// that it can be started again.</item>
/// <item>The server answers discovery requests (broadcast or sent to it) that carry its key, at most
/// <see cref="AnswersPerSecond"/> a second, each no larger than the request and naming the port it
/// plays on. It hears them on its own port and on the discovery port, which every server on the
/// machine binds with address reuse, so that servers on any port are found with one request.</item>
/// </list>
/// </summary>
internal sealed class UdpTransport(Log log, Func<double> realSeconds, ITransportEvents events) : ITransport
{
    /// <summary>The most discovery requests the server answers in a second.</summary>
    public const int AnswersPerSecond = 20;

    /// <summary>What a full server puts in its refusal, so that the client can say why it is not let in.</summary>
    private const byte ServerFullCode = 1;

    /// <summary>Peers accepted during the poll under way, which LiteNetLib may not count as connected yet.</summary>
    private readonly List<NetPeer> acceptedThisPoll = [];
    private readonly LogThrottle refusals = new();
    private bool clientEnded;
    private (double Since, int Count) answers;
    private NetManager? server;
    private NetManager? client;
    private NetManager? discovery;

    public bool ServerRunning => server is not null;

    public bool ClientRunning => client is not null;

    /// <summary>The port the server listens on; 0 when no server runs.</summary>
    public int ServerPort => server?.LocalPort ?? 0;

    /// <summary>Starts listening on <paramref name="bindAddress"/>:<paramref name="port"/>; false (and a log line) when it cannot.</summary>
    public bool StartServer(int port, string bindAddress)
    {
        if (!IPAddress.TryParse(bindAddress, out var address))
        {
            log.Error($"cannot start a server on '{bindAddress}': not an address");
            return false;
        }

        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { AutoRecycle = true, UnconnectedMessagesEnabled = true, BroadcastReceiveEnabled = true };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.NetworkReceiveUnconnectedEvent += (from, reader, _) => events.Guard("a request for hosts", () => AnswerDiscovery(server, from, reader.GetRemainingBytesSpan()));
        listener.PeerConnectedEvent += peer => events.Guard("a connecting client", () => events.ServerPeerConnected(UdpPeer.Of(peer)));
        listener.PeerDisconnectedEvent += (peer, info) => events.Guard("a leaving client", () => events.ServerPeerDisconnected(UdpPeer.Of(peer), EndOf(info.Reason), info.Reason.ToString()));
        listener.NetworkReceiveEvent += (peer, reader, channel, _) => events.Guard("a message to the server", () => events.ServerReceived(UdpPeer.Of(peer), reader.GetRemainingBytesSpan()));
        listener.NetworkErrorEvent += (endPoint, error) => log.Error($"server network error with {endPoint}: {error}");
        var v6 = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        manager.IPv6Enabled = v6;
        NetworkLibraryLog.Attach(log, realSeconds);
        var started = v6 ? manager.Start(IPAddress.Any, address, port) : manager.Start(address, IPAddress.IPv6Any, port);
        if (!started)
        {
            log.Error($"cannot start a server on {bindAddress}:{port}");
            manager.Stop();
            NetworkLibraryLog.Detach(log);
            return false;
        }

        server = manager;
        log.Info($"server listening on {bindAddress}:{manager.LocalPort}");
        if (events.DiscoveryPort > 0 && !v6)
        {
            StartDiscovery(address, events.DiscoveryPort);
        }

        return true;
    }

    /// <summary>Listens on the port shared for requests from devices looking for servers; without it the server is still found on its own port.</summary>
    private void StartDiscovery(IPAddress address, int port)
    {
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { AutoRecycle = true, UnconnectedMessagesEnabled = true, BroadcastReceiveEnabled = true, ReuseAddress = true, IPv6Enabled = false };
        listener.NetworkReceiveUnconnectedEvent += (from, reader, _) => events.Guard("a request for hosts", () => AnswerDiscovery(discovery, from, reader.GetRemainingBytesSpan()));
        if (!manager.Start(address, IPAddress.IPv6Any, port))
        {
            log.Error($"cannot listen for requests for hosts on {address}:{port}: this server is found only on its own port");
            manager.Stop();
            return;
        }

        discovery = manager;
        log.Info($"listening for requests for hosts on {address}:{port}");
    }

    /// <summary>
    /// Starts a client that connects to <paramref name="host"/>:<paramref name="port"/> with
    /// <paramref name="key"/>, asking every half second for about <paramref name="connectSeconds"/>
    /// before it gives up; false (and a log line) when it cannot start.
    /// </summary>
    public bool StartClient(string host, int port, string key, double connectSeconds)
    {
        var listener = new EventBasedNetListener();
        const int askEveryMs = 500;
        var manager = new NetManager(listener) { AutoRecycle = true, ReconnectDelay = askEveryMs, MaxConnectAttempts = Math.Max(1, (int)Math.Round(connectSeconds * 1000 / askEveryMs)) };
        listener.PeerConnectedEvent += peer => events.Guard("the connection to the server", () => events.ClientPeerConnected(UdpPeer.Of(peer)));
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            clientEnded = true;
            var full = info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData.AvailableBytes == 1 && info.AdditionalData.PeekByte() == ServerFullCode;
            events.Guard("the end of the connection to the server", () => events.ClientPeerDisconnected(EndOf(info.Reason), info.Reason.ToString(), full));
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, _) => events.Guard("a message from the server", () => events.ClientReceived(reader.GetRemainingBytesSpan()));
        listener.NetworkErrorEvent += (endPoint, error) => log.Error($"client network error with {endPoint}: {error}");
        NetworkLibraryLog.Attach(log, realSeconds);
        if (!manager.Start())
        {
            log.Error("cannot start a client");
            NetworkLibraryLog.Detach(log);
            return false;
        }

        client = manager;
        clientEnded = false;
        if (manager.Connect(host, port, key) is null)
        {
            log.Error($"cannot connect to {host}:{port}");
            StopClient();
            return false;
        }

        log.Info($"connecting to {host}:{port}");
        return true;
    }

    public void StopServer()
    {
        if (server is null)
        {
            return;
        }

        server.Stop();
        discovery?.Stop();
        discovery = null;
        NetworkLibraryLog.Detach(log);
        server = null;
        acceptedThisPoll.Clear();
    }

    public void StopClient()
    {
        if (client is null)
        {
            return;
        }

        client.Stop();
        NetworkLibraryLog.Detach(log);
        client = null;
        clientEnded = false;
    }

    /// <summary>Delivers what has arrived since the last call, and reports refusals and the network library's lines held back in windows that have passed.</summary>
    public void Poll()
    {
        refusals.Flush(realSeconds(), (why, count) => log.Error($"refused {count} more connections in the last second: {why}"));
        NetworkLibraryLog.ReportHeld(log);
        acceptedThisPoll.Clear();
        server?.PollEvents();
        acceptedThisPoll.Clear();
        discovery?.PollEvents();
        client?.PollEvents();

        // Stopped here rather than inside the event: LiteNetLib is still delivering from it there.
        if (clientEnded)
        {
            StopClient();
        }
    }

    /// <summary>Sends what was queued this frame now, instead of on the library's next tick.</summary>
    public void Flush()
    {
        server?.TriggerUpdate();
        client?.TriggerUpdate();
    }

    private void AnswerDiscovery(NetManager? through, IPEndPoint from, ReadOnlySpan<byte> data)
    {
        if (server is null || through is null || !Discovery.IsRequest(data, events.ConnectionKey))
        {
            return;
        }

        var now = realSeconds();
        answers = now - answers.Since >= 1 ? (now, 1) : (answers.Since, answers.Count + 1);
        if (answers.Count <= AnswersPerSecond)
        {
            through.SendUnconnectedMessage(Discovery.Answer(events.ConnectionKey, ServerPort, events.DiscoveryInfo()), from);
        }
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        events.Guard("a connection request", () =>
        {
            // A peer of our own game finds room by taking the place of one that holds it without using it.
            if (Connected() >= events.MaxConnections && KeyOf(request) == events.ConnectionKey && events.PeerToMakeRoomFor() is UdpPeer idle)
            {
                server?.DisconnectPeerForce(idle.Peer);
            }

            if (Connected() >= events.MaxConnections)
            {
                request.Reject([ServerFullCode]);
                Refused(request, $"the server is full ({events.MaxConnections} clients)");
                return;
            }

            if (request.AcceptIfKey(events.ConnectionKey) is { } peer)
            {
                acceptedThisPoll.Add(peer);
            }
            else
            {
                Refused(request, "wrong connection key");
            }
        });
    }

    private static string? KeyOf(ConnectionRequest request)
    {
        try
        {
            return request.Data.PeekString();
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>LiteNetLib's reason for the end of a link, in the engine's words.</summary>
    private static ConnectionEnd EndOf(DisconnectReason reason) => reason switch
    {
        DisconnectReason.RemoteConnectionClose => ConnectionEnd.ClosedByOtherEnd,
        DisconnectReason.Timeout => ConnectionEnd.TimedOut,
        DisconnectReason.DisconnectPeerCalled => ConnectionEnd.ClosedHere,
        DisconnectReason.ConnectionRejected => ConnectionEnd.TurnedAway,
        DisconnectReason.ConnectionFailed => ConnectionEnd.NoAnswer,
        _ => ConnectionEnd.NetworkFailed,
    };

    /// <summary>What holds a place now: the peers LiteNetLib counts as connected, and this poll's accepts it does not count yet.</summary>
    private int Connected()
    {
        var count = server?.GetPeersCount(ConnectionState.Connected) ?? 0;
        foreach (var peer in acceptedThisPoll)
        {
            if (peer.ConnectionState != ConnectionState.Connected)
            {
                count++;
            }
        }

        return count;
    }

    private void Refused(ConnectionRequest request, string why)
    {
        if (refusals.Admit(why, realSeconds(), out var held))
        {
            if (held > 0)
            {
                log.Error($"refused {held} more connections in the last second: {why}");
            }

            log.Error($"refused a connection from {request.RemoteEndPoint}: {why}");
        }
    }

    /// <summary>A LiteNetLib peer as the manager knows it; one wrapper a peer, kept in the peer's tag.</summary>
    private sealed class UdpPeer(NetPeer peer) : TransportPeer
    {
        public NetPeer Peer { get; } = peer;

        public override int Id => Peer.Id;

        public override string Address => Peer.Address.ToString();

        public override int Port => Peer.Port;

        public static UdpPeer Of(NetPeer peer) => peer.Tag as UdpPeer ?? (UdpPeer)(peer.Tag = new UdpPeer(peer));

        public override void Send(ReadOnlySpan<byte> data, byte channel) => Peer.Send(data, channel, DeliveryMethod.ReliableOrdered);

        public override void Disconnect() => Peer.Disconnect();
    }
}
