using System.Security.Cryptography;
using Ludo.Game.Net.Lockstep;
using Ludo.Game.Rules;
using Ludo.Platform.Networking;
using Ludo.Platform.Randomness;
using Ludo.Server.Hosting;
using Ludo.Server.Monitoring;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Orleans.Placement;
using Orleans.Storage;
using Log = Ludo.Platform.Logging.Log;

namespace Ludo.Server.Rooms;

/// <summary>
/// A room: the seats, the match and the players' connections, wherever those end. The match is the
/// relay every hosting device runs (<see cref="InputRelay"/>), judged by the rules alone, with the
/// room's own dice stream; what the relay sends a player goes to the node the player is connected to.
/// Things to know:
/// <list type="bullet">
/// <item>What is kept (<see cref="RoomState"/>) is written before anything it caused is sent, so a
/// room brought back on another node never tells a player something it has since forgotten. While
/// the store does not answer, the room goes on playing (said once in the log) and is kept again as
/// soon as it answers.</item>
/// <item>A room brought back (its node lost or stopped) replays its kept inputs through the rules;
/// the players whose nodes live on hold their seats at once and are sent what they missed, the
/// others come back with their seats' secrets, through any node.</item>
/// <item>The player in the first seat starts the match: in a room with a code once two are in, in a
/// quick match once it has waited <see cref="ServerOptions.QuickMatchWaitSeconds"/> (the computer
/// then takes the seats left); a quick match starts by itself when it is full.</item>
/// <item>A room with nobody in it for <see cref="ServerOptions.EmptyRoomMinutes"/> ends: what was kept
/// of it is cleared.</item>
/// </list>
/// </summary>
[PreferLocalPlacement]
public sealed partial class RoomGrain : Grain, IRoomGrain, INetworkMatchHost
{
    /// <summary>What a player is told who gives a code that opens no room.</summary>
    public const string NoSuchRoom = "No room has that code.";

    /// <summary>What a player is told whose room has no seat left.</summary>
    public const string RoomFull = "That room is full.";

    /// <summary>What the node is told that opens a room under a code already open.</summary>
    public const string CodeTaken = "That code is taken.";

    /// <summary>What the players of a lobby are told when its room was lost with its node before the match began.</summary>
    public const string LobbyLost = "The server that held this room went away before the match began: make or join a room again.";

    /// <summary>How long a seat kept for a quick-match player on the way waits for them, in seconds.</summary>
    private const double ReservationSeconds = 10;

    /// <summary>How long a room brought back waits for a node to say which of its players it still holds.</summary>
    private static readonly TimeSpan NodePatience = TimeSpan.FromSeconds(2);

    private readonly IPersistentState<RoomState> kept;
    private readonly ServerStats stats;
    private readonly ServerOptions options;
    private readonly TimeProvider time;
    private readonly ILogger<RoomGrain> logger;
    private readonly Dictionary<(string Node, long Connection), Member> members = [];
    private readonly Dictionary<NetworkConnection, Member> byConnection = [];
    private readonly Dictionary<string, Outbox> outboxes = [];
    private readonly List<double> reservations = [];
    private readonly long epoch;
    private readonly long origin;
    private readonly Log log = new();
    private InputRelay relay = null!;
    private CountedRandom dice = null!;
    private string name = string.Empty;
    private int nextConnection = 1;
    private double openedAt;
    private double? emptySince;
    private string savedSeats = string.Empty;
    private (string Node, long At)? cause;

    /// <summary>What changed since the store last took it, kept again at the next change or tick.</summary>
    private bool unkept;
    private bool storeAway;
    private bool overTold;
    private double keepAgainAt;

    public RoomGrain(
        [PersistentState("room", ServerHost.RoomStorage)] IPersistentState<RoomState> kept,
        ServerStats stats,
        IOptions<ServerOptions> options,
        TimeProvider time,
        ILogger<RoomGrain> logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(time);
        (this.kept, this.stats, this.options, this.time, this.logger) = (kept, stats, options.Value, time, logger);
        origin = time.GetTimestamp();

        // A later life of the room has a larger epoch, whichever node it runs on.
        epoch = time.GetUtcNow().ToUnixTimeMilliseconds();
    }

