using Ludo.Game.Net.Lockstep;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net;

/// <summary>
/// A networked match between people on several devices, kept in lockstep on their inputs: every
/// device runs its own match and applies the inputs the server numbered, in order, through the
/// same paths a local tap takes. No match state passes between devices.
/// Things to know:
/// <list type="bullet">
/// <item>Until the server seats this device (see <see cref="Seated"/>) the scene plays as it does on
/// its own: any die may roll and nothing is sent.</item>
/// <item>Once seated, a tap on this device's own die or token asks the server for that input
/// instead of acting; dice and tokens of other colours take no taps.</item>
/// <item>An input that the match cannot take yet (a roll while a walk is under way) waits, and the
/// ones after it wait behind it; none is dropped or applied twice.</item>
/// <item>After every input that leaves the match at rest the device reports its digest, tagged with
/// that input's number, so the server sees at once when two boards went apart.</item>
/// </list>
/// </summary>
public sealed class NetworkMatch : Component, INetworkMatchHost
{
    /// <summary>Inputs further ahead than this of the next one expected are dropped as out of sequence.</summary>
    private const uint MaxAhead = 4096;

    private readonly SortedDictionary<uint, MatchInput> waiting = [];
    private readonly List<MatchInput> applied = [];
    private uint digestedSeq;

    /// <summary>The input count when this device last asked for one: it asks once per point of the match, not once per tap.</summary>
    private uint? askedAt;

    /// <summary>The connection manager of the scene (scene data).</summary>
    public MyNetworkManager? manager;

    /// <summary>The name this device asks to be shown under (scene data; the command line sets it).</summary>
    public string PlayerName = "Player";

    /// <summary>The server's half, on the device that runs the server.</summary>
    public InputRelay? Relay { get; private set; }

    /// <summary>True once the server has given this device a seat.</summary>
    public bool Seated => MyColour >= 0;

    /// <summary>The colour this device holds; -1 before it is seated.</summary>
    public int MyColour { get; private set; } = -1;

    /// <summary>The seats as the server last announced them.</summary>
    public IReadOnlyList<SeatInfo> Seats { get; private set; } = [];

    /// <summary>The inputs this device has applied, in order.</summary>
    public IReadOnlyList<MatchInput> Applied => applied;

    /// <summary>The number of the last input applied; 0 before the first.</summary>
    public uint AppliedSeq => applied.Count == 0 ? 0 : applied[^1].Seq;

    /// <summary>True while an input from the server is being applied, so the taps it makes act instead of being sent.</summary>
    public bool Applying { get; private set; }

    /// <summary>The match has begun on this device.</summary>
    public bool Started { get; private set; }

    /// <summary>What the window should tell the player (a refusal, a match out of step); empty when all is well.</summary>
    public string Notice { get; private set; } = string.Empty;

    /// <summary>Raised when the seats or the notice change.</summary>
    public event Action? Changed;

    GameManager? INetworkMatchHost.Manager => Manager;

    private MultiPlayerGameManager? Manager => this.MatchManager() as MultiPlayerGameManager;

    /// <summary>Whether a match is at rest waiting for a roll: its last move settled, nothing walking, no die rolling, no dispatch pending.</summary>
    public static bool AwaitsRoll(GameManager gm) =>
        !gm.MatchOver && gm.canDiceRollAfterMove && gm.ActiveRoutineCount == 0 && !gm.TokenChoiceOpen && AtRest(gm);

    /// <summary>Whether a match is at rest waiting for a token to be chosen for the roll in hand.</summary>
    public static bool AwaitsChoice(GameManager gm) => gm.TokenChoiceOpen && gm.ActiveRoutineCount == 0 && AtRest(gm);

    /// <summary>Asks the server to roll this device's die; a tap on another colour's die does nothing.</summary>
    public void AskToRoll(int colour)
    {
        if (colour == MyColour && Manager?.DieForPerson is not null && askedAt != AppliedSeq)
        {
            askedAt = AppliedSeq;
            manager?.SendDataToServer(Wire.RollRequest(colour));
        }
    }

