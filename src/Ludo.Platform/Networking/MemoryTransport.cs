using Ludo.Platform.Logging;

namespace Ludo.Platform.Networking;

/// <summary>
/// The links of a network manager carried within one process (<see cref="MemoryNetwork"/>), with the
/// same rules as on UDP (<see cref="UdpTransport"/>): the connection key, the limit of clients
/// counted with those accepted in the same poll, the room a full server makes for a newcomer, a
/// refusal that says the server is full, and a client stopped once the poll that told of its end is
/// over. What one end sends waits in the other's inbox and is delivered, in order, by the other's
/// <see cref="Poll"/>. Things to know: a dial that no server answers ends after its connect seconds
/// of the manager's real-time clock; an end that hears nothing for
/// <see cref="MemoryNetwork.TimeoutSeconds"/> while its link is cut (<see cref="MemoryLink"/>), or
/// after the other end went without a word reaching it, gives the link up as timed out; there is
/// no discovery.
/// </summary>
internal sealed class MemoryTransport(MemoryNetwork network, Log log, Func<double> realSeconds, ITransportEvents events) : ITransport
{
    /// <summary>The made-up port a server's log shows for its clients, as a socket would show theirs.</summary>
    private const int FirstClientPort = 60000;

    /// <summary>The words a link's end is logged with, as the UDP transport's library says them.</summary>
    private static readonly Dictionary<ConnectionEnd, string> Words = new()
    {
        [ConnectionEnd.ClosedByOtherEnd] = "RemoteConnectionClose",
        [ConnectionEnd.TimedOut] = "Timeout",
        [ConnectionEnd.ClosedHere] = "DisconnectPeerCalled",
        [ConnectionEnd.TurnedAway] = "ConnectionRejected",
        [ConnectionEnd.NoAnswer] = "ConnectionFailed",
    };

    private readonly Queue<Action> inbox = new();
    private readonly List<MemoryPeer> clients = [];
    private int nextPeerId;
    private int port;
    private bool serverRunning;

    /// <summary>This client's peer for its server once accepted, and when an unanswered dial gives up.</summary>
    private MemoryPeer? toServer;
    private double? dialEndsAt;
    private bool clientRunning;
    private bool clientEnded;

    /// <summary>Counts the client's dials, so that an answer to an earlier one is not taken for the last.</summary>
    private int dial;

    public bool ServerRunning => serverRunning;

    private double Now => realSeconds();

    public bool ClientRunning => clientRunning;

    public int ServerPort => serverRunning ? port : 0;

    public bool StartServer(int port, string bindAddress)
    {
        if (!System.Net.IPAddress.TryParse(bindAddress, out _))
        {
            log.Error($"cannot start a server on '{bindAddress}': not an address");
            return false;
        }

        this.port = network.Listen(this, port);
        if (this.port == 0)
        {
            log.Error($"cannot start a server on {bindAddress}:{port}");
            return false;
        }

        serverRunning = true;
        log.Info($"server listening on {bindAddress}:{this.port} (in memory)");
        return true;
    }

    public bool StartClient(string host, int port, string key, double connectSeconds)
    {
        clientRunning = true;
        clientEnded = false;
        toServer = null;
        dialEndsAt = realSeconds() + connectSeconds;
        var thisDial = ++dial;
        log.Info($"connecting to {host}:{port}");
        // Like a datagram, the knock finds whichever server listens when it arrives.
        var (_, via) = network.Route(port);
        Carry(via, () =>
        {
            if (network.Route(port).Server is { } server)
            {
                server.Post(() => server.Knocked(this, thisDial, key, via));
            }
        });

        return true;
    }

    public void StopServer()
    {
        if (!serverRunning)
        {
            return;
        }

        foreach (var peer in clients.ToArray())
        {
            peer.Close();
        }

        clients.Clear();
        network.StopListening(port);
        serverRunning = false;
        inbox.Clear();
    }

    public void StopClient()
    {
        if (!clientRunning)
        {
            return;
        }

        toServer?.Close();
        toServer = null;
        dialEndsAt = null;
        clientRunning = false;
        clientEnded = false;
    }

    public void Poll()
    {
        var count = inbox.Count;
        for (var i = 0; i < count && inbox.TryDequeue(out var delivery); i++)
        {
            delivery();
        }

        var now = realSeconds();
        foreach (var peer in toServer is null ? clients.ToArray() : [.. clients, toServer])
        {
            if (peer.HeardNothingSince(now) is { } since && now - since >= MemoryNetwork.TimeoutSeconds)
            {
                Ended(peer, ConnectionEnd.TimedOut);
            }
        }

        if (clientRunning && toServer is null && !clientEnded && dialEndsAt is { } ends && now >= ends)
        {
            ClientEnded(ConnectionEnd.NoAnswer, serverFull: false);
        }

        if (clientEnded)
        {
            StopClient();
        }
    }

    public void Flush()
    {
    }

    private static void Carry(MemoryLink? via, Action delivery)
    {
        if (via is null)
        {
            delivery();
        }
        else
        {
            via.Carry(delivery);
        }
    }

    private void Post(Action delivery) => inbox.Enqueue(delivery);

