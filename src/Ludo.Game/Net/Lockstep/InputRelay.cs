using Ludo.Game.Preferences;
using Ludo.Game.Rules;
using Ludo.Platform.Logging;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// The server's half of a networked match: it seats the players, numbers every input and relays it
/// to every device (its own included), draws the dice, keeps the turn clock and judges the devices'
/// digests against its own match. The same relay runs on a device that hosts and in a room of the
/// game server.
/// Things to know:
/// <list type="bullet">
/// <item>On a device that hosts, a request is judged against that device's own board once it has
/// applied every input issued so far and has come to rest (waiting for a roll, or for a token
/// choice); its faces are drawn from that board. A game server shows no board: it judges by the
/// rules alone (<see cref="MatchReferee"/>, whose position follows every input the moment it is
/// issued), at once. Until then the latest request of each sender waits. A request for a colour its
/// sender does not hold, a roll out of turn or a token the rules would not let its player choose is
/// refused with a log line, in the same words either way, and changes nothing.</item>
/// <item>The face of a roll is drawn here, by the match's dice rule, so no client chooses its rolls.</item>
/// <item>A connection holds no seat until it says hello: one that has none <see cref="HelloPatience"/>
/// seconds after it came (silent, or refused) is sent away, so idle connections cannot fill the host.</item>
/// <item>The turn clock: when the match has waited <see cref="TurnSeconds"/> for a seat's roll or
/// move, the host plays it, the roll and then the move, as the automatic roll and move would. A seat
/// away from the match is played by the clock too; it is given up (the colour leaves, as when its
/// player quits) after <see cref="ReturnPatience"/> seconds away or three clock turns in a row. With
/// no board of its own, the clock for a roll starts once the seat's device has shown (by its
/// digest) that its board has caught up, since the rules run ahead of every board's walks.</item>
/// <item>A seat may be the computer's (a quick match started with seats left empty): the relay plays
/// its turns itself, the roll and then the computer's choice, as soon as they are due.</item>
/// <item>The host's own match is the reference: a device whose digest differs from it is told, and
/// is sent the host's position to lay its board out from. A returning device is sent the position
/// too, and so catches up at once.</item>
/// </list>
/// </summary>
public sealed class InputRelay(Log log, INetworkMatchHost host, Action<string, string> dropped)
{
    /// <summary>How long a seat waits for a player who lost the connection, in real seconds.</summary>
    public const double ReturnSeconds = 60;

    /// <summary>How long a connection may stay without a seat (silent, or refused), in real seconds.</summary>
    public const double HelloSeconds = 5;

    /// <summary>How many turns in a row the clock plays for a seat before the seat is given up.</summary>
    public const int ClockTurnsToGiveUp = 3;

    /// <summary>The most match messages a client may send in a second of the host's real-time clock; the rest are dropped.</summary>
    public const int MessagesPerSecond = 40;

    /// <summary>What a device is told when the secret it shows opens a seat that was given up.</summary>
    public const string SeatGivenUp = "Your seat in this match was given up.";

    /// <summary>What a device coming back is told when this host knows nothing of the match it left.</summary>
    public const string NoLongerHosted = "The match is no longer hosted.";

    /// <summary>How many inputs back a digest is still compared.</summary>
    private const int DigestWindow = 512;

    private readonly SeatTable seats = new();
    private readonly List<MatchInput> issued = [];
    private readonly MatchReferee referee = new();
    private readonly Dictionary<NetworkConnection, Pending> pending = [];
    private readonly Dictionary<NetworkConnection, (double Since, int Count)> budgets = [];

    /// <summary>Connections with no seat, and when they came: they are sent away once <see cref="HelloPatience"/> has passed.</summary>
    private readonly Dictionary<NetworkConnection, double> unseated = [];

    /// <summary>Devices to be sent the host's position at the next rest: out of step, or back from away.</summary>
    private readonly HashSet<NetworkConnection> toLayOut = [];
    private readonly Dictionary<uint, ulong> hostDigests = [];
    private readonly Dictionary<uint, List<(NetworkConnection Device, ulong Digest)>> reports = [];

    /// <summary>The last input each device has said (by its digest) its board is at rest after.</summary>
    private readonly Dictionary<NetworkConnection, uint> caughtUp = [];

    /// <summary>Colours whose players left mid-match, to be taken out once the board is at rest.</summary>
    private readonly Queue<int> leaving = new();

