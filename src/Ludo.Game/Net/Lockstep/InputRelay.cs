using Ludo.Game.Preferences;
using Ludo.Game.Rules;
using Ludo.Platform.Logging;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// The server's half of a networked match: it seats the players, numbers every input and relays it
/// to every device (its own included), draws the dice, and compares the devices' digests.
/// Things to know:
/// <list type="bullet">
/// <item>Requests are judged by the rules (<see cref="MatchReferee"/>), whose position follows every
/// input the moment it is issued. On a device that hosts, a request also waits until that device's
/// own match has applied every input and come to rest, since its faces are drawn from its board; a
/// game server shows no board and judges at once. Until then the latest request of each sender
/// waits. A request for a colour its sender does not hold, a roll out of turn or a move that the
/// rules do not allow is refused with a log line and changes nothing.</item>
/// <item>The face of a roll is drawn by the host, by the match's dice rule, so no client chooses its rolls.</item>
/// <item>A seat may be the computer's (a quick match started with seats left empty): the relay plays
/// its turns itself, the roll and then the computer's choice, as soon as they are due.</item>
/// <item>Digests are kept for the last inputs only; the first device to report one is the reference.</item>
/// </list>
/// </summary>
public sealed class InputRelay(Log log, INetworkMatchHost host, Action<string, string> dropped)
{
    /// <summary>How long a seat waits for a player who lost the connection, in real seconds.</summary>
    public const double ReturnSeconds = 60;

    /// <summary>How long this relay keeps a seat for a player who lost the connection, in real seconds.</summary>
    public double ReturnPatience { get; set; } = ReturnSeconds;

    /// <summary>The most match messages a client may send in a second of the host's real-time clock; the rest are dropped.</summary>
    public const int MessagesPerSecond = 40;

    /// <summary>How many inputs back a digest is still compared.</summary>
    private const int DigestWindow = 512;

    private readonly SeatTable seats = new();
    private readonly List<MatchInput> issued = [];
    private readonly MatchReferee referee = new();
    private readonly Dictionary<NetworkConnection, Pending> pending = [];
    private readonly Dictionary<NetworkConnection, (double Since, int Count)> budgets = [];
    private readonly Dictionary<uint, (string Device, ulong Digest)> digests = [];

    /// <summary>Colours whose players left mid-match, to be taken out once the board is at rest.</summary>
    private readonly Queue<int> leaving = new();

    public SeatTable Seats => seats;

    /// <summary>The match as the rules have it after every input issued so far.</summary>
    public MatchPosition Position => referee.Position;

    /// <summary>Every input issued so far, in order.</summary>
    public IReadOnlyList<MatchInput> Issued => issued;

    public bool Started { get; private set; }

    /// <summary>How many digests matched the first one reported for their input.</summary>
    public int DigestsAgreed { get; private set; }

    /// <summary>How many digests disagreed with the first one reported for their input.</summary>
    public int DigestsDisagreed { get; private set; }

    /// <summary>How many requests were refused.</summary>
    public int Refusals { get; private set; }

    private uint LastSeq => issued.Count == 0 ? 0 : issued[^1].Seq;

    /// <summary>A match message from a client (its kind byte first), checked before anything acts on it; a flood is throttled.</summary>
    public void Receive(NetworkConnection sender, ReadOnlySpan<byte> data)
    {
        if (!WithinBudget(sender))
        {
            dropped(sender.ToString(), $"dropped match messages from {sender}: more than {MessagesPerSecond} a second");
            return;
        }

        var reader = new Wire.Reader(data);
        reader.Byte(out var kind);
        var ok = (WireKind)kind switch
        {
            WireKind.Hello => ReadHello(sender, ref reader),
            WireKind.RollRequest => reader.Colour(out var colour) & reader.U32(out var seen) && reader.AtEnd && Run(() => RollRequest(sender, colour, seen)),
            WireKind.TapRequest => reader.Colour(out var colour) & reader.Byte(out var token) & reader.U32(out var seen) && token < 4 && reader.AtEnd && Run(() => TapRequest(sender, colour, token, seen)),
            WireKind.Digest => reader.U32(out var seq) & reader.U64(out var digest) && reader.AtEnd && Run(() => Digest(sender, seq, digest)),
            _ => false,
        };
        if (!ok)
        {
            dropped(sender.ToString(), $"dropped a malformed match message of {data.Length} bytes (kind {kind}) from {sender}");
        }
    }

    /// <summary>Whether a client's message fits in its budget for this second.</summary>
    private bool WithinBudget(NetworkConnection sender)
    {
        var now = host.Now;
        var (since, count) = budgets.GetValueOrDefault(sender, (now, 0));
        if (now - since >= 1)
        {
            (since, count) = (now, 0);
        }

        budgets[sender] = (since, count + 1);
        return count < MessagesPerSecond;
    }

