using Ludo.Game.Preferences;
using Ludo.Game.Rules;
using Ludo.Platform.Logging;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// The server's half of a networked match: it seats the players, numbers every input and relays it
/// to every device (its own included), draws the dice, keeps the turn clock and judges the devices'
/// digests, all by the rules alone (<see cref="MatchReferee"/>): the host needs no board to judge.
/// The same relay runs on a device that hosts and in a room of the game server, which shows no board.
/// Things to know:
/// <list type="bullet">
/// <item>A request is judged against the rules' position of the match, which every input issued
/// moves on at once. While the host plays in the match too, the next request waits until the
/// host's own board has applied every input and come to rest, so that its player sees the match
/// where it is; that paces the match but judges nothing. A request for a colour its sender does
/// not hold, a roll out of turn or a token the rules would not let its player choose is refused
/// with a log line and changes nothing.</item>
/// <item>The face of a roll is drawn here, by the rules' dice from the host's stream, so no client
/// chooses its rolls.</item>
/// <item>A connection holds no seat until it says hello: one that has none <see cref="HelloPatience"/>
/// seconds after it came (silent, or refused) is sent away, so idle connections cannot fill the host.</item>
/// <item>The turn clock: when the match has waited <see cref="TurnSeconds"/> for a seat's roll or
/// move, the host plays it, the roll and then the move, as the automatic roll and move would. A seat
/// away from the match is played by the clock too; it is given up (the colour leaves, as when its
/// player quits) after <see cref="ReturnPatience"/> seconds away or three clock turns in a row.
/// Where no board of the host's paces the match, the clock for a roll starts once the seat's own
/// device has shown (by its digest) that its board is there, since the rules run ahead of every
/// board's walks: a player is never played for while their own clock still runs.</item>
/// <item>A seat may be the computer's (a quick match started with seats left empty): the relay plays
/// its turns itself, the roll and then the computer's choice, as soon as they are due.</item>
/// <item>A seat's secret is kept only as its hash (<see cref="Seat.SecretHash"/>): its player's
/// device is told the secret once, and nothing here can tell it again.</item>
/// <item>The rules' position is the reference: a device whose digest differs from the digest of
/// the rules' position after that input is told, and is sent that position to lay its board out
/// from (the host logs it in the notation; the device logs it beside its own). A returning device
/// is sent the position too, and so catches up at once.</item>
/// </list>
/// </summary>
public sealed class InputRelay(Log log, INetworkMatchHost host, Action<string, string> dropped) : IClientMessages
{
    /// <summary>How long a seat waits for a player who lost the connection, in real seconds.</summary>
    public const double ReturnSeconds = 60;

    /// <summary>How long a connection may stay without a seat (silent, or refused), in real seconds.</summary>
    public const double HelloSeconds = 5;

    /// <summary>How many turns in a row the clock plays for a seat before the seat is given up.</summary>
    public const int ClockTurnsToGiveUp = 3;

    /// <summary>What a device is told when the secret it shows opens a seat that was given up.</summary>
    public const string SeatGivenUp = "Your seat in this match was given up.";

    /// <summary>What a device coming back is told when this host knows nothing of the match it left.</summary>
    public const string NoLongerHosted = "The match is no longer hosted.";

    /// <summary>The most match messages a client may send in a second of the host's real-time clock; the rest are dropped.</summary>
    public const int MessagesPerSecond = 40;

    /// <summary>How many inputs back a digest is still compared.</summary>
    private const int DigestWindow = 512;

    private readonly SeatTable seats = new();
    private readonly List<MatchInput> issued = [];
    private readonly Dictionary<NetworkConnection, Pending> pending = [];
    private readonly Dictionary<NetworkConnection, (double Since, int Count)> budgets = [];

    /// <summary>The last input after which each device has said (by its digest) that its board is at rest.</summary>
    private readonly Dictionary<NetworkConnection, uint> caughtUp = [];

    /// <summary>Connections with no seat, and when they came: they are sent away once <see cref="HelloPatience"/> has passed.</summary>
    private readonly Dictionary<NetworkConnection, double> unseated = [];

    /// <summary>Devices to be sent the host's position at the next rest: out of step, or back from away.</summary>
    private readonly HashSet<NetworkConnection> toLayOut = [];

    /// <summary>Devices back in their seats that have no board yet: they may be laid out before their own roll's choice too.</summary>
    private readonly HashSet<NetworkConnection> returning = [];

    /// <summary>The match judged by the rules alone: every input issued is applied here first.</summary>
    private readonly MatchReferee referee = new();

    /// <summary>The rules' position after each recent input that leaves the match at rest, the reference for the devices' digests.</summary>
    private readonly Dictionary<uint, MatchPosition> atRest = [];

    /// <summary>Colours whose players left mid-match, to be taken out once the board is at rest.</summary>
    private readonly Queue<int> leaving = new();

