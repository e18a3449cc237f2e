using Ludo.Game.Preferences;
using Ludo.Platform.Logging;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// The server's half of a networked match: it seats the players, numbers every input and relays it
/// to every device (its own included), draws the dice, and compares the devices' digests.
/// Things to know:
/// <list type="bullet">
/// <item>A request is judged against the server's own match once that match has applied every
/// input issued so far and has come to rest (waiting for a roll, or for a token choice); until then
/// the latest request of each sender waits. A request for a colour its sender does not hold, a roll
/// out of turn or a move that the board cannot take is refused with a log line and changes nothing.</item>
/// <item>The face of a roll is drawn here, by the match's dice rule, so no client chooses its rolls.</item>
/// <item>Digests are kept for the last inputs only; the first device to report one is the reference.</item>
/// </list>
/// </summary>
public sealed class InputRelay(Log log, INetworkMatchHost host, Action<string, string> dropped)
{
    /// <summary>How long a seat waits for a player who lost the connection, in real seconds.</summary>
    public const double ReturnSeconds = 60;

    /// <summary>How long this relay keeps a seat for a player who lost the connection, in real seconds.</summary>
    public double ReturnPatience { get; set; } = ReturnSeconds;

    /// <summary>How many inputs back a digest is still compared.</summary>
    private const int DigestWindow = 512;

    private readonly SeatTable seats = new();
    private readonly List<MatchInput> issued = [];
    private readonly Dictionary<NetworkConnection, Pending> pending = [];
    private readonly Dictionary<uint, (string Device, ulong Digest)> digests = [];

    /// <summary>Colours whose players left mid-match, to be taken out once the board is at rest.</summary>
    private readonly Queue<int> leaving = new();

    public SeatTable Seats => seats;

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

        if (Started && ReturningSeat(name) is { } away)
        {
            if (secret is null || !away.Opens(secret))
            {
                Refuse(sender, $"The seat of {away.Name} is kept for its own player.");
                return;
            }

            away.Connection = sender;
            away.AwaySince = null;
            log.Info($"{away.Name} is back as {Colours.Names[away.Colour]}; replaying from input {applied + 1}");
            host.Send(sender, Wire.Seats(away.Colour, seats.Infos()));
            Replay(sender, Math.Min(applied, LastSeq));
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

        var seat = seats.Add(sender, name);
        log.Info($"{seat.Name} joined as {Colours.Names[seat.Colour]}");
        host.Send(sender, Wire.Welcome(seat.Secret));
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
        return seats.Seats.FirstOrDefault(s => s.Connection is null && !s.Left && string.Equals(s.Name, cleaned, StringComparison.OrdinalIgnoreCase));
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

    /// <summary>The host's Start: the match begins for the seated players, if there are 2 to 4, every device on the host's terms (its game speed, whether hints are allowed).</summary>
    public bool Start(StartTerms terms = default)
    {
        if (Started || seats.Seats.Count is < 2 or > 4)
        {
            log.Error($"cannot start a match with {seats.Seats.Count} players");
            return false;
        }

        Started = true;
        Issue(new MatchInput(0, InputKind.Start, seats.Seats.Count, terms.Value));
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

    /// <summary>Judges the waiting requests against the server's own match, when it is at rest with every input applied.</summary>
    public void Update()
    {
        ExpireAwaySeats();
        if (!Started || (pending.Count == 0 && leaving.Count == 0) || host.AppliedSeq != LastSeq || host.Manager is not { } gm || gm.MatchOver)
        {
            return;
        }

        var awaitsRoll = NetworkMatch.AwaitsRoll(gm);
        var awaitsChoice = NetworkMatch.AwaitsChoice(gm);
        if (!awaitsRoll && !awaitsChoice)
        {
            return;
        }

        // While another colour's move is awaited, the leave waits until that move has settled.
        if (leaving.TryPeek(out var gone) && (awaitsRoll || gm.RolledColour == gone))
        {
            TakeOut(gm, gone, awaitsRoll);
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

            if (Judge(gm, request, awaitsRoll, awaitsChoice) is { } why)
            {
                Refusals++;
                dropped(sender.ToString(), $"refused {request.Kind.ToString().ToLowerInvariant()} for {Colours.Names[request.Colour]} from {seats.Of(sender)?.Name ?? sender.ToString()}: {why}");
                continue;
            }

            if (request.Kind == InputKind.Roll)
            {
                var face = ((RollingDiceMul)gm.HomeOf(request.Colour)!.rollingDice!).DrawFace(gm);
                Issue(new MatchInput(0, InputKind.Roll, request.Colour, face));
            }
            else
            {
                Issue(new MatchInput(0, InputKind.Tap, request.Colour, request.Value));
            }

            // One input at a time: the next request is judged once every device's board has taken it.
            break;
        }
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
    private void TakeOut(GameManager gm, int colour, bool awaitsRoll)
    {
        if (awaitsRoll)
        {
            leaving.Dequeue();
            Issue(new MatchInput(0, InputKind.Leave, colour, 0));
            return;
        }

        if (gm.RolledColour == colour && gm.HomeOf(colour)!.playerPins.FirstOrDefault(t => t.TakesTap()) is { } token)
        {
            Issue(new MatchInput(0, InputKind.Tap, colour, token.indexOfPlayer));
        }
    }

    private static string? Judge(GameManager gm, Pending request, bool awaitsRoll, bool awaitsChoice)
    {
        if (request.Kind == InputKind.Roll)
        {
            return !awaitsRoll ? "a move is awaited, not a roll"
                : gm.WhichHomeAtNow != request.Colour ? $"it is {Colours.Names[gm.WhichHomeAtNow]}'s turn"
                : null;
        }

        if (!awaitsChoice || gm.RolledColour != request.Colour)
        {
            return "no move of that colour is awaited";
        }

        return gm.HomeOf(request.Colour)!.playerPins[request.Value].TakesTap() ? null : $"token {request.Value} cannot move";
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