    private static bool Run(Action action)
    {
        action();
        return true;
    }

    /// <summary>
    /// A client's hello. One of another version is answered with the versions; one that cannot be
    /// read is refused with what was wrong, so the player is told instead of waiting on silence.
    /// </summary>
    private bool ReadHello(NetworkConnection sender, ref Wire.Reader reader)
    {
        if (!reader.U16(out var version))
        {
            return false;
        }

        if (version != Wire.ProtocolVersion)
        {
            Hello(sender, version, string.Empty);
        }
        else if (reader.Text(out var name) & reader.U32(out var applied) & reader.Secret(out var secret) && reader.AtEnd)
        {
            Hello(sender, version, name, applied, secret);
        }
        else
        {
            Unreadable(sender, reader.Fault);
        }

        return true;
    }

    /// <summary>A client said who it is: it gets the next seat, or a refusal that says why.</summary>
    public void Hello(NetworkConnection sender, ushort version, string name, uint applied = 0, byte[]? secret = null)
    {
        if (version != Wire.ProtocolVersion)
        {
            Refuse(sender, $"This host plays protocol version {Wire.ProtocolVersion}; you have version {version}.");
            return;
        }

        if (seats.Of(sender) is not null)
        {
            dropped(sender.ToString(), $"dropped a second hello from {sender}");
            return;
        }

        if (Started && secret is not null && seats.Seats.FirstOrDefault(s => !s.Left && s.Opens(secret)) is { } own)
        {
            if (own.Connection is { } old && !ReferenceEquals(old, sender))
            {
                // The old link has not timed out yet, but the player is here again: the new one takes over.
                pending.Remove(old);
                host.Disconnect(old);
            }

            own.Connection = sender;
            own.AwaySince = null;
            log.Info($"{own.Name} is back as {Colours.Names[own.Colour]}; replaying from input {applied + 1}");
            host.Send(sender, Wire.Seats(own.Colour, seats.Infos()));
            Replay(sender, Math.Min(applied, LastSeq));
            return;
        }

        if (Started && ReturningSeat(name) is { } away)
        {
            Refuse(sender, $"The seat of {away.Name} is kept for its own player.");
            return;
        }

        if (Started)
        {
            Refuse(sender, "The match on this host has already begun.");
            return;
        }

        if (seats.IsFull)
        {
            Refuse(sender, "This host is full.");
            return;
        }

        var seat = seats.Add(sender, name, out var given);
        log.Info($"{seat.Name} joined as {Colours.Names[seat.Colour]}");
        host.Send(sender, Wire.Welcome(given));
        SendSeats();
    }

    /// <summary>A client's hello could not be read (<paramref name="fault"/> says why, when more than its being cut short): it is refused, not left waiting.</summary>
    public void Unreadable(NetworkConnection sender, string? fault)
    {
        if (seats.Of(sender) is not null)
        {
            dropped(sender.ToString(), $"dropped a second hello from {sender}");
            return;
        }

        Refuse(sender, fault is null ? "This host could not read the request to join." : $"This host could not read the request to join: it holds {fault}.");
    }

    /// <summary>A connection has gone: a lobby seat is freed; in a match, the colour leaves.</summary>
    public void Disconnected(NetworkConnection connection)
    {
        pending.Remove(connection);
        budgets.Remove(connection);
        if (seats.Of(connection) is not { } seat)
        {
            return;
        }

        if (!Started)
        {
            seats.Remove(seat);
            log.Info($"{seat.Name} left the lobby");
            SendSeats();
            return;
        }

        seat.Connection = null;
        seat.AwaySince = host.Now;
        log.Info($"{seat.Name} lost the connection; the seat waits {ReturnPatience:0} seconds for them");
    }

