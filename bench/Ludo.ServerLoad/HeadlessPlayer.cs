using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Ludo.Game.Net;
using Ludo.Game.Net.Lockstep;
using Ludo.Game.Rules;
using Ludo.Platform.Networking;
using Ludo.Platform.Randomness;

namespace Ludo.ServerLoad;

/// <summary>
/// A player with no window that speaks the game's protocol to a game server: the room step, the
/// hello, then the match in lockstep, its board kept by the rules (every input applied in order,
/// its digest reported at every rest), its own turns played as the built-in policy plays a person
/// (an even choice among the tokens the roll can move). Its socket runs in LiteNetLib's manual mode,
/// so thousands of players are driven by a few threads: whoever owns it calls <see cref="Update"/>.
/// Given a server's several nodes and <see cref="RedialMilliseconds"/>, it comes back to its seat
/// through the next node when the one it plays through is gone, as the game does.
/// Not thread-safe: one thread drives one player.
/// </summary>
public sealed class HeadlessPlayer : IDisposable
{
    private readonly NetManager net;
    private readonly IRandomSource people;
    private readonly SortedDictionary<uint, MatchInput> waiting = [];
    private readonly List<MatchInput> applied = [];
    private readonly MatchReferee board = new();
    private NetPeer? server;
    private (string Host, int Port) address;
    private uint askedAt = uint.MaxValue;
    private double askedTime;
    private double clock;
    private double restSince;
    private uint restSeq = uint.MaxValue;
    private uint digestedSeq;
    private uint appliedSeq;
    private double sinceEntered;
    private double startAskedAt = double.NegativeInfinity;
    private (uint Next, MatchPosition Position)? laidOut;
    private readonly List<(uint Next, MatchPosition Position)> layouts = [];
    private readonly List<string> notices = [];
    private ServerList? servers;
    private double dialledAt;
    private bool redialNow;

