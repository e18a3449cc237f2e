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
using Log = Ludo.Platform.Logging.Log;

namespace Ludo.Server.Rooms;

/// <summary>
/// A room: the seats, the match and the players' connections, wherever those end. The match is the
/// relay every hosting device runs (<see cref="InputRelay"/>), judged by the rules alone, with the
/// room's own dice stream; what the relay sends a player goes to the node the player is connected to.
/// Things to know:
/// <list type="bullet">
/// <item>What is kept (<see cref="RoomState"/>) is written before anything it caused is sent, so a
/// room brought back on another node never tells a player something it has since forgotten.</item>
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

    /// <summary>How long a seat kept for a quick-match player on the way waits for them, in seconds.</summary>
    private const double ReservationSeconds = 10;

    private readonly IPersistentState<RoomState> kept;
    private readonly ServerStats stats;
    private readonly ServerOptions options;
    private readonly TimeProvider time;
    private readonly ILogger<RoomGrain> logger;
    private readonly Dictionary<(string Node, long Connection), Member> members = [];
    private readonly Dictionary<NetworkConnection, Member> byConnection = [];
    private readonly Dictionary<string, Outbox> outboxes = [];
    private readonly List<double> reservations = [];
    private readonly long epoch = RandomNumberGenerator.GetInt32(int.MaxValue);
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
    }

    private RoomState State => kept.State;

    double INetworkMatchHost.Now => Now;

    private double Now => time.GetElapsedTime(origin).TotalSeconds;

    Game.Match.GameManager? INetworkMatchHost.Manager => null;

    uint INetworkMatchHost.AppliedSeq => (uint)relay.Issued.Count;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        name = RoomCodes.LogName(this.GetPrimaryKeyString());
        log.AddSink(new RoomLogSink(logger, name));
        NewRelay();
        stats.RoomOpened();
        if (State.Open)
        {
            BringBack();
        }

        this.RegisterGrainTimer(Tick, new GrainTimerCreationOptions(TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(250)) { Interleave = false });
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        stats.RoomClosed();
        return Task.CompletedTask;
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

        var connection = NetworkConnection.Relayed(nextConnection++, $"{link.Address} (connection {nextConnection - 1} of {name})");
        var member = new Member(link, connection);
        members[(link.NodeId, link.Connection)] = member;
        byConnection[connection] = member;
        relay.Connected(connection);
        emptySince = null;
        return null;
    }

    /// <summary>Seconds from now until the first seat may start the match: 0 at once (a room with a code, or a quick match that has waited).</summary>
    public Task<int> StartAfter() => Task.FromResult(StartWait());

    public async Task Receive(PlayerLink link, byte[] message, long arrivedAt)
    {
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(message);
        if (!members.TryGetValue((link.NodeId, link.Connection), out var member))
        {
            LogStranger(name, link.Address);
            return;
        }

        var issued = relay.Issued.Count;
        if (message.Length == 1 && message[0] == (byte)WireKind.StartRequest)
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

        outbox.Messages.Add(new RoomMessage { Connection = member.Link.Connection, Body = message, Close = close, Input = message.Length > 0 && message[0] == (byte)WireKind.Input });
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
            LogKeepFailed(e, name);
        }

        DeactivateOnIdle();
    }

    /// <summary>Keeps what changed, then sends what the room has to say.</summary>
    private async Task Settle()
    {
        var seatsNow = string.Join('|', relay.Seats.Seats.Select(s => $"{s.Colour}{s.Left}"));
        if (relay.Issued.Count != State.Inputs.Count || dice.Draws != State.Draws || seatsNow != savedSeats)
        {
            for (var i = State.Inputs.Count; i < relay.Issued.Count; i++)
            {
                State.Inputs.Add(RoomState.Pack(relay.Issued[i]));
                stats.InputIssued();
            }

            State.Draws = dice.Draws;
            State.Seats = [.. relay.Seats.Seats.Select(s => new KeptSeat { Name = s.Name, Colour = s.Colour, SecretHash = s.SecretHash, Computer = s.Computer, Left = s.Left })];
            savedSeats = seatsNow;
            await Keep();
        }

        Flush();
    }

    /// <summary>Writes what is kept; a store that cannot be reached is logged and the room goes on, kept again at its next change.</summary>
    private async Task Keep()
    {
        try
        {
            await kept.WriteStateAsync();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            LogKeepFailed(e, name);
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

    /// <summary>A room kept from before (its node was lost, or stopped) is brought back: the match replayed through the rules, its players away until they come back.</summary>
    private void BringBack()
    {
        dice = new CountedRandom(State.Seed, State.Draws);
        openedAt = Now;
        if (State.Inputs.Count == 0)
        {
            // A room that had not begun: its players come in afresh.
            State.Seats.Clear();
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

        savedSeats = string.Join('|', relay.Seats.Seats.Select(s => $"{s.Colour}{s.Left}"));
        LogBroughtBack(name, State.Inputs.Count);
    }

    private void NewRelay()
    {
        relay = new InputRelay(log, this, (_, line) => log.Error(line)) { ReturnPatience = options.ReturnSeconds };
        dice = new CountedRandom(State.Seed, State.Draws);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Room} opened as {What}")]
    private partial void LogOpened(string room, string what);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Room} brought back at input {Inputs}; its players come back with their seats' secrets")]
    private partial void LogBroughtBack(string room, int inputs);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Room} ended: nobody was in it for {Minutes} minutes")]
    private partial void LogEnded(string room, double minutes);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Room} dropped a message from {Address}: that connection is not in the room")]
    private partial void LogStranger(string room, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Room} refused a start from {Address}: only the first seat starts, in a quick match once it has waited")]
    private partial void LogStartRefused(string room, string address);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Room} could not be kept; it goes on and is kept again at its next change")]
    private partial void LogKeepFailed(Exception error, string room);

    private sealed record Member(PlayerLink Link, NetworkConnection Connection);

    private sealed class Outbox(IPlayerLinks node)
    {
        public IPlayerLinks Node { get; } = node;

        public List<RoomMessage> Messages { get; } = [];

        public long Sequence { get; set; }
    }
}