    /// <summary>An away seat of that name, still waiting for its player (who must show the seat's secret to take it).</summary>
    private Seat? ReturningSeat(string name)
    {
        var cleaned = SeatTable.Clean(name, string.Empty);
        return seats.Seats.FirstOrDefault(s => s.Connection is null && !s.Left && !s.Computer && string.Equals(s.Name, cleaned, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Seats whose players stayed away too long leave the match for good.</summary>
    private void ExpireAwaySeats()
    {
        foreach (var seat in seats.Seats)
        {
            if (seat.AwaySince is { } since && host.Now - since > ReturnPatience)
            {
                seat.AwaySince = null;
                seat.Left = true;
                log.Info($"{seat.Name} left the match");
                leaving.Enqueue(seat.Colour);
            }
        }
    }

    /// <summary>
    /// The host's Start: the match begins for the seated players, if there are 2 to 4, every device
    /// at the host's game speed (an index into the speeds on offer). With <paramref name="fillTo"/>
    /// the seats left empty up to that many are the computer's.
    /// </summary>
    public bool Start(int speed = 0, int fillTo = 0)
    {
        while (!Started && seats.Seats.Count < Math.Min(fillTo, SeatTable.SeatOrder.Length))
        {
            var computer = seats.AddComputer();
            log.Info($"the computer plays {Colours.Names[computer.Colour]}");
        }

        if (Started || seats.Seats.Count is < 2 or > 4)
        {
            log.Error($"cannot start a match with {seats.Seats.Count} players");
            return false;
        }

        Started = true;
        SendSeats();
        Issue(new MatchInput(0, InputKind.Start, seats.Seats.Count, Math.Clamp(speed, 0, PlayerPreferences.Speeds.Length - 1)));
        return true;
    }

    /// <summary>A device asks to roll; <paramref name="seen"/> is the last input it had applied when it asked.</summary>
    public void RollRequest(NetworkConnection sender, int colour, uint seen)
    {
        if (HolderChecked(sender, colour, "a roll"))
        {
            pending[sender] = new Pending(InputKind.Roll, colour, 0, seen);
        }
    }

    /// <summary>A device asks to move a token; <paramref name="seen"/> is the last input it had applied when it asked.</summary>
    public void TapRequest(NetworkConnection sender, int colour, int token, uint seen)
    {
        if (HolderChecked(sender, colour, "a move"))
        {
            pending[sender] = new Pending(InputKind.Tap, colour, token, seen);
        }
    }

    /// <summary>A device's digest after the input numbered <paramref name="seq"/>.</summary>
    public void Digest(NetworkConnection sender, uint seq, ulong digest)
    {
        var device = seats.Of(sender)?.Name ?? sender.ToString();
        if (seq == 0 || seq > LastSeq || seq + DigestWindow < LastSeq)
        {
            dropped(sender.ToString(), $"dropped a digest from {device} for input {seq}: out of sequence");
            return;
        }

        if (!digests.TryGetValue(seq, out var first))
        {
            digests[seq] = (device, digest);
            digests.Remove(seq - DigestWindow);
            return;
        }

        if (first.Digest == digest)
        {
            DigestsAgreed++;
            return;
        }

        DigestsDisagreed++;
        log.Error($"the match went out of step after input {seq}: {first.Device} and {device} disagree");
        Broadcast(Wire.OutOfStep(seq));
    }

    /// <summary>Judges the waiting requests by the rules, and plays the computer's seats; on a device that hosts, once its own match is at rest with every input applied.</summary>
    public void Update()
    {
        ExpireAwaySeats();
        if (!Started || referee.Position.IsOver || !BoardReady())
        {
            return;
        }

        // While another colour's move is awaited, the leave waits until that move has settled.
        if (leaving.TryPeek(out var gone) && (referee.AwaitsRoll || referee.Position.Turn == gone))
        {
            TakeOut(gone);
            return;
        }

        if (PlayComputer())
        {
            return;
        }

        foreach (var (sender, request) in pending.ToArray())
        {
            pending.Remove(sender);

            // A request asked before the latest input was answered already, or overtaken: a repeat
            // that crossed the answer on the way is stale, not a player acting out of turn.
            if (request.Seen != LastSeq)
            {
                dropped(sender.ToString(), $"dropped a stale {request.Kind.ToString().ToLowerInvariant()} request from {seats.Of(sender)?.Name ?? sender.ToString()}: asked after input {request.Seen}, the match is at input {LastSeq}");
                continue;
            }

            var why = request.Kind == InputKind.Roll ? referee.WhyNotRoll(request.Colour) : referee.WhyNotMove(request.Colour, request.Value);
            if (why is not null)
            {
                Refusals++;
                dropped(sender.ToString(), $"refused {request.Kind.ToString().ToLowerInvariant()} for {Colours.Names[request.Colour]} from {seats.Of(sender)?.Name ?? sender.ToString()}: {why}");
                continue;
            }

            Issue(request.Kind == InputKind.Roll
                ? new MatchInput(0, InputKind.Roll, request.Colour, host.DrawFace(referee.Position))
                : new MatchInput(0, InputKind.Tap, request.Colour, request.Value));

            // One input at a time: the next request is judged once every device's board has taken it.
            break;
        }
    }

    /// <summary>Whether requests may be judged now: always on a game server; on a device that hosts, once its own board has applied every input and is at rest.</summary>
    private bool BoardReady() => host.Manager is not { } gm
        || (host.AppliedSeq == LastSeq && !gm.MatchOver && (NetworkMatch.AwaitsRoll(gm) || NetworkMatch.AwaitsChoice(gm)));

    /// <summary>Plays the turn of a computer's seat when one is due: its roll, then its choice of token. Answers whether it played.</summary>
    private bool PlayComputer()
    {
        var turn = referee.Position.Turn;
        if (seats.OfColour(turn) is not { Computer: true })
        {
            return false;
        }

        Issue(referee.AwaitsRoll
            ? new MatchInput(0, InputKind.Roll, turn, host.DrawFace(referee.Position))
            : new MatchInput(0, InputKind.Tap, turn, ComputerPlayer.Choose(referee.Position)));
        return true;
    }

    /// <summary>
    /// Sets a fresh relay up from what was kept of a match under way: its seats, whose players are all
    /// away until they come back with their seats' secrets, and its inputs, replayed through the rules
    /// in order. Answers false (and keeps nothing) when the inputs are not a match the rules can play.
    /// </summary>
    public bool Restore(IEnumerable<(string Name, int Colour, byte[] SecretHash, bool Computer, bool Left)> kept, IEnumerable<MatchInput> inputs)
    {
        ArgumentNullException.ThrowIfNull(kept);
        ArgumentNullException.ThrowIfNull(inputs);
        if (Started || seats.Seats.Count > 0)
        {
            return false;
        }

        foreach (var input in inputs)
        {
            if (input.Seq != LastSeq + 1 || !referee.Apply(input))
            {
                log.Error($"the kept match cannot be played on at {input}: it is not brought back");
                return false;
            }

            issued.Add(input);
        }

        foreach (var (name, colour, hash, computer, left) in kept)
        {
            var seat = seats.Restore(name, colour, hash, computer, left);
            seat.AwaySince = computer || left ? null : host.Now;
        }

        Started = issued.Count > 0;
        log.Info($"brought back a match of {seats.Seats.Count} seats at input {LastSeq}: {referee.Position}");
        return true;
    }

    /// <summary>Sends a device that has come back every input it missed, after the ones it says it has.</summary>
    public void Replay(NetworkConnection connection, uint after)
    {
        foreach (var input in issued.Where(i => i.Seq > after))
        {
            host.Send(connection, Wire.Input(input));
        }
    }

    /// <summary>
    /// A colour that left is taken out at rest; when its own roll waits for a move, the first token
    /// that can take it moves first, so that no board waits for a player who is gone.
    /// </summary>
    private void TakeOut(int colour)
    {
        if (referee.AwaitsRoll)
        {
            leaving.Dequeue();
            Issue(new MatchInput(0, InputKind.Leave, colour, 0));
            return;
        }

        if (referee.FirstMovable(colour) is var token and >= 0)
        {
            Issue(new MatchInput(0, InputKind.Tap, colour, token));
        }
    }

    private bool HolderChecked(NetworkConnection sender, int colour, string what)
    {
        var seat = seats.Of(sender);
        if (!Started || seat is null || seat.Colour != colour || seat.Left)
        {
            Refusals++;
            dropped(sender.ToString(), $"refused {what} for {Colours.Names[colour]} from {seat?.Name ?? sender.ToString()}: {(seat is null ? "it holds no seat" : !Started ? "the match has not begun" : $"it holds {Colours.Names[seat.Colour]}")}");
            return false;
        }

        return true;
    }

    private void Issue(MatchInput input)
    {
        var numbered = input with { Seq = LastSeq + 1 };
        if (!referee.Apply(numbered))
        {
            // Never issued: every input is judged first, so this is a fault of the relay itself.
            log.Error($"the rules cannot take {numbered}; it is not issued");
            return;
        }

        issued.Add(numbered);
        Broadcast(Wire.Input(numbered));
    }

    private void SendSeats()
    {
        var infos = seats.Infos();
        foreach (var seat in seats.Seats)
        {
            if (seat.Connection is { } connection)
            {
                host.Send(connection, Wire.Seats(seat.Colour, infos));
            }
        }
    }

    private void Broadcast(byte[] message)
    {
        foreach (var seat in seats.Seats)
        {
            if (seat.Connection is { } connection)
            {
                host.Send(connection, message);
            }
        }
    }

    private void Refuse(NetworkConnection sender, string reason)
    {
        log.Error($"refused {sender}: {reason}");
        host.Send(sender, Wire.Refused(reason));
    }

    private readonly record struct Pending(InputKind Kind, int Colour, int Value, uint Seen);
}