    /// <summary>Asks the server to move one of this device's tokens; a tap on another colour's does nothing.</summary>
    public void AskToMove(int colour, int token)
    {
        if (colour == MyColour && askedAt != AppliedSeq)
        {
            askedAt = AppliedSeq;
            manager?.SendDataToServer(Wire.TapRequest(colour, token));
        }
    }

    /// <summary>The host's Start button: begins the match for the seated players.</summary>
    public bool StartMatch() => Relay?.Start() ?? false;

    void INetworkMatchHost.Send(NetworkConnection connection, byte[] message) => manager?.SendDataToClient(connection, message);

    internal void ServerStarted() => Relay = new InputRelay(Log, this);

    internal void ClientConnected() => manager?.SendDataToServer(Wire.Hello(PlayerName));

    internal void ServerLost(NetworkConnection connection) => Relay?.Disconnected(connection);

    /// <summary>A message from a client, checked before anything acts on it.</summary>
    internal void FromClient(NetworkConnection sender, ReadOnlySpan<byte> data)
    {
        if (Relay is null)
        {
            return;
        }

        var reader = new Wire.Reader(data);
        reader.Byte(out var kind);
        var ok = (WireKind)kind switch
        {
            WireKind.Hello => reader.U16(out var version) & reader.Text(out var name) && reader.AtEnd && Run(() => Relay.Hello(sender, version, name)),
            WireKind.RollRequest => reader.Colour(out var colour) && reader.AtEnd && Run(() => Relay.RollRequest(sender, colour)),
            WireKind.TapRequest => reader.Colour(out var colour) & reader.Byte(out var token) && token < 4 && reader.AtEnd && Run(() => Relay.TapRequest(sender, colour, token)),
            WireKind.Digest => reader.U32(out var seq) & reader.U64(out var digest) && reader.AtEnd && Run(() => Relay.Digest(sender, seq, digest)),
            _ => false,
        };
        if (!ok)
        {
            Log.Error($"dropped a malformed match message of {data.Length} bytes (kind {kind}) from {sender}");
        }
    }

    /// <summary>A message from the server, checked before anything acts on it.</summary>
    internal void FromServer(ReadOnlySpan<byte> data)
    {
        var reader = new Wire.Reader(data);
        reader.Byte(out var kind);
        var ok = (WireKind)kind switch
        {
            WireKind.Seats => ReadSeats(ref reader),
            WireKind.Input => ReadInput(ref reader),
            WireKind.OutOfStep => reader.U32(out var seq) && reader.AtEnd && Run(() => Tell($"The match went out of step after move {seq}.")),
            WireKind.Refused => reader.Text(out var reason) && reader.AtEnd && Run(() => Tell(reason)),
            _ => false,
        };
        if (!ok)
        {
            Log.Error($"dropped a malformed match message of {data.Length} bytes (kind {kind}) from the server");
        }
    }

    /// <summary>Applies the waiting inputs that the match can take, reports digests at rest, and lets the server judge requests.</summary>
    protected override void OnUpdate()
    {
        if (Manager is { } gm)
        {
            ApplyWaiting(gm);
        }

        Relay?.Update();
    }