    /// <summary>The point of the match the clock runs for: the input it follows, the colour awaited, and since when (null while the seat's board catches up).</summary>
    private (uint Seq, int Colour, bool Roll, double Reached, double? Since)? awaited;

    /// <summary>The colour whose roll the clock made, so that its move follows at once.</summary>
    private int? clockPlaying;

    /// <summary>How long this relay keeps a seat for a player who lost the connection, in real seconds.</summary>
    public double ReturnPatience { get; set; } = ReturnSeconds;

    /// <summary>How long a connection may stay without a seat, in real seconds.</summary>
    public double HelloPatience { get; set; } = HelloSeconds;

    /// <summary>The seconds a turn may take before the host plays it, from the start; 0: no clock.</summary>
    public int TurnSeconds { get; private set; }

    public SeatTable Seats => seats;

    /// <summary>The match as the rules have it after every input issued so far.</summary>
    public MatchPosition Position => referee.Position;

    /// <summary>Every input issued so far, in order.</summary>
    public IReadOnlyList<MatchInput> Issued => issued;

    public bool Started { get; private set; }

    /// <summary>How many devices' digests matched the host's own.</summary>
    public int DigestsAgreed { get; private set; }

    /// <summary>How many devices' digests differed from the host's own.</summary>
    public int DigestsDisagreed { get; private set; }

    /// <summary>How many requests were refused.</summary>
    public int Refusals { get; private set; }

    /// <summary>How many positions were sent to devices to lay their boards out from.</summary>
    public int PositionsSent { get; private set; }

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

    /// <summary>A client has connected: it has <see cref="HelloPatience"/> seconds to take a seat.</summary>
    public void Connected(NetworkConnection connection)
    {
        if (!connection.IsLocal)
        {
            unseated[connection] = host.Now;
        }
    }

    /// <summary>The connection that has held a place without a seat longest (at least a second), to make room for a newcomer; null when there is none.</summary>
    public NetworkConnection? Unseated()
    {
        var now = host.Now;
        NetworkConnection? oldest = null;
        var since = double.MaxValue;
        foreach (var (connection, came) in unseated)
        {
            if (came < since && now - came >= 1)
            {
                (oldest, since) = (connection, came);
            }
        }

        if (oldest is not null)
        {
            unseated.Remove(oldest);
        }

        return oldest;
    }

    /// <summary>A client said who it is: it gets the next seat, its own seat back, or a refusal that says why.</summary>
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

        var showsSecret = secret is not null && secret.Any(b => b != 0);
        if (showsSecret && seats.Seats.FirstOrDefault(s => s.Opens(secret)) is { } own)
        {
            if (own.Left)
            {
                Refuse(sender, SeatGivenUp, seatGone: true);
                return;
            }

            TakeBack(own, sender);
            return;
        }