    private RoomState State => kept.State;

    double INetworkMatchHost.Now => Now;

    private double Now => time.GetElapsedTime(origin).TotalSeconds;

    Game.Match.GameManager? INetworkMatchHost.Manager => null;

    uint INetworkMatchHost.AppliedSeq => (uint)relay.Issued.Count;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        name = RoomCodes.LogName(this.GetPrimaryKeyString());
        log.AddSink(new RoomLogSink(logger, name));
        NewRelay();
        stats.RoomOpened();
        if (State.Open)
        {
            await BringBack();
        }

        this.RegisterGrainTimer(Tick, new GrainTimerCreationOptions(TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(250)) { Interleave = false });
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        if (unkept && State.Open)
        {
            await Keep();
        }

        stats.RoomClosed();
    }

    public async Task<string?> Enter(PlayerLink link, RoomStepKind kind, int size, string code)
    {
        ArgumentNullException.ThrowIfNull(link);
        // Whoever of a quick match's players comes first opens its room; a room with a code is opened by its creator.
        if (kind == RoomStepKind.Create || (kind == RoomStepKind.Quick && !State.Open))
        {
            if (State.Open)
            {
                return CodeTaken;
            }

            (State.Open, State.Kind, State.Size, State.Seed, State.Draws) = (true, kind, kind == RoomStepKind.Quick ? size : 0, RandomNumberGenerator.GetInt32(int.MaxValue), 0);
            State.Seats.Clear();
            State.Inputs.Clear();
            dice = new CountedRandom(State.Seed);
            openedAt = Now;
            await Keep();
            LogOpened(name, kind == RoomStepKind.Quick ? $"a quick match of {size}" : "a room with a code");
        }
        else if (kind == RoomStepKind.Quick && State.Kind != RoomStepKind.Quick)
        {
            return CodeTaken;
        }
        else if (!State.Open)
        {
            if (reservations.Count == 0)
            {
                DeactivateOnIdle();
            }

            return NoSuchRoom;
        }
        else if (!relay.Started && relay.Seats.IsFull)
        {
            return RoomFull;
        }

        if (kind != RoomStepKind.Create && reservations.Count > 0)
        {
            reservations.RemoveAt(0);
        }

        Admit(link);
        emptySince = null;
        return null;
    }

    /// <summary>Seconds from now until the first seat may start the match: 0 at once (a room with a code, or a quick match that has waited).</summary>
    public Task<int> StartAfter() => Task.FromResult(StartWait());

    public async Task<bool> Receive(PlayerLink link, byte[] message, long arrivedAt)
    {
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(message);
        if (!members.TryGetValue((link.NodeId, link.Connection), out var member))
        {
            LogStranger(name, link.Address);
            return false;
        }

        var issued = relay.Issued.Count;
        if (ClientMessages.IsStartRequest(message))
        {
            Start(member);
        }
        else
        {
            relay.Receive(member.Connection, message);
            relay.Update();
        }

        cause = relay.Issued.Count > issued ? (link.NodeId, arrivedAt) : null;
        await Settle();
        return true;
    }

    public async Task Leave(PlayerLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        if (members.Remove((link.NodeId, link.Connection), out var member))
        {
            byConnection.Remove(member.Connection);
            member.Connection.Close();
            relay.Disconnected(member.Connection);
            await Settle();
        }
    }

    public Task<bool> Reserve(int size)
    {
        var now = Now;
        reservations.RemoveAll(at => now - at > ReservationSeconds);

        // A room the quick match has just named may not be open yet: its opener is on the way, holding the first reservation.
        var wanted = State.Open ? State.Size : size;
        if ((State.Open && State.Kind != RoomStepKind.Quick) || relay.Started || members.Count + reservations.Count >= wanted)
        {
            return Task.FromResult(false);
        }

        reservations.Add(now);
        return Task.FromResult(true);
    }

    /// <summary>A room plays the dice as designed.</summary>
    Game.Dice.DiceRules INetworkMatchHost.Dice => Game.Dice.DiceRules.Designed;

    /// <summary>The room's own counted stream: a room brought back goes on drawing where it stood.</summary>
    IRandomSource INetworkMatchHost.Random => dice;

    void INetworkMatchHost.Send(NetworkConnection connection, byte[] message) => Post(connection, message, close: false);

    void INetworkMatchHost.Disconnect(NetworkConnection connection) => Post(connection, [], close: true);

    private void Post(NetworkConnection connection, byte[] message, bool close)
    {
        if (!byConnection.TryGetValue(connection, out var member))
        {
            return;
        }

        if (!outboxes.TryGetValue(member.Link.NodeId, out var outbox))
        {
            outboxes[member.Link.NodeId] = outbox = new Outbox(member.Link.Node);
        }

        outbox.Messages.Add(new RoomMessage { Connection = member.Link.Connection, Body = message, Close = close, Input = InputNumber(message) });
    }

    /// <summary>The number of the input a message carries, or 0 when it carries none.</summary>
    private static uint InputNumber(byte[] message)
    {
        var reader = new ByteReader(message);
        return reader.Byte(out var kind) && kind == (byte)WireKind.Input && reader.U32(out var seq) ? seq : 0;
    }

    /// <summary>The player in the first seat asks to start: in a room with a code with two or more in; in a quick match once it has waited, the computer taking the seats left.</summary>
    private void Start(Member member)
    {
        var first = relay.Seats.Seats.FirstOrDefault();
        if (relay.Started || first is null || !ReferenceEquals(first.Connection, member.Connection))
        {
            LogStartRefused(name, member.Link.Address);
            return;
        }

        if (State.Kind == RoomStepKind.Quick)
        {
            if (StartWait() > 0)
            {
                LogStartRefused(name, member.Link.Address);
                return;
            }

            relay.Start(fillTo: State.Size);
        }
        else
        {
            relay.Start();
        }
    }

    private int StartWait() => State.Kind == RoomStepKind.Quick ? (int)Math.Ceiling(Math.Max(0, options.QuickMatchWaitSeconds - (Now - openedAt))) : 0;

    private async Task Tick()
    {
        if (!State.Open)
        {
            return;
        }

        if (unkept && Now >= keepAgainAt)
        {
            await Keep();
        }

        var issued = relay.Issued.Count;
        if (State.Kind == RoomStepKind.Quick && !relay.Started && relay.Seats.Seats.Count == State.Size)
        {
            relay.Start();
        }

        relay.Update();
        if (relay.Issued.Count > issued)
        {
            cause = null;
        }

        if (members.Count > 0)
        {
            emptySince = null;
        }
        else if ((emptySince ??= Now) is var since && Now - since >= options.EmptyRoomMinutes * 60)
        {
            await End();
            return;
        }

        await Settle();
    }

    /// <summary>The room ends: what was kept of it is cleared and it leaves the node's memory.</summary>
    private async Task End()
    {
        LogEnded(name, options.EmptyRoomMinutes);
        try
        {
            await kept.ClearStateAsync();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            LogKeepFailed(name, e.GetType().Name, e.Message.Split('\n', 2)[0].Trim());
        }

        DeactivateOnIdle();
    }

    /// <summary>Keeps what changed, then sends what the room has to say.</summary>
    private async Task Settle()
    {
        var seatsNow = SeatsNow();
        if (relay.Issued.Count != State.Inputs.Count || dice.Draws != State.Draws || seatsNow != savedSeats)
        {
            for (var i = State.Inputs.Count; i < relay.Issued.Count; i++)
            {
                State.Inputs.Add(RoomState.Pack(relay.Issued[i]));
                stats.InputIssued();
            }

            State.Draws = dice.Draws;
            State.Seats = [.. relay.Seats.Seats.Select(s => new KeptSeat { Name = s.Name, Colour = s.Colour, SecretHash = s.SecretHash, Computer = s.Computer, Left = s.Left })];
            State.Members = [.. members.Values.Select(m => (m.Link, Seat: relay.Seats.Of(m.Connection))).Where(m => m.Seat is not null).Select(m => new KeptMember { Link = m.Link, Colour = m.Seat!.Colour })];
            savedSeats = seatsNow;
            await Keep();
            if (relay.Referee.Position.IsOver && !overTold)
            {
                overTold = true;
                LogOver(name, State.Inputs.Count, RoomState.Fingerprint(State.Inputs), PositionNotation.Print(relay.Referee.Position));
            }
        }

        Flush();
    }

    /// <summary>The seats and who holds them, to tell when what is kept of them has changed.</summary>
    private string SeatsNow() => string.Join('|', relay.Seats.Seats.Select(s =>
        $"{s.Colour}{s.Left}{(s.Connection is { } c && byConnection.TryGetValue(c, out var m) ? $"{m.Link.NodeId}/{m.Link.Connection}" : "-")}"));

    /// <summary>
    /// Writes what is kept. A store that does not answer is logged once and the room goes on, kept
    /// again at its next change or within a second; a write whose answer was lost, though the store
    /// took it, is told from another life of the room having written since.
    /// </summary>
    private async Task Keep()
    {
        unkept = true;
        try
        {
            try
            {
                await kept.WriteStateAsync();
            }
            catch (InconsistentStateException)
            {
                var mine = kept.State;
                await kept.ReadStateAsync();
                var stored = kept.State;

                // A store that lost the room (started again empty) takes it afresh.
                if (kept.RecordExists && (stored.Seed != mine.Seed || stored.Inputs.Count > mine.Inputs.Count || !stored.Inputs.SequenceEqual(mine.Inputs.Take(stored.Inputs.Count))))
                {
                    // Another life of the room, on another node, has played on since: this one is over.
                    LogOvertaken(name);
                    unkept = false;
                    DeactivateOnIdle();
                    return;
                }

                kept.State = mine;
                await kept.WriteStateAsync();
            }

            unkept = false;
            if (storeAway)
            {
                storeAway = false;
                LogKeptAgain(name, State.Inputs.Count);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            keepAgainAt = Now + 1;
            if (!storeAway)
            {
                storeAway = true;
                LogKeepFailed(name, e.GetType().Name, e.Message.Split('\n', 2)[0].Trim());
            }
        }
    }

    private void Flush()
    {
        foreach (var (node, outbox) in outboxes)
        {
            if (outbox.Messages.Count == 0)
            {
                continue;
            }

            var delivery = new RoomDelivery
            {
                Room = this.GetPrimaryKeyString(),
                Epoch = epoch,
                Sequence = ++outbox.Sequence,
                Messages = [.. outbox.Messages],
                CausedAt = cause?.Node ?? string.Empty,
                ArrivedAt = cause?.At ?? 0,
            };
            outbox.Messages.Clear();
            _ = outbox.Node.Deliver(delivery);
        }

        cause = null;
    }

    /// <summary>
    /// A room kept from before (its node was lost, or stopped) is brought back: the match replayed
    /// through the rules; the players whose nodes still hold their connections take their seats at
    /// once, the others are away until they come back with their seats' secrets.
    /// </summary>
    private async Task BringBack()
    {
        dice = new CountedRandom(State.Seed, State.Draws);
        openedAt = Now;
        var kept = State.Members.ToList();
        State.Members.Clear();
        if (State.Inputs.Count == 0)
        {
            // A room that had not begun: the players of its lobby are told, and make or join a room again.
            State.Seats.Clear();
            foreach (var member in kept)
            {
                _ = member.Link.Node.Deliver(new RoomDelivery
                {
                    Room = this.GetPrimaryKeyString(),
                    Epoch = epoch,
                    Sequence = 1,
                    Messages = [new RoomMessage { Connection = member.Link.Connection, Body = Wire.Refused(LobbyLost), Close = true }],
                });
            }

            return;
        }

        var inputs = State.Inputs.Select((packed, i) => RoomState.Unpack(packed, (uint)(i + 1)));
        var seats = State.Seats.Select(s => (s.Name, s.Colour, s.SecretHash, s.Computer, s.Left));
        if (!relay.Restore(seats, inputs))
        {
            NewRelay();
            State.Open = false;
            return;
        }

        var still = 0;
        foreach (var node in kept.GroupBy(m => m.Link.NodeId))
        {
            var links = node.ToArray();
            long[] lastSent;
            try
            {
                lastSent = await links[0].Link.Node.Present(this.GetPrimaryKeyString(), [.. links.Select(m => m.Link.Connection)]).WaitAsync(NodePatience);
            }
            catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
            {
                // That node is gone (or going): its players come back through another.
                continue;
            }

            for (var i = 0; i < links.Length && i < lastSent.Length; i++)
            {
                if (lastSent[i] >= 0)
                {
                    var member = Admit(links[i].Link);
                    if (relay.Reattach(member.Connection, links[i].Colour, (uint)lastSent[i]))
                    {
                        still++;
                    }
                }
            }
        }

        LogBroughtBack(name, State.Inputs.Count, still, relay.Seats.Seats.Count(s => s.AwaySince is not null));
        await Settle();
    }

    /// <summary>A player's connection becomes a member of the room, as the relay's connection.</summary>
    private Member Admit(PlayerLink link)
    {
        // A connection the room took back as it came back to life, and which then came in as well: it stays one member.
        if (members.TryGetValue((link.NodeId, link.Connection), out var known))
        {
            return known;
        }

        var connection = NetworkConnection.Relayed(nextConnection++, $"{link.Address} (connection {nextConnection - 1} of {name})");
        var member = new Member(link, connection);
        members[(link.NodeId, link.Connection)] = member;
        byConnection[connection] = member;
        relay.Connected(connection);
        return member;
    }

    private void NewRelay()
    {
        relay = new InputRelay(log, this, (_, line) => log.Error(line)) { ReturnPatience = options.ReturnSeconds };
        dice = new CountedRandom(State.Seed, State.Draws);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Room} opened as {What}")]
    private partial void LogOpened(string room, string what);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Room} brought back at input {Inputs}: {Still} players still connected through their nodes, {Away} to come back with their seats' secrets")]
    private partial void LogBroughtBack(string room, int inputs, int still, int away);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Room} match over after input {Inputs}: record {Record}, {Position}")]
    private partial void LogOver(string room, int inputs, string record, string position);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Room} is kept again, at input {Inputs}")]
    private partial void LogKeptAgain(string room, int inputs);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Room} ends here: another life of it, on another node, has played on since")]
    private partial void LogOvertaken(string room);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Room} ended: nobody was in it for {Minutes} minutes")]
    private partial void LogEnded(string room, double minutes);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Room} dropped a message from {Address}: that connection is not in the room")]
    private partial void LogStranger(string room, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Room} refused a start from {Address}: only the first seat starts, in a quick match once it has waited")]
    private partial void LogStartRefused(string room, string address);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Room} could not be kept ({Kind}: {Why}); it goes on playing and is kept again once the store answers")]
    private partial void LogKeepFailed(string room, string kind, string why);

    private sealed record Member(PlayerLink Link, NetworkConnection Connection);

    private sealed class Outbox(IPlayerLinks node)
    {
        public IPlayerLinks Node { get; } = node;

        public List<RoomMessage> Messages { get; } = [];

        public long Sequence { get; set; }
    }
}