    /// <summary>On the server: a client asks to come in with <paramref name="key"/>.</summary>
    private void Knocked(MemoryTransport client, int clientDial, string key, MemoryLink? via)
    {
        if (!serverRunning || !client.Dialling(clientDial))
        {
            return;
        }

        var from = $"127.0.0.1:{FirstClientPort + nextPeerId}";
        events.Guard("a connection request", () =>
        {
            // A peer of our own game finds room by taking the place of one that holds it without using it.
            if (clients.Count >= events.MaxConnections && key == events.ConnectionKey && events.PeerToMakeRoomFor() is MemoryPeer idle)
            {
                idle.Close();
                clients.Remove(idle);
                events.Guard("a leaving client", () => events.ServerPeerDisconnected(idle, ConnectionEnd.ClosedHere, Words[ConnectionEnd.ClosedHere]));
            }

            if (clients.Count >= events.MaxConnections)
            {
                log.Error($"refused a connection from {from}: the server is full ({events.MaxConnections} clients)");
                Carry(via, () => client.Post(() => client.TurnedAway(clientDial, serverFull: true)));
                return;
            }

            if (key != events.ConnectionKey)
            {
                log.Error($"refused a connection from {from}: wrong connection key");
                Carry(via, () => client.Post(() => client.TurnedAway(clientDial, serverFull: false)));
                return;
            }

            var atServer = new MemoryPeer(this, nextPeerId, FirstClientPort + nextPeerId, via);
            var atClient = new MemoryPeer(client, -1, port, via);
            nextPeerId++;
            atServer.Other = atClient;
            atClient.Other = atServer;
            clients.Add(atServer);

            // The client hears it is in before anything the server's hooks send it.
            Carry(via, () => client.Post(() => client.Accepted(clientDial, atClient)));
            events.Guard("a connecting client", () => events.ServerPeerConnected(atServer));
        });
    }

    private bool Dialling(int clientDial) => clientRunning && !clientEnded && toServer is null && dial == clientDial;

    /// <summary>On the client: the server let it in.</summary>
    private void Accepted(int clientDial, MemoryPeer peer)
    {
        if (!Dialling(clientDial) || peer.Closed)
        {
            return;
        }

        toServer = peer;
        dialEndsAt = null;
        peer.Heard(realSeconds());
        events.Guard("the connection to the server", () => events.ClientPeerConnected(peer));
    }

    private void TurnedAway(int clientDial, bool serverFull)
    {
        if (Dialling(clientDial))
        {
            ClientEnded(ConnectionEnd.TurnedAway, serverFull);
        }
    }

    private void ClientEnded(ConnectionEnd end, bool serverFull)
    {
        if (!clientRunning || clientEnded)
        {
            return;
        }

        clientEnded = true;
        toServer = null;
        events.Guard("the end of the connection to the server", () => events.ClientPeerDisconnected(end, Words.GetValueOrDefault(end, end.ToString()), serverFull));
    }

    /// <summary>A message has reached <paramref name="peer"/>, an end held here.</summary>
    private void Delivered(MemoryPeer peer, byte[] data)
    {
        if (serverRunning && clients.Contains(peer))
        {
            events.Guard("a message to the server", () => events.ServerReceived(peer, data));
        }
        else if (ReferenceEquals(toServer, peer))
        {
            events.Guard("a message from the server", () => events.ClientReceived(data));
        }
    }

    /// <summary>The link of <paramref name="peer"/>, an end held here, is over; the manager hears why, once.</summary>
    private void Ended(MemoryPeer peer, ConnectionEnd end)
    {
        if (peer.Closed && end != ConnectionEnd.ClosedHere)
        {
            return;
        }

        peer.Closed = true;
        if (ReferenceEquals(toServer, peer))
        {
            ClientEnded(end, serverFull: false);
        }
        else if (clients.Remove(peer))
        {
            events.Guard("a leaving client", () => events.ServerPeerDisconnected(peer, end, Words.GetValueOrDefault(end, end.ToString())));
        }
    }

    /// <summary>One end of a link in memory: what it sends goes, through its link if it has one, to the inbox of the transport at the other end.</summary>
    private sealed class MemoryPeer(MemoryTransport here, int id, int port, MemoryLink? via) : TransportPeer
    {
        private double lastHeard;
        private double? cutSince;

        public MemoryPeer? Other { get; set; }

        /// <summary>This end has ended: it takes nothing more.</summary>
        public bool Closed { get; set; }

        public override int Id => id;

        public override string Address => "127.0.0.1";

        public override int Port => port;

        public override void Send(ReadOnlySpan<byte> data, byte channel)
        {
            if (Closed || Other is not { } other)
            {
                return;
            }

            var copy = data.ToArray();
            var there = other.Here;
            Carry(via, () => there.Post(() =>
            {
                if (!other.Closed)
                {
                    other.Heard(there.Now);
                    there.Delivered(other, copy);
                }
            }));
        }

        /// <summary>Closes the link from this end: the other end hears of it at its next poll, and this end in its own next poll too.</summary>
        public override void Disconnect()
        {
            if (Closed)
            {
                return;
            }

            Close();
            here.Post(() => here.Ended(this, ConnectionEnd.ClosedHere));
        }

        /// <summary>Ends the link from this end without telling this end's manager: the other end hears <see cref="ConnectionEnd.ClosedByOtherEnd"/>, once it can.</summary>
        public void Close()
        {
            if (Closed)
            {
                return;
            }

            Closed = true;
            if (Other is { } other)
            {
                var there = other.Here;
                Carry(via, () => there.Post(() => there.Ended(other, ConnectionEnd.ClosedByOtherEnd)));
            }
        }

        public MemoryTransport Here => here;

        public void Heard(double now) => lastHeard = now;

        /// <summary>
        /// While the link is cut, or the other end has gone without a word reaching this one: since
        /// when this end has heard nothing (the later of that and the last message); null while the
        /// link stands or this end is closed.
        /// </summary>
        public double? HeardNothingSince(double now)
        {
            if (Closed || (via is not { IsCut: true } && Other is not { Closed: true }))
            {
                cutSince = null;
                return null;
            }

            cutSince ??= now;
            return Math.Max(cutSince.Value, lastHeard);
        }
    }
}