    /// <summary>The point of the match the clock runs for: the input it follows, the colour awaited, when the match got there, and since when the clock runs (null while the seat's board catches up).</summary>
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

    /// <summary>The judge of the match, by the rules alone: its position is where the match stands after every input issued.</summary>
    public MatchReferee Referee => referee;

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

    /// <summary>Whether the host plays in the match too, so that its own board paces it.</summary>
    private bool HostPlays => seats.Seats.Any(s => s.Connection is { IsLocal: true });

    /// <summary>A match message from a client (its kind byte first), checked before anything acts on it; a flood is throttled.</summary>
    public void Receive(NetworkConnection sender, ReadOnlySpan<byte> data)
    {
        if (!WithinBudget(sender))
        {
            dropped(sender.ToString(), $"dropped match messages from {sender}: more than {MessagesPerSecond} a second");
            return;
        }

        if (!ClientMessages.Read(sender, data, this))
        {
            dropped(sender.ToString(), $"dropped a malformed match message of {data.Length} bytes (kind {(data.IsEmpty ? 0 : data[0])}) from {sender}");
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
        returning.Remove(connection);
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
        if (referee.Position.IsOver)
        {
            // The match is over: a player who goes now (back to the menu) leaves nothing to wait for.
            log.Info($"{seat.Name} left after the match");
            return;
        }

        seat.AwaySince = host.Now;
        log.Info($"{seat.Name} lost the connection; the seat waits {ReturnPatience:0} seconds for them, and the clock plays their turns");
        Broadcast(Wire.SeatNews(SeatNewsKind.Dropped, seat.Colour, (int)Math.Ceiling(ReturnPatience)));
    }

    /// <summary>
    /// The host's Start: the match begins for the seated players, if there are 2 to 4, every device
    /// on the host's terms (its game speed, whether hints are allowed) and with its turn clock. With
    /// <paramref name="fillTo"/> the seats left empty up to that many are the computer's.
    /// </summary>
    public bool Start(StartTerms terms = default, int turnSeconds = 30, int fillTo = 0)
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

        Issue(MatchInput.Start(seats.Seats.Count, terms, TurnSeconds));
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

        if (!atRest.TryGetValue(seq, out var reference))
        {
            dropped(sender.ToString(), $"dropped a digest from {device} for input {seq}: the match is not at rest after it");
            return;
        }

        if (seats.Of(sender) is not null)
        {
            caughtUp[sender] = Math.Max(caughtUp.GetValueOrDefault(sender), seq);
        }

        Compare(sender, seq, digest, reference);
    }