        // A device that played here shows its secret with the inputs it had: a host that knows no
        // such seat is not the one it played with (the host was started again).
        if (showsSecret && applied > 0)
        {
            Refuse(sender, NoLongerHosted, seatGone: true);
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
        unseated.Remove(sender);
        log.Info($"{seat.Name} joined as {Colours.Names[seat.Colour]}");
        host.Send(sender, Wire.Welcome(given));
        SendSeats();
        Broadcast(Wire.SeatNews(SeatNewsKind.Joined, seat.Colour));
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

    /// <summary>A connection has gone: a lobby seat is freed; in a match, the seat waits for its player, played by the clock.</summary>
    public void Disconnected(NetworkConnection connection)
    {
        pending.Remove(connection);
        budgets.Remove(connection);
        unseated.Remove(connection);
        toLayOut.Remove(connection);
        caughtUp.Remove(connection);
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
        log.Info($"{seat.Name} lost the connection; the seat waits {ReturnPatience:0} seconds for them, and the clock plays their turns");
        Broadcast(Wire.SeatNews(SeatNewsKind.Dropped, seat.Colour, (int)Math.Ceiling(ReturnPatience)));
    }

    /// <summary>
    /// The host's Start: the match begins for the seated players, if there are 2 to 4, every device
    /// at the host's game speed (an index into the speeds on offer) and with its turn clock. With
    /// <paramref name="fillTo"/> the seats left empty up to that many are the computer's.
    /// </summary>
    public bool Start(int speed = 0, int turnSeconds = 30, int fillTo = 0)
    {
        var people = seats.Seats.Count;
        while (!Started && people > 0 && seats.Seats.Count < Math.Min(fillTo, SeatTable.SeatOrder.Length))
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
        TurnSeconds = Math.Clamp(turnSeconds, 0, byte.MaxValue);
        if (seats.Seats.Count > people)
        {
            // The devices learn the computer's seats before the start that counts them.
            SendSeats();
        }

        Issue(new MatchInput(0, InputKind.Start, seats.Seats.Count, Math.Clamp(speed, 0, PlayerPreferences.Speeds.Length - 1), TurnSeconds));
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

    /// <summary>A device's digest after the input numbered <paramref name="seq"/>: the host's own is the reference for the others'.</summary>
    public void Digest(NetworkConnection sender, uint seq, ulong digest)
    {
        var device = seats.Of(sender)?.Name ?? sender.ToString();
        if (seq == 0 || seq > LastSeq || seq + DigestWindow < LastSeq)
        {
            dropped(sender.ToString(), $"dropped a digest from {device} for input {seq}: out of sequence");
            return;
        }

        if (sender.IsLocal)
        {
            KeepHostDigest(seq, digest);
            return;
        }

        if (seats.Of(sender) is not null)
        {
            caughtUp[sender] = Math.Max(caughtUp.GetValueOrDefault(sender), seq);
        }

        if (hostDigests.TryGetValue(seq, out var hosts))
        {
            Compare(sender, seq, digest, hosts);
            return;
        }

        // The host's board has not settled after that input yet: the report waits for it.
        var list = reports.TryGetValue(seq, out var known) ? known : reports[seq] = [];
        list.RemoveAll(r => ReferenceEquals(r.Device, sender));
        list.Add((sender, digest));
        reports.Remove(seq - DigestWindow);
    }

    /// <summary>Sends silent connections away, gives up seats, plays the computer's seats and for the clock, sends positions, and judges the waiting requests.</summary>
    public void Update()
    {
        SendAwaySilent();
        ExpireAwaySeats();
        if (!Started || AtRest() is not { } rest)
        {
            return;
        }

        if (rest.Over || rest.AwaitsRoll)
        {
            SendPositions(rest);
        }

        if (rest.Over || (!rest.AwaitsRoll && !rest.AwaitsChoice))
        {
            return;
        }

        // While another colour's move is awaited, the leave waits until that move has settled.
        if (leaving.TryPeek(out var gone) && (rest.AwaitsRoll || rest.Turn == gone))
        {
            TakeOut(rest, gone);
            return;
        }

        if (PlayComputer(rest) || RunClock(rest))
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

            if (Judge(rest, request) is { } why)
            {
                Refusals++;
                dropped(sender.ToString(), $"refused {request.Kind.ToString().ToLowerInvariant()} for {Colours.Names[request.Colour]} from {seats.Of(sender)?.Name ?? sender.ToString()}: {why}");
                continue;
            }

            if (seats.Of(sender) is { } seat)
            {
                seat.ClockTurns = 0;
            }

            Issue(request.Kind == InputKind.Roll
                ? new MatchInput(0, InputKind.Roll, request.Colour, host.DrawFace(request.Colour, referee.Position))
                : new MatchInput(0, InputKind.Tap, request.Colour, request.Value));

            // One input at a time: the next request is judged once every device's board has taken it.
            break;
        }
    }

    /// <summary>The seconds left on the turn clock for the colour the match waits for, or null while it runs for none.</summary>
    public double? ClockLeft => awaited is { Since: { } since } a && TurnSeconds > 0 && a.Seq == LastSeq ? Math.Max(0, TurnSeconds - (host.Now - since)) : null;

    /// <summary>
    /// Sets a fresh relay up from what was kept of a match under way: its seats, whose players are all
    /// away until they come back with their seats' secrets, and its inputs, replayed through the rules
    /// in order. Answers false (and keeps nothing) when the inputs are not a match the rules can play.
    /// </summary>
    public bool Restore(IEnumerable<(string Name, int Colour, byte[] SecretHash, bool Computer, bool Left)> kept, IEnumerable<MatchInput> inputs)
    {
        ArgumentNullException.ThrowIfNull(kept);
        ArgumentNullException.ThrowIfNull(inputs);
        if (Started || seats.Seats.Count > 0 || host.Manager is not null)
        {
            return false;
        }

        var rules = new MatchReferee();
        var replayed = new List<MatchInput>();
        foreach (var input in inputs)
        {
            if (input.Seq != replayed.Count + 1 || !rules.Apply(input))
            {
                log.Error($"the kept match cannot be played on at {input}: it is not brought back");
                return false;
            }

            replayed.Add(input);
        }

        foreach (var input in replayed)
        {
            referee.Apply(input);
            issued.Add(input);
            KeepHostDigest(input.Seq, MatchDigest.Of(referee.Position));
        }

        foreach (var (name, colour, hash, computer, left) in kept)
        {
            var seat = seats.Restore(name, colour, hash, computer, left);
            seat.AwaySince = computer || left ? null : host.Now;
        }

        Started = issued.Count > 0;
        TurnSeconds = issued.Count > 0 && issued[0].Kind == InputKind.Start ? issued[0].Extra : 0;
        log.Info($"brought back a match of {seats.Seats.Count} seats at input {LastSeq}: {PositionNotation.Print(referee.Position)}");
        return true;
    }

    /// <summary>
    /// The match as the relay may act on it now, or null while it may not: on a device that hosts,
    /// its own board once it has applied every input; on a game server, the rules' position.
    /// </summary>
    private Rest? AtRest()
    {
        if (host.Manager is not { } gm)
        {
            var over = referee.Position.IsOver;
            return new Rest(!over && referee.AwaitsRoll, !over && referee.AwaitsChoice, over, referee.Position.Turn, null);
        }

        if (host.AppliedSeq != LastSeq)
        {
            return null;
        }

        var awaitsRoll = NetworkMatch.AwaitsRoll(gm);
        return new Rest(awaitsRoll, NetworkMatch.AwaitsChoice(gm), gm.MatchOver, awaitsRoll ? gm.WhichHomeAtNow : gm.RolledColour, gm);
    }

    /// <summary>Plays the turn of a computer's seat when one is due: its roll, then its choice of token. Answers whether it played.</summary>
    private bool PlayComputer(in Rest rest)
    {
        if (seats.OfColour(rest.Turn) is not { Computer: true })
        {
            return false;
        }

        Issue(rest.AwaitsRoll
            ? new MatchInput(0, InputKind.Roll, rest.Turn, host.DrawFace(rest.Turn, referee.Position))
            : new MatchInput(0, InputKind.Tap, rest.Turn, ComputerPlayer.Choose(referee.Position)));
        return true;
    }

    /// <summary>
    /// Starts the clock at each new point of the match that waits for a seat, and plays for the seat
    /// when it runs out; a move after a roll the clock made follows at once. Answers whether it played.
    /// </summary>
    private bool RunClock(in Rest rest)
    {
        var colour = rest.Turn;
        var seat = seats.OfColour(colour);
        if (awaited is not { } a || a.Seq != LastSeq || a.Colour != colour || a.Roll != rest.AwaitsRoll)
        {
            awaited = (LastSeq, colour, rest.AwaitsRoll, host.Now, null);
            if (rest.AwaitsRoll)
            {
                clockPlaying = null;
            }
        }

        // The clock runs from when the seat's own board is where the match is: a board shows the
        // walks the rules have already settled, and its player sees the clock from there. A device
        // that never says so gets one clock's length to catch up, no more.
        var point = awaited.Value;
        if (point.Since is null)
        {
            var caughtUpNow = rest.Board is not null || !point.Roll || seat?.Connection is not { } device
                || caughtUp.GetValueOrDefault(device) >= point.Seq || host.Now - point.Reached >= TurnSeconds;
            if (caughtUpNow)
            {
                awaited = point with { Since = host.Now };
            }
        }

        var runOut = TurnSeconds > 0 && awaited.Value.Since is { } since && host.Now - since >= TurnSeconds;
        if (!runOut && !(clockPlaying == colour && !rest.AwaitsRoll))
        {
            return false;
        }

        if (rest.AwaitsRoll)
        {
            clockPlaying = colour;
            Issue(new MatchInput(0, InputKind.Roll, colour, host.DrawFace(colour, referee.Position), 1));
        }
        else if (ClockToken(rest, colour) is var token and >= 0)
        {
            Issue(new MatchInput(0, InputKind.Tap, colour, token, 1));
        }
        else
        {
            return false;
        }

        // A roll and the move that follows it are one turn of the clock; a move left after the player's own roll is one too.
        if (seat is not null && (rest.AwaitsRoll || clockPlaying != colour))
        {
            seat.ClockTurns++;
            log.Info($"the turn clock played for {seat.Name} ({seat.ClockTurns} in a row)");
            if (seat.ClockTurns >= ClockTurnsToGiveUp && !seat.Left)
            {
                GiveUp(seat, $"the clock played {ClockTurnsToGiveUp} turns in a row");
            }
        }

        return true;
    }

    /// <summary>The token the clock (or a leaving player's last move) takes for the roll in hand: the first the player may choose; -1 when none.</summary>
    private int ClockToken(in Rest rest, int colour) => rest.Board is { } gm
        ? gm.RolledColour == colour && gm.HomeOf(colour)!.playerPins.FirstOrDefault(t => t.MayBeChosen) is { } token ? token.indexOfPlayer : -1
        : referee.FirstMovable(colour);

    /// <summary>A seat's own player is back (or has come again from another connection): the seat is theirs, and the board follows.</summary>
    private void TakeBack(Seat seat, NetworkConnection sender)
    {
        if (seat.Connection is { } old && !ReferenceEquals(old, sender))
        {
            // The old link has not timed out yet, but the player is here again: the new one takes over.
            seat.Connection = null;
            pending.Remove(old);
            host.Disconnect(old);
        }

        var wasAway = seat.AwaySince is not null;
        seat.Connection = sender;
        seat.AwaySince = null;
        seat.ClockTurns = 0;
        unseated.Remove(sender);
        host.Send(sender, Wire.Seats(seat.Colour, seats.Infos()));
        if (!Started)
        {
            log.Info($"{seat.Name} is back in the lobby as {Colours.Names[seat.Colour]}");
            return;
        }

        log.Info($"{seat.Name} is back as {Colours.Names[seat.Colour]}; the board is sent at the next rest");
        host.Send(sender, Wire.Input(issued[0]));
        toLayOut.Add(sender);
        if (wasAway)
        {
            Broadcast(Wire.SeatNews(SeatNewsKind.Returned, seat.Colour));
        }
    }

    /// <summary>Sends the host's position to the devices waiting for it; the inputs that follow it go to them as to everyone.</summary>
    private void SendPositions(in Rest rest)
    {
        if (toLayOut.Count == 0)
        {
            return;
        }

        var position = rest.Board?.Position() ?? referee.Position;
        foreach (var connection in toLayOut)
        {
            host.Send(connection, Wire.Position(LastSeq + 1, position));
            PositionsSent++;
            log.Info($"sent {seats.Of(connection)?.Name ?? connection.ToString()} the host's position after input {LastSeq}: {PositionNotation.Print(position)}");
        }

        toLayOut.Clear();
    }

    /// <summary>The host's own digest after an input, and the devices' reports that waited for it compared.</summary>
    private void KeepHostDigest(uint seq, ulong digest)
    {
        hostDigests[seq] = digest;
        hostDigests.Remove(seq - DigestWindow);
        if (reports.Remove(seq, out var waitingForHost))
        {
            foreach (var (other, theirs) in waitingForHost)
            {
                Compare(other, seq, theirs, digest);
            }
        }
    }

    private void Compare(NetworkConnection device, uint seq, ulong theirs, ulong hosts)
    {
        if (theirs == hosts)
        {
            DigestsAgreed++;
            return;
        }

        DigestsDisagreed++;
        var name = seats.Of(device)?.Name ?? device.ToString();
        dropped(device.ToString(), $"the board of {name} went out of step after input {seq}: its digest differs from the host's; it is sent the host's position");
        if (device.IsConnected && seats.Of(device) is not null)
        {
            host.Send(device, Wire.OutOfStep(seq));
            toLayOut.Add(device);
        }
    }

    /// <summary>An away seat of that name, still waiting for its player (who must show the seat's secret to take it).</summary>
    private Seat? ReturningSeat(string name)
    {
        var cleaned = SeatTable.Clean(name, string.Empty);
        return seats.Seats.FirstOrDefault(s => s.Connection is null && !s.Left && !s.Computer && string.Equals(s.Name, cleaned, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Connections that took no seat in time (silent key-holders, refused peers that stay) are sent away.</summary>
    private void SendAwaySilent()
    {
        foreach (var (connection, since) in unseated.ToArray())
        {
            if (host.Now - since >= HelloPatience)
            {
                unseated.Remove(connection);
                dropped(connection.ToString(), $"sent {connection} away: it took no seat within {HelloPatience:0} seconds");
                host.Disconnect(connection);
            }
        }
    }

    /// <summary>Seats whose players stayed away too long are given up.</summary>
    private void ExpireAwaySeats()
    {
        foreach (var seat in seats.Seats)
        {
            if (seat.AwaySince is { } since && host.Now - since > ReturnPatience)
            {
                GiveUp(seat, $"away for more than {ReturnPatience:0} seconds");
            }
        }
    }

    /// <summary>The seat's colour leaves the match at the next rest, everyone is told, and its player, if still here, is told why.</summary>
    private void GiveUp(Seat seat, string why)
    {
        seat.AwaySince = null;
        seat.Left = true;
        log.Info($"the seat of {seat.Name} is given up: {why}");
        leaving.Enqueue(seat.Colour);
        if (seat.Connection is { } connection)
        {
            seat.Connection = null;
            pending.Remove(connection);
            toLayOut.Remove(connection);
            Refuse(connection, SeatGivenUp, seatGone: true);
        }

        Broadcast(Wire.SeatNews(SeatNewsKind.GivenUp, seat.Colour));
    }

    /// <summary>
    /// A colour that left is taken out at rest; when its own roll waits for a move, the first token
    /// that can take it moves first, so that no board waits for a player who is gone.
    /// </summary>
    private void TakeOut(in Rest rest, int colour)
    {
        if (rest.AwaitsRoll)
        {
            leaving.Dequeue();
            Issue(new MatchInput(0, InputKind.Leave, colour, 0));
            return;
        }

        if (ClockToken(rest, colour) is var token and >= 0)
        {
            Issue(new MatchInput(0, InputKind.Tap, colour, token, 1));
        }
    }

    /// <summary>Why a request may not be played now, or null: on a device that hosts, its board's own rules, the ones its player sees; on a game server, the rules'.</summary>
    private string? Judge(in Rest rest, Pending request)
    {
        if (rest.Board is not { } gm)
        {
            return request.Kind == InputKind.Roll ? referee.WhyNotRoll(request.Colour) : referee.WhyNotMove(request.Colour, request.Value);
        }

        if (request.Kind == InputKind.Roll)
        {
            return !rest.AwaitsRoll ? "a move is awaited, not a roll"
                : gm.WhichHomeAtNow != request.Colour ? $"it is {Colours.Names[gm.WhichHomeAtNow]}'s turn"
                : null;
        }

        if (!rest.AwaitsChoice || gm.RolledColour != request.Colour)
        {
            return "no move of that colour is awaited";
        }

        return gm.HomeOf(request.Colour)!.playerPins[request.Value].MayBeChosen ? null : $"token {request.Value} may not be chosen for a {gm.stepToMove}";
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

    /// <summary>
    /// Numbers an input and sends it to every device. The rules follow it; on a game server they have
    /// the last word (an input they cannot take is never issued, a fault of the relay itself) and
    /// their position after it is the reference for the devices' digests.
    /// </summary>
    private void Issue(MatchInput input)
    {
        var numbered = input with { Seq = LastSeq + 1 };
        if (!referee.Apply(numbered))
        {
            if (host.Manager is null)
            {
                log.Error($"the rules cannot take {numbered}; it is not issued");
                return;
            }

            log.Error($"the rules cannot take {numbered}, which this host's board took");
        }

        issued.Add(numbered);
        if (host.Manager is null)
        {
            KeepHostDigest(numbered.Seq, MatchDigest.Of(referee.Position));
        }

        Broadcast(Wire.Input(numbered));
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

    private void Refuse(NetworkConnection sender, string reason, bool seatGone = false)
    {
        dropped(sender.ToString(), $"refused {sender}: {reason}");
        host.Send(sender, Wire.Refused(reason, seatGone));
        if (!sender.IsLocal)
        {
            unseated.TryAdd(sender, host.Now);
        }
    }

    /// <summary>The match as the relay sees it at a rest: what it waits for, for whom, and the host's own board when it shows one.</summary>
    private readonly record struct Rest(bool AwaitsRoll, bool AwaitsChoice, bool Over, int Turn, GameManager? Board);

    private readonly record struct Pending(InputKind Kind, int Colour, int Value, uint Seen);
}