    private static bool AtRest(GameManager gm)
    {
        for (var colour = 0; colour < 4; colour++)
        {
            if (gm.HomeOf(colour) is not { } home)
            {
                continue;
            }

            if (home.rollingDice is { canDiceRoll: false } || home.playerPins.Any(t => t.IsWalking))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Run(Action action)
    {
        action();
        return true;
    }

    private bool ReadSeats(ref Wire.Reader reader)
    {
        if (!reader.Byte(out var mine) || !reader.Byte(out var count) || count > 4)
        {
            return false;
        }

        var seats = new List<SeatInfo>();
        for (var i = 0; i < count; i++)
        {
            if (!reader.Colour(out var colour) || !reader.Text(out var name))
            {
                return false;
            }

            seats.Add(new SeatInfo(colour, name));
        }

        if (!reader.AtEnd || (mine != byte.MaxValue && mine > 3))
        {
            return false;
        }

        Seats = seats;
        MyColour = mine == byte.MaxValue ? -1 : mine;
        if (Manager is { } gm)
        {
            gm.Lockstep = Seated ? this : null;
        }

        Changed?.Invoke();
        return true;
    }

    private bool ReadInput(ref Wire.Reader reader)
    {
        if (!reader.U32(out var seq) || !reader.Byte(out var rawKind) || !reader.Byte(out var a) || !reader.Byte(out var b) || !reader.AtEnd)
        {
            return false;
        }

        var kind = (InputKind)rawKind;
        var valid = kind switch
        {
            InputKind.Start => a is >= 2 and <= 4,
            InputKind.Roll => a < 4 && b is >= 1 and <= 6,
            InputKind.Tap => a < 4 && b < 4,
            InputKind.Leave => a < 4,
            _ => false,
        };
        var next = AppliedSeq + 1;
        if (!valid || seq < next || seq > next + MaxAhead || waiting.ContainsKey(seq))
        {
            Log.Error($"dropped input {seq} from the server: {(valid ? "out of sequence" : "out of range")}");
            return true;
        }

        waiting[seq] = new MatchInput(seq, kind, a, b);
        return true;
    }

    private void ApplyWaiting(MultiPlayerGameManager gm)
    {
        while (true)
        {
            if (Started && AppliedSeq > digestedSeq && (AwaitsRoll(gm) || gm.MatchOver))
            {
                digestedSeq = AppliedSeq;
                manager?.SendDataToServer(Wire.Digest(digestedSeq, MatchDigest.Of(gm)));
            }

            if (!waiting.TryGetValue(AppliedSeq + 1, out var input) || !CanTake(gm, input))
            {
                return;
            }

            waiting.Remove(input.Seq);
            Applying = true;
            try
            {
                Apply(gm, input);
            }
            finally
            {
                Applying = false;
            }

            applied.Add(input);
        }
    }

    private bool CanTake(MultiPlayerGameManager gm, MatchInput input) => input.Kind switch
    {
        InputKind.Start => !Started,
        InputKind.Roll => AwaitsRoll(gm) && gm.WhichHomeAtNow == input.Colour,
        InputKind.Tap => AwaitsChoice(gm) && gm.RolledColour == input.Colour,
        _ => AwaitsRoll(gm) || AwaitsChoice(gm) || gm.MatchOver,
    };

    private void Apply(MultiPlayerGameManager gm, MatchInput input)
    {
        switch (input.Kind)
        {
            case InputKind.Start:
                StartBoard(gm, input.Colour);
                break;
            case InputKind.Roll:
                ((RollingDiceMul)gm.HomeOf(input.Colour)!.rollingDice!).RollWithFace(input.Value);
                break;
            case InputKind.Tap:
                gm.HomeOf(input.Colour)!.playerPins[input.Value].Choose();
                break;
            case InputKind.Leave:
                Log.Info($"{Colours.Names[input.Colour]} has left the match");
                break;
        }
    }

    /// <summary>Pass-and-play's set-up for that many people, the seats' names over their bases.</summary>
    private void StartBoard(MultiPlayerGameManager gm, int players)
    {
        Started = true;
        Scene.FindFirst<PannelController>()?.optionPicker?.SetActive(false);
        List<int> colours = players switch
        {
            2 => [Colours.Yellow, Colours.Green],
            3 => [Colours.Yellow, Colours.Red, Colours.Green],
            _ => [Colours.Yellow, Colours.Red, Colours.Green, Colours.Blue],
        };
        gm.InitializeBoardPassNPlay(players, colours);
        foreach (var seat in Seats)
        {
            if (seat.Colour < gm.playerName.Length)
            {
                gm.playerName[seat.Colour].Text = seat.Name;
            }
        }

        Changed?.Invoke();
    }

    private void Tell(string notice)
    {
        Notice = notice;
        Log.Error(notice);
        Changed?.Invoke();
    }
}