    /// <summary>Sends silent connections away, gives up seats, plays for the clock, sends positions, and judges the waiting requests.</summary>
    public void Update()
    {
        SendAwaySilent();
        ExpireAwaySeats();
        if (!Started || !HostBoardCaughtUp())
        {
            return;
        }

        var awaitsRoll = referee.AwaitsRoll;
        var awaitsChoice = referee.AwaitsChoice;
        var over = referee.Position.IsOver;
        if (over || awaitsRoll)
        {
            SendPositions();
        }
        else if (awaitsChoice)
        {
            SendPositionsBeforeRoll();
        }

        if (over || (!awaitsRoll && !awaitsChoice))
        {
            return;
        }

        // While another colour's move is awaited, the leave waits until that move has settled.
        if (leaving.TryPeek(out var gone) && (awaitsRoll || referee.Position.Turn == gone))
        {
            TakeOut(gone, awaitsRoll);
            return;
        }

        if (PlayComputer(awaitsRoll) || RunClock(awaitsRoll))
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

            if ((request.Kind == InputKind.Roll ? referee.WhyNotRoll(request.Colour) : referee.WhyNotMove(request.Colour, request.Token)) is { } why)
            {
                Refusals++;
                dropped(sender.ToString(), $"refused {request.Kind.ToString().ToLowerInvariant()} for {Colours.Names[request.Colour]} from {seats.Of(sender)?.Name ?? sender.ToString()}: {why}");
                continue;
            }

            if (seats.Of(sender) is { } seat)
            {
                seat.ClockTurns = 0;
            }

            if (request.Kind == InputKind.Roll)
            {
                Issue(MatchInput.Roll(request.Colour, DrawFace()));
            }
            else
            {
                Issue(MatchInput.Tap(request.Colour, request.Token));
            }

            // One input at a time: the next request is judged once the host's own board has taken it.
            break;
        }
    }

    /// <summary>
    /// Whether the host's own board, when the host plays in the match, has applied every input issued
    /// and come to rest, so that its player sees the match where it is before the next input: that
    /// paces the match, but judges nothing. A host that holds no seat paces by the rules alone.
    /// </summary>
    private bool HostBoardCaughtUp() =>
        !HostPlays || host.Manager is not { } gm
        || (host.AppliedSeq == LastSeq && (gm.MatchOver || MatchBoard.AwaitsRoll(gm) || MatchBoard.AwaitsChoice(gm)));

    /// <summary>The seconds left on the turn clock for the colour the match waits for, or null while it runs for none.</summary>
    public double? ClockLeft => awaited is { Since: { } since } a && TurnSeconds > 0 && a.Seq == LastSeq ? Math.Max(0, TurnSeconds - (host.Now - since)) : null;

    /// <summary>Plays the turn of a computer's seat when one is due: its roll, then the computer's choice of token. Answers whether it played.</summary>
    private bool PlayComputer(bool awaitsRoll)
    {
        var turn = referee.Position.Turn;
        if (seats.OfColour(turn) is not { Computer: true })
        {
            return false;
        }

        Issue(awaitsRoll
            ? MatchInput.Roll(turn, DrawFace())
            : MatchInput.Tap(turn, ComputerPlayer.Choose(referee.Position)));
        return true;
    }

    /// <summary>
    /// Starts the clock at each new point of the match that waits for a seat, and plays for the seat
    /// when it runs out; a move after a roll the clock made follows at once. Answers whether it played.
    /// </summary>
    private bool RunClock(bool awaitsRoll)
    {
        var colour = referee.Position.Turn;
        var seat = seats.OfColour(colour);
        if (awaited is not { } a || a.Seq != LastSeq || a.Colour != colour || a.Roll != awaitsRoll)
        {
            awaited = (LastSeq, colour, awaitsRoll, host.Now, null);
            if (awaitsRoll)
            {
                clockPlaying = null;
            }
        }

        // With no board of the host's to pace it, the clock for a roll runs from when the seat's own
        // board has caught up with the rules (the walks before it shown), as its player sees the
        // clock; a device that never says so gets one clock's length to catch up, no more.
        var point = awaited.Value;
        if (point.Since is null && (HostPlays || !point.Roll || seat?.Connection is not { } device
            || caughtUp.GetValueOrDefault(device) >= point.Seq || host.Now - point.Reached >= TurnSeconds))
        {
            awaited = point with { Since = host.Now };
        }

        var runOut = TurnSeconds > 0 && awaited.Value.Since is { } since && host.Now - since >= TurnSeconds;
        if (!runOut && !(clockPlaying == colour && !awaitsRoll))
        {
            return false;
        }

        if (awaitsRoll)
        {
            clockPlaying = colour;
            Issue(MatchInput.Roll(colour, DrawFace(), byClock: true));
        }
        else if (referee.FirstMovable(colour) is var token and >= 0)
        {
            Issue(MatchInput.Tap(colour, token, byClock: true));
        }
        else
        {
            return false;
        }

        // A roll and the move that follows it are one turn of the clock; a move left after the player's own roll is one too.
        if (seat is not null && (awaitsRoll || clockPlaying != colour))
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

    /// <summary>
    /// Sets a fresh relay up from what was kept of a match under way (a room brought back on another
    /// node): its seats, whose players are all away until they come back with their seats' secrets,
    /// and its inputs, replayed through the rules in order. Answers false (and keeps nothing) when the
    /// inputs are not a match the rules can play.
    /// </summary>
    public bool Restore(IEnumerable<(string Name, int Colour, byte[] SecretHash, bool Computer, bool Left)> kept, IEnumerable<MatchInput> inputs)
    {
        ArgumentNullException.ThrowIfNull(kept);
        ArgumentNullException.ThrowIfNull(inputs);
        if (Started || seats.Seats.Count > 0)
        {
            return false;
        }

        var rules = new MatchReferee();
        var replayed = new List<MatchInput>();
        foreach (var input in inputs)
        {
            if (input.Seq != replayed.Count + 1 || !rules.Apply(input))
            {
                log.Error($"the kept match cannot be played on at input {input}: it is not brought back");
                return false;
            }

            replayed.Add(input);
        }

        foreach (var input in replayed)
        {
            referee.Apply(input);
            Keep(input);
        }

        foreach (var (name, colour, hash, computer, left) in kept)
        {
            var seat = seats.Restore(name, colour, hash, computer, left);
            seat.AwaySince = computer || left ? null : host.Now;
        }

        Started = issued.Count > 0;
        TurnSeconds = Started && issued[0].Kind == InputKind.Start ? issued[0].TurnSeconds : 0;
        log.Info($"brought back a match of {seats.Seats.Count} seats at input {LastSeq}: {PositionNotation.Print(referee.Position)}");
        return true;
    }

    /// <summary>
    /// After <see cref="Restore"/>: a seat's player whose connection outlived the host that kept the
    /// match (a room brought back on another node while its player's node lives on) holds the seat
    /// again at once, with no secret to show, since the kept record says that connection held it. It is
    /// sent the inputs after <paramref name="lastSent"/>, the last it was given, which the match kept
    /// before the old host could send them. Answers false when the seat is not waiting for its player.
    /// </summary>
    public bool Reattach(NetworkConnection connection, int colour, uint lastSent)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (!Started || seats.OfColour(colour) is not { Computer: false, Left: false, Connection: null } seat || lastSent > LastSeq)
        {
            return false;
        }

        seat.Connection = connection;
        seat.AwaySince = null;
        unseated.Remove(connection);
        for (var seq = lastSent + 1; seq <= LastSeq; seq++)
        {
            host.Send(connection, Wire.Input(issued[(int)seq - 1]));
        }

        log.Info($"{seat.Name} is still connected as {Colours.Names[seat.Colour]}; sent the {LastSeq - lastSent} inputs after input {lastSent}");
        return true;
    }

    /// <summary>The face of the next roll, drawn here by the rules from the host's stream and its dice, for the colour whose turn it is.</summary>
    private int DrawFace() => referee.DrawFace(host.Dice, host.Random);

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
        returning.Add(sender);
        if (wasAway)
        {
            Broadcast(Wire.SeatNews(SeatNewsKind.Returned, seat.Colour));
        }
    }

    /// <summary>Sends the host's position to the devices waiting for it; the inputs that follow it go to them as to everyone.</summary>
    private void SendPositions()
    {
        toLayOut.UnionWith(returning);
        returning.Clear();
        if (toLayOut.Count == 0)
        {
            return;
        }

        var position = referee.Position;
        foreach (var connection in toLayOut)
        {
            host.Send(connection, Wire.Position(LastSeq + 1, position));
            PositionsSent++;
            log.Info($"sent {seats.Of(connection)?.Name ?? connection.ToString()} the host's position after input {LastSeq}: {PositionNotation.Print(position)}");
        }

        toLayOut.Clear();
    }

    /// <summary>
    /// A device back in its seat while a token is to be chosen for the roll just made (its own player's,
    /// perhaps, whom nothing else could wait for) is sent the position before that roll, and the roll
    /// again, so that its board takes the roll and offers the choice: a board is laid out only at a
    /// rest, with no roll in hand.
    /// </summary>
    private void SendPositionsBeforeRoll()
    {
        if (returning.Count == 0 || issued[^1] is not { Kind: InputKind.Roll } roll || !atRest.TryGetValue(roll.Seq - 1, out var before))
        {
            return;
        }

        foreach (var connection in returning)
        {
            host.Send(connection, Wire.Position(roll.Seq, before));
            host.Send(connection, Wire.Input(roll));
            PositionsSent++;
            log.Info($"sent {seats.Of(connection)?.Name ?? connection.ToString()} the host's position after input {roll.Seq - 1} and the roll after it: {PositionNotation.Print(before)}");
        }

        returning.Clear();
    }

    private void Compare(NetworkConnection device, uint seq, ulong theirs, MatchPosition reference)
    {
        if (theirs == MatchDigest.Of(reference))
        {
            DigestsAgreed++;
            return;
        }

        DigestsDisagreed++;
        var name = seats.Of(device)?.Name ?? device.ToString();
        dropped(device.ToString(), $"the board of {name} went out of step after input {seq}: its digest differs from the rules' position there, {PositionNotation.Print(reference)}; it is sent the host's position");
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
            returning.Remove(connection);
            Refuse(connection, SeatGivenUp, seatGone: true);
        }

        Broadcast(Wire.SeatNews(SeatNewsKind.GivenUp, seat.Colour));
    }

    /// <summary>
    /// A colour that left is taken out at rest; when its own roll waits for a move, the first token
    /// that can take it moves first, so that no board waits for a player who is gone.
    /// </summary>
    private void TakeOut(int colour, bool awaitsRoll)
    {
        if (awaitsRoll)
        {
            leaving.Dequeue();
            Issue(MatchInput.Leave(colour));
            return;
        }

        if (referee.FirstMovable(colour) is var token and >= 0)
        {
            Issue(MatchInput.Tap(colour, token, byClock: true));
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
            log.Error($"the rules cannot take input {numbered} at {PositionNotation.Print(referee.Position)}; it is not issued");
            return;
        }

        Keep(numbered);
        Broadcast(Wire.Input(numbered));
    }

    /// <summary>Adds an input the rules have taken to the record, with the rules' position after it where the boards come to rest.</summary>
    private void Keep(MatchInput input)
    {
        issued.Add(input);
        if (referee.Position.IsOver || referee.AwaitsRoll)
        {
            // Where the devices' boards come to rest and report their digests: the rules' position is the reference.
            atRest[input.Seq] = referee.Position;
            atRest.Remove(input.Seq - DigestWindow);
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

    private readonly record struct Pending(InputKind Kind, int Colour, int Token, uint Seen);
}