    public HeadlessPlayer(string name, RoomStep step, int seed, IPAddress? bindTo = null)
    {
        Name = name;
        Step = step;
        people = new SeededRandom(seed);
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += peer =>
        {
            server = peer;
            Send(Wire.Room(Step));
            Send(Wire.Hello(Name, AppliedSeq, Secret));
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (server is not null && server != peer)
            {
                return;
            }

            server = null;
            Disconnects++;
            LastDisconnect = info.Reason.ToString();
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) => FromServer(reader.GetRemainingBytesSpan());
        net = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 5000 };
        if (!net.StartInManualMode(bindTo ?? IPAddress.Loopback, IPAddress.IPv6Loopback, 0))
        {
            throw new SocketException((int)SocketError.AddressNotAvailable);
        }
    }

    public string Name { get; }

    /// <summary>The room step asked at the next connection (a rejoin asks for the room by its code).</summary>
    public RoomStep Step { get; set; }

    /// <summary>Asks to start the room's match once this many hold seats, when this player holds the first; 0 never.</summary>
    public int StartWhenSeated { get; set; }

    /// <summary>How long this player looks at a new point of the match before it acts on it, as a person would (and a board's roll takes time).</summary>
    public int ThinkMilliseconds { get; set; } = 40;

    /// <summary>While false the player plays nothing: it still applies what comes and reports its digests.</summary>
    public bool Acting { get; set; } = true;

    /// <summary>Called with the milliseconds from this player's request leaving it to the input it asked for coming back.</summary>
    public Action<double>? Answered { get; set; }

    /// <summary>The room's code, once the server has said which room this player is in.</summary>
    public string? Code { get; private set; }

    /// <summary>Seconds until this player may start the match, as the server said when it entered.</summary>
    public int StartAfter { get; private set; } = -1;

    /// <summary>The seat's secret, as the server gave it (or as a restarted program read it back from where it kept it).</summary>
    public byte[]? Secret { get; set; }

    public int MyColour { get; private set; } = -1;

    public IReadOnlyList<SeatInfo> Seats { get; private set; } = [];

    public bool Started => board.Started;

    public bool Over => board.Position.IsOver;

    public MatchPosition Position => board.Position;

    /// <summary>The inputs applied, in order: this player's record of the match.</summary>
    public IReadOnlyList<MatchInput> Applied => applied;

    /// <summary>The positions this player laid its board out from, each with the number of the input that came next: with <see cref="Applied"/>, its record of the match.</summary>
    public IReadOnlyList<(uint Next, MatchPosition Position)> Layouts => layouts;

    /// <summary>With a started match and its connection lost, how long this player waits before it dials the next of the server's nodes (at once after the server's word that it is going); 0 never.</summary>
    public int RedialMilliseconds { get; set; }

    /// <summary>The address this player dials now, as "HOST:PORT".</summary>
    public string Dialled => $"{address.Host}:{address.Port}";

    /// <summary>The number of the last input applied, or that the host's position came after.</summary>
    public uint AppliedSeq => appliedSeq;

    /// <summary>How many times this player laid its board out from the host's position (coming back, or out of step).</summary>
    public int LaidOut { get; private set; }

    public string? Refusal { get; private set; }

    public string? Notice { get; private set; }

    /// <summary>Every word the server sent this player, in order (<see cref="Notice"/> is the last).</summary>
    public IReadOnlyList<string> Notices => notices;

    public bool OutOfStep { get; private set; }

    public bool Connected => server is { ConnectionState: ConnectionState.Connected };

    public int Disconnects { get; private set; }

    public string? LastDisconnect { get; private set; }

    /// <summary>Dials the server (again, after a lost connection: the step and the secret take the seat back).</summary>
    public void Connect(string host, int port)
    {
        address = (host, port);
        Refusal = null;
        dialledAt = clock;
        net.Connect(host, port, NetworkSettings.ConnectionKey);
    }

    /// <summary>Dials the first of a server's nodes; the others are dialled in turn when the one it plays through is gone.</summary>
    public void Connect(ServerList nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        servers = nodes;
        var (host, port) = nodes.Current;
        Connect(host, port);
    }

    /// <summary>Dials the last server again, asking for this player's room by its code.</summary>
    public void Rejoin(string? host = null, int? port = null)
    {
        if (Code is { } code)
        {
            Step = RoomStep.Join(code);
        }

        server?.Disconnect();
        net.DisconnectAll();
        server = null;
        Connect(host ?? address.Host, port ?? address.Port);
    }

    /// <summary>Drops the connection without a word, as a program that was killed would.</summary>
    public void Vanish() => net.Stop(sendDisconnectMessages: false);

    /// <summary>Runs the socket for <paramref name="elapsedMilliseconds"/>, then applies what came and plays what is due.</summary>
    public void Update(int elapsedMilliseconds)
    {
        sinceEntered += elapsedMilliseconds;
        clock += elapsedMilliseconds;
        net.ManualUpdate(elapsedMilliseconds);
        net.PollEvents();
        Act();
        RedialIfLost();
    }

    /// <summary>A started match whose node is gone (or said it is going): the next of the server's nodes is dialled, to take the seat back.</summary>
    private void RedialIfLost()
    {
        if (RedialMilliseconds <= 0 || Connected || !board.Started || Over || Refusal is not null || (!redialNow && clock - dialledAt < RedialMilliseconds))
        {
            return;
        }

        redialNow = false;
        if (servers is { } nodes)
        {
            nodes.Advance();
            var (host, port) = nodes.Current;
            Rejoin(host, port);
        }
        else
        {
            Rejoin();
        }
    }

    public void Dispose() => net.Stop();

    private void Send(byte[] body) => server?.Send(DataFrames.ToServer(body), DeliveryMethod.ReliableOrdered);

    private void FromServer(ReadOnlySpan<byte> frame)
    {
        if (!DataFrames.TryOpenFromServer(frame, out var body))
        {
            return;
        }

        var reader = new ByteReader(body);
        reader.Byte(out var kind);
        switch ((WireKind)kind)
        {
            case WireKind.RoomEntered when reader.Byte(out _) & reader.Byte(out _) & reader.Byte(out var after) & reader.Text(out var code):
                (Code, StartAfter, sinceEntered) = (code, after, 0);
                break;
            case WireKind.Welcome when reader.Secret(out var secret):
                Secret = secret;
                break;
            case WireKind.Seats when reader.Byte(out var mine) & reader.Byte(out var count):
                var seats = new List<SeatInfo>();
                for (var i = 0; i < count && reader.Colour(out var colour) & reader.Text(out var name); i++)
                {
                    seats.Add(new SeatInfo(colour, name));
                }

                (Seats, MyColour) = (seats, mine == byte.MaxValue ? -1 : mine);
                break;
            case WireKind.Input when reader.U32(out var seq) & reader.Byte(out var k) & reader.Byte(out var first) & reader.Byte(out var second) & reader.Byte(out var third):
                // A player coming back is sent the start again before the host's position: one that has it lets it pass.
                if (seq > AppliedSeq && !(board.Started && seq == 1))
                {
                    if (!MatchInput.TryRead(seq, k, first, second, third, out var input))
                    {
                        // No server sends an input the rules could not take: this board can no longer follow the match.
                        OutOfStep = true;
                        break;
                    }

                    waiting[seq] = input;
                    if (seq == askedAt + 1 && input.Colour == MyColour && !input.ByClock && Answered is { } answered)
                    {
                        answered(clock - askedTime);
                    }
                }

                break;
            case WireKind.Position when reader.U32(out var next) & reader.Position(out var position):
                laidOut = (next, position);
                break;
            case WireKind.Refused when reader.Byte(out _) & reader.Text(out var reason):
                Refusal = reason;
                break;
            case WireKind.ServerNotice when reader.Text(out var notice):
                Notice = notice;
                notices.Add(notice);
                redialNow = true;
                break;
            case WireKind.OutOfStep:
                OutOfStep = true;
                break;
        }
    }

    private void Act()
    {
        while (true)
        {
            // The start first (a player that came back from a fresh start sets its board up), then the host's position.
            if (board.Started && laidOut is { } sent)
            {
                laidOut = null;
                if (sent.Next > AppliedSeq)
                {
                    board.LayOut(sent.Position);
                    (appliedSeq, digestedSeq) = (sent.Next - 1, sent.Next - 1);
                    LaidOut++;
                    layouts.Add(sent);
                    foreach (var old in waiting.Keys.Where(k => k < sent.Next).ToArray())
                    {
                        waiting.Remove(old);
                    }
                }
            }

            if (!waiting.Remove(AppliedSeq + 1, out var input))
            {
                break;
            }

            if (!board.Apply(input))
            {
                OutOfStep = true;
            }

            applied.Add(input);
            appliedSeq = input.Seq;
        }

        if (!Connected)
        {
            return;
        }

        // As a person presses Start once the lobby allows it, and again a second later if nothing happened.
        if (!board.Started && StartWhenSeated > 0 && MyColour == Ludo.Game.Match.Colours.Yellow && Seats.Count >= StartWhenSeated
            && sinceEntered >= StartAfter * 1000.0 && sinceEntered - startAskedAt >= 1000)
        {
            startAskedAt = sinceEntered;
            Send(Wire.StartRequest());
        }

        if (!board.Started || waiting.Count > 0)
        {
            return;
        }

        var position = board.Position;
        if (AppliedSeq > digestedSeq && (board.AwaitsRoll || position.IsOver))
        {
            digestedSeq = AppliedSeq;
            Send(Wire.Digest(digestedSeq, MatchDigest.Of(position)));
        }

        if (restSeq != AppliedSeq)
        {
            (restSeq, restSince) = (AppliedSeq, clock);
        }

        // Once per point of the match, after a moment's thought; again after a second with no answer, as a device does.
        if (!Acting || position.IsOver || position.Turn != MyColour || clock - restSince < ThinkMilliseconds || (askedAt == AppliedSeq && clock - askedTime < 1000))
        {
            return;
        }

        (askedAt, askedTime) = (AppliedSeq, clock);
        Send(board.AwaitsRoll
            ? Wire.RollRequest(MyColour, AppliedSeq)
            : Wire.TapRequest(MyColour, SelfPlay.PersonChoice(position.MovableTokens(position.Face), people), AppliedSeq));
    }
}
