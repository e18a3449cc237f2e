using Ludo.Game.Controls;
using Ludo.Game.Net.Lockstep;
using Ludo.Game.Preferences;
using Ludo.Game.Rules;
using Ludo.Platform.Logging;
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
/// that input's number; a device whose board differs from the host's is sent the host's position
/// and lays its board out from it, as a device coming back after a lost connection does.</item>
/// <item>A lost connection in a match is redialled every <see cref="RedialSeconds"/> seconds until
/// the seat is back, the host says it is gone, or <see cref="ReturnPatience"/> has passed. The seat's
/// secret is forgotten only when the host says the seat is gone (or has closed the match).</item>
/// <item>What the players are told of the others' seats (joined, lost with the seconds left, back,
/// given up) is in <see cref="News"/>; the turn clock of the seat the match waits for, in <see cref="Clock"/>.</item>
/// </list>
/// </summary>
public sealed class NetworkMatch : Component, INetworkMatchHost
{
    /// <summary>Inputs further ahead than this of the next one expected are dropped as out of sequence.</summary>
    private const uint MaxAhead = 4096;

    /// <summary>How often a device that lost its host dials it again, in real seconds.</summary>
    public const double RedialSeconds = 2;

    /// <summary>How long a piece of news about a seat stays in view, in real seconds.</summary>
    public const double NewsSeconds = 6;

    private readonly SortedDictionary<uint, MatchInput> waiting = [];
    private readonly LogThrottle drops = new();
    private readonly List<MatchInput> applied = [];
    private readonly List<(SeatNewsKind Kind, int Colour, double Until)> news = [];
    private uint appliedSeq;
    private uint digestedSeq;
    private (uint NextSeq, MatchPosition Position)? hostPosition;
    private (uint Seq, int Colour, bool Roll, double Since)? awaited;

    /// <summary>The input count when this device last asked for one: it asks once per point of the match, not once per tap.</summary>
    private uint? askedAt;
    private double askedTime;
    private double? joiningSince;
    private string joiningTo = string.Empty;
    private string joiningAddress = string.Empty;
    private int joiningPort;

    /// <summary>The game server's nodes this device dials in turn for its room; null when the host is a device.</summary>
    private ServerList? servers;

    /// <summary>The room step asked of a game server before the hello; null when the host is a device.</summary>
    private RoomStep? roomStep;

    /// <summary>The code the player typed to join a room, put back in the field when the way back leads there.</summary>
    private string typedCode = string.Empty;
    private double startAllowedAt;
    private bool serverClosing;

    /// <summary>The secret that takes this device's seat back, once the server has given one; never logged or shown.</summary>
    private byte[]? rejoinSecret;
    private bool leaving;
    private double? lostSince;
    private double? retryJoinAt;
    private int? startWith;
    private double rejoinTried;

    /// <summary>The connection manager of the scene (scene data).</summary>
    public MyNetworkManager? manager;

    /// <summary>How long a join may take before it gives up, in seconds of the engine's real-time clock (scene data).</summary>
    public double JoinPatience = 10;

    /// <summary>Seconds this device keeps trying to come back to a host it lost before it gives the match up.</summary>
    public double ReturnPatience = InputRelay.ReturnSeconds;

    /// <summary>The name this device asks to be shown under (scene data; the command line sets it).</summary>
    public string PlayerName = "Player";

    /// <summary>The code of the room on a game server this device is in; empty elsewhere. Shown to the player, never logged.</summary>
    public string RoomCode { get; private set; } = string.Empty;

    /// <summary>What kind of room this device is in on a game server.</summary>
    public RoomStepKind RoomKind { get; private set; }

    /// <summary>The size of the quick match this device is in; 0 in a room with a code.</summary>
    public int RoomSize { get; private set; }

    /// <summary>True while this device plays on a game server (a room), not with a device that hosts.</summary>
    public bool InRoom => roomStep is not null;

    /// <summary>Whether this device may start its room's match now: it holds the first seat, with another player in (a room with a code) or after the quick match's wait.</summary>
    public bool MayStartRoom => InRoom && Seated && !Started && Seats.Count > 0 && Seats[0].Colour == MyColour
        && (RoomKind == RoomStepKind.Quick ? Time.RealTime >= startAllowedAt : Seats.Count >= 2);

    /// <summary>Seconds until a quick match's first seat may start with computers; 0 once it may.</summary>
    public int StartWait => (int)Math.Ceiling(Math.Max(0, startAllowedAt - Time.RealTime));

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

    /// <summary>The number of the last input applied, or that the host's position came after; 0 before the first.</summary>
    public uint AppliedSeq => appliedSeq;

    /// <summary>The seconds a turn may take in this match (the host's setting, from the start); 0 before it.</summary>
    public int TurnSeconds { get; private set; }

    /// <summary>The host's reason when it refused this device (the match goes on without it); null otherwise.</summary>
    public string? Refusal { get; private set; }

    /// <summary>How many times this device laid its board out from the host's position.</summary>
    public int LaidOut { get; private set; }

    /// <summary>The number of the input that came next after the host's position this device was last laid out from; 0 when never.</summary>
    public uint LaidOutBefore { get; private set; }

    /// <summary>True while an input from the server is being applied, so the taps it makes act instead of being sent.</summary>
    public bool Applying { get; private set; }

    /// <summary>The match has begun on this device.</summary>
    public bool Started { get; private set; }

    /// <summary>What the window should tell the player (a refusal, a match out of step); empty when all is well.</summary>
    public string Notice { get; private set; } = string.Empty;

    /// <summary>True once the scene acts for a match between devices (hosting, joining, looking for hosts), not as a board on its own.</summary>
    public bool Online { get; private set; }

    /// <summary>True once the networked match has ended for this device (a refusal, a failure, a host that left): <see cref="Notice"/> says why.</summary>
    public bool Ended => leaving;

    /// <summary>True while this device knocks at a host and has no answer yet.</summary>
    public bool Connecting => joiningSince is not null && !Seated && !leaving && lostSince is null;

    /// <summary>The host this device joins, as "HOST:PORT" (an IPv6 address in brackets); empty on a host.</summary>
    public string JoiningTo => joiningTo;

    /// <summary>True while this device is in a networked match that has begun and not ended for it: leaving it gives up its seat.</summary>
    public bool UnderWay => Online && Started && !leaving;

    /// <summary>True while this device hosts or has joined (or is joining) a networked match.</summary>
    public bool IsNetworked => manager is { } m && (m.IsServerActive || m.IsClientActive);

    /// <summary>True on the device that runs the server.</summary>
    public bool IsHost => Relay is not null;

    /// <summary>The port the host listens on; 0 elsewhere.</summary>
    public int Port => manager?.ServerPort ?? 0;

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
        if (colour == MyColour && Manager?.DieForPerson is not null && MayAsk())
        {
            manager?.SendDataToServer(Wire.RollRequest(colour, AppliedSeq));
        }
    }

    /// <summary>
    /// The turn clock as this device sees it: the colour the match waits for and the seconds it has
    /// left, counted from when this board came to rest there; null when no clock runs.
    /// </summary>
    public (int Colour, double SecondsLeft)? Clock =>
        awaited is { } a && TurnSeconds > 0 && Started && !leaving && lostSince is null ? (a.Colour, Math.Max(0, TurnSeconds - (Time.RealTime - a.Since))) : null;

    /// <summary>The lines of news about the others' seats still in view, newest last (a lost player's with the seconds the seat is still kept).</summary>
    public IReadOnlyList<string> News
    {
        get
        {
            var now = Time.RealTime;
            news.RemoveAll(n => n.Kind != SeatNewsKind.Dropped && n.Until < now);
            return [.. news.Select(n => NewsLine(n.Kind, n.Colour, n.Until - now))];
        }
    }

    /// <summary>Asks the server to move one of this device's tokens; a tap on another colour's does nothing.</summary>
    public void AskToMove(int colour, int token)
    {
        if (colour == MyColour && MayAsk())
        {
            manager?.SendDataToServer(Wire.TapRequest(colour, token, AppliedSeq));
        }
    }

    /// <summary>Once per point of the match; again after a second with no answer, in case the request was lost to a throttled flood.</summary>
    private bool MayAsk()
    {
        // A board with inputs still to apply is behind the host's: what it would ask is already out of
        // date; and while the connection is lost and dialled again there is nobody to ask.
        if (waiting.Count > 0 || lostSince is not null || (askedAt == AppliedSeq && Time.RealTime - askedTime < 1))
        {
            return false;
        }

        (askedAt, askedTime) = (AppliedSeq, Time.RealTime);
        return true;
    }

    /// <summary>
    /// The Start button: on a device that hosts, begins the match for the seated players at the
    /// host's game speed and with its turn clock (or <paramref name="turnSeconds"/>); in a room on a
    /// game server, asks the server to start it, which only the first seat may.
    /// </summary>
    public bool StartMatch(int? turnSeconds = null)
    {
        if (InRoom)
        {
            return MayStartRoom && manager?.SendDataToServer(Wire.StartRequest()) == true;
        }

        var preferences = PlayerPreferences.For(Engine);
        return Relay?.Start(new StartTerms(Array.IndexOf(PlayerPreferences.Speeds, preferences.Speed), preferences.HostAllowsHints), turnSeconds ?? preferences.TurnClock) ?? false;
    }

    /// <summary>
    /// Plays in a room on a game server: the room step asked first (a new room, a room by its code, a
    /// quick match), then the match as with any host. A room this device held a seat in (a code and a
    /// secret kept from before) is asked for again, to take the seat back; the server's word that the
    /// room is gone forgets both. The first of the server's nodes is dialled; when the one this device
    /// plays through is gone, the next.
    /// </summary>
    public void JoinRoom(ServerList servers, RoomStep step)
    {
        ArgumentNullException.ThrowIfNull(servers);
        typedCode = step.Kind == RoomStepKind.Join ? step.Code : string.Empty;
        this.servers = servers;
        if (Engine.Settings.GetString(RoomKey(servers)) is { Length: > 0 } kept && StoredSecret() is not null)
        {
            step = RoomStep.Join(kept);
            Log.Info("taking back the seat kept in a room on this server");
        }

        roomStep = step;
        var (address, port) = servers.Current;
        Join(address, port);
    }

    /// <summary>The settings key under which the code of this device's room on a game server is kept, beside its seat's secret.</summary>
    public static string RoomKey(ServerList servers) => $"room {servers?.Key}";

    /// <summary>Where this device's seat is kept in the settings: the game server's nodes, or the host it joined.</summary>
    private string Place => servers?.Key ?? $"{joiningAddress}:{joiningPort}";

    /// <summary>Runs on the first frame: acts once on what the command line asked (host, or join an address).</summary>
    protected override void OnStart()
    {
        if (Engine.Services.Get<NetworkLaunch>() is not { Used: false } launch || manager is null)
        {
            return;
        }

        launch.Used = true;
        Online = true;
        PlayerName = launch.Name;
        startWith = launch.StartWith;
        if (Scene.FindFirst<HostPicker>() is { } searcher)
        {
            // Where a search asks, now or on the join screen that a cancelled or failed join leads back to.
            searcher.LookAt ??= launch.LookAt;
            searcher.DiscoveryPort = launch.DiscoveryPort;
        }

        if (launch.Server is { } server && Scene.FindFirst<OnlinePicker>() is { } online)
        {
            online.Open(server.Length > 0 ? server
                : Engine.Settings.GetString(NetworkLaunch.ServerSetting) is { Length: > 0 } kept ? kept : NetworkLaunch.DefaultServer, launch.Typed);
        }
        else if (launch.Host)
        {
            if (!manager.StartHost(launch.Port, "0.0.0.0"))
            {
                Farewell($"Could not host a match on port {launch.Port}: is it in use?");
            }
        }
        else if (launch.Address is { } address)
        {
            Join(address, launch.Port);
        }
        else if (Scene.FindFirst<HostPicker>() is { } picker)
        {
            if (picker.address is { } typed)
            {
                typed.Text = launch.Typed;
            }

            picker.Search(launch.Port);
        }
    }

    /// <summary>Joins the host at an address; gives up, with a card that says so and leads back, when it is not seated within <see cref="JoinPatience"/> seconds.</summary>
    public void Join(string address, int port)
    {
        Online = true;
        joiningTo = NetworkLaunch.Display(address, port);
        (joiningAddress, joiningPort) = (address, port);
        rejoinSecret = StoredSecret();
        joiningSince = Time.RealTime;
        if (manager?.StartClient(address, port) != true)
        {
            Farewell($"Could not reach a host at {joiningTo}.");
        }
    }

    /// <summary>The Cancel of "Connecting to …": stops knocking and goes back to the join screen, with the address as it was.</summary>
    public void CancelJoin()
    {
        if (!Connecting)
        {
            return;
        }

        Log.Info($"the join to {joiningTo} was cancelled");
        leaving = true;
        manager?.StopClient();
        BackToJoining();
    }

    /// <summary>
    /// The Back of the panel that says why the networked match ended here: a join that never got
    /// into a match goes back to the join screen to try again; anything else to the menu.
    /// </summary>
    public void Back()
    {
        if (!Started && joiningTo.Length > 0)
        {
            BackToJoining();
        }
        else
        {
            Engine.Scenes.LoadScene(LudoGame.MenuScene);
        }
    }

    /// <summary>Opens the join screen afresh, its address field holding the host this device knocked at.</summary>
    private void BackToJoining()
    {
        var picker = Scene.FindFirst<HostPicker>();
        Engine.Services.Set(new NetworkLaunch
        {
            Name = PlayerName,
            Port = joiningPort,
            Typed = InRoom ? typedCode : joiningTo,
            LookAt = picker?.LookAt,
            DiscoveryPort = picker?.DiscoveryPort ?? NetworkSettings.DiscoveryPort,
            Server = InRoom ? servers?.Text ?? joiningTo : null,
        });
        Engine.Scenes.LoadScene(LudoGame.NetworkedScene);
    }

    private string RoomStatus => !Seated ? string.Empty
        : RoomKind == RoomStepKind.Quick
            ? (MayStartRoom ? "Start now: the computer plays the empty seats" : StartWait > 0 && Seats.Count > 0 && Seats[0].Colour == MyColour ? $"Waiting for players… ({StartWait} s)" : "Waiting for players…")
            : Seats.Count > 0 && Seats[0].Colour == MyColour ? (Seats.Count < 2 ? "Give your friends the code" : "Start when everyone is in") : "Waiting for the room's creator to start…";

    /// <summary>What the lobby says of the connection while there is no notice.</summary>
    public string Status => InRoom ? RoomStatus
        : IsHost ? (Seats.Count < 2 ? "Waiting for players to join…" : "Start when everyone is in")
        : Seated ? "Waiting for the host to start…" : string.Empty;

    void INetworkMatchHost.Send(NetworkConnection connection, byte[] message) => manager?.SendDataToClient(connection, message);

    void INetworkMatchHost.Disconnect(NetworkConnection connection) => manager?.Disconnect(connection);

    internal void ServerConnected(NetworkConnection connection) => Relay?.Connected(connection);

    internal void ServerStarted() => Relay = new InputRelay(Log, this, Dropped);

    /// <summary>Logs a dropped message or a refused input at a bounded rate per sender: the first of each second, then how many more.</summary>
    internal void Dropped(string from, string line)
    {
        if (drops.Admit(from, Time.RealTime, out var held))
        {
            if (held > 0)
            {
                Log.Error($"dropped or refused {held} more match messages from {from} in the last second");
            }

            Log.Error(line);
        }
    }

    internal void ClientConnected()
    {
        if (lostSince is not null)
        {
            Log.Info($"reached the host again; asking for the seat back after input {AppliedSeq}");
        }

        if (roomStep is { } step)
        {
            // Dialling again: the room is asked for by its code, so the seat's secret takes the seat back.
            manager?.SendDataToServer(Wire.Room(RoomCode.Length > 0 ? RoomStep.Join(RoomCode) : step));
        }

        manager?.SendDataToServer(Wire.Hello(PlayerName, AppliedSeq, rejoinSecret));
    }

    /// <summary>The game server said which room this device is in.</summary>
    private void EnteredRoom(string code, RoomStepKind kind, int size, int startAfter)
    {
        (RoomCode, RoomKind, RoomSize) = (code, kind, size);
        startAllowedAt = Time.RealTime + startAfter;
        Log.Info($"in {(kind == RoomStepKind.Quick ? $"a quick match of {size}" : "a room with a code")} on {joiningTo}{(kind == RoomStepKind.Quick && startAfter > 0 ? $"; the first seat may start with computers in {startAfter} s" : string.Empty)}");
        Changed?.Invoke();
    }

    /// <summary>
    /// The room's match has begun: its code is kept beside the seat's secret, so that a restarted
    /// program takes the seat back. A lobby is not kept: its seat ends with the connection, and the
    /// player who comes back chooses afresh.
    /// </summary>
    private void KeepRoom()
    {
        if (InRoom && joiningTo.Length > 0 && RoomCode.Length > 0)
        {
            Engine.Settings.SetString($"room {Place}", RoomCode);
        }
    }

    /// <summary>The game server is going away: the player is told, and the device dials again when the connection closes.</summary>
    private void ServerClosing(string notice)
    {
        serverClosing = true;
        Tell(notice);
    }

    /// <summary>The settings key under which the seat's secret for a host is kept, so that a restarted program can take its seat back.</summary>
    public static string RejoinKey(string address, int port) => $"rejoin {address}:{port}";

    /// <summary>The server seated this device: its secret is kept in memory for the retries, and in the settings file for a restart.</summary>
    private void KeepSecret(byte[] secret)
    {
        rejoinSecret = secret;
        if (joiningTo.Length > 0)
        {
            Engine.Settings.SetString($"rejoin {Place}", Convert.ToHexString(secret));
        }
    }

    /// <summary>Drops the seat's secret, from memory and from the settings file.</summary>
    private void ForgetSecret()
    {
        rejoinSecret = null;
        if (joiningTo.Length > 0)
        {
            Engine.Settings.DeleteKey($"rejoin {Place}");
            Engine.Settings.DeleteKey($"room {Place}");
        }
    }

    /// <summary>The secret kept for this host (or game server) by an earlier run, or none.</summary>
    private byte[]? StoredSecret()
    {
        var stored = Engine.Settings.GetString($"rejoin {Place}");
        if (stored.Length != Wire.SecretBytes * 2)
        {
            return null;
        }

        try
        {
            return Convert.FromHexString(stored);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    double INetworkMatchHost.Now => Time.RealTime;

    DiceRules INetworkMatchHost.Dice => Manager?.DiceRules ?? DiceSetting.Read(Engine.Settings, Log);

    Ludo.Platform.Randomness.IRandomSource INetworkMatchHost.Random => Random;

    /// <summary>
    /// Dials the host this device joined again, to take its seat back and be sent the board as it
    /// stands. Each attempt gives up by itself after <see cref="RedialSeconds"/>, so that the next
    /// one follows; nothing happens while connected or while an attempt is under way.
    /// </summary>
    public void Rejoin()
    {
        if (manager is null || joiningTo.Length == 0 || IsHost || leaving || manager.IsClientActive)
        {
            return;
        }

        rejoinTried = Time.RealTime;
        if (servers is { Count: > 1 } nodes)
        {
            // The node this device played through may be the one that is gone: the next of the server's nodes takes the seat back as well.
            nodes.Advance();
            (joiningAddress, joiningPort) = nodes.Current;
            joiningTo = NetworkLaunch.Display(joiningAddress, joiningPort);
            Log.Info($"dialling {joiningTo}, the next of the server's nodes, to take the seat back");
        }
        else
        {
            Log.Info($"dialling {joiningTo} again to take the seat back");
        }

        manager.StartClient(joiningAddress, joiningPort, RedialSeconds);
    }

    internal void ServerLost(NetworkConnection connection)
    {
        Relay?.Disconnected(connection);
    }

    /// <summary>The connection to the host has ended: unless this device is leaving anyway, the match is over for it.</summary>
    internal void ClientLost()
    {
        if (leaving || IsHost)
        {
            return;
        }

        if (Manager is { MatchOver: true })
        {
            // The match has ended as matches do and the host has gone back to its menu: nothing to tell over the winner panel.
            leaving = true;
            manager?.StopClient();
            return;
        }

        // The link broke but the host did not close it, or a game server closed it as it stopped: dial again while the seat waits.
        if (Started && (serverClosing || manager?.LastConnectionEnd != ConnectionEnd.ClosedByOtherEnd))
        {
            lostSince ??= Time.RealTime;

            // A node that said it is going: the next of the server's nodes is dialled at once.
            rejoinTried = serverClosing && servers is { Count: > 1 } ? Time.RealTime - RedialSeconds : Time.RealTime;
            if (Notice.Length == 0)
            {
                Tell("Lost the connection to the host: rejoining…");
            }

            return;
        }

        if (Started)
        {
            // The host closed the match: the seat's secret opens nothing any more.
            Farewell("The host has left: the match is over.", forget: true);
            return;
        }

        // A host full of connections that hold no seat makes room within seconds: knock again while the join may still wait.
        if (joiningSince is { } since && !Seated && manager?.ServerWasFull == true && Time.RealTime - since + RedialSeconds < JoinPatience)
        {
            retryJoinAt = Time.RealTime + RedialSeconds;
            Log.Info($"the host at {joiningTo} is full; knocking again in {RedialSeconds:0} seconds");
            return;
        }

        Farewell(serverClosing ? Notice
            : joiningSince is not null && !Seated
            ? (manager?.ServerWasFull == true ? $"The host at {joiningTo} has no room: it is full." : $"Could not reach a host at {joiningTo}.")
            : "The host has left: the match is over.");
    }

    /// <summary>A message from a client: the relay checks it before anything acts on it.</summary>
    internal void FromClient(NetworkConnection sender, ReadOnlySpan<byte> data) => Relay?.Receive(sender, data);

    /// <summary>A message from the server, checked before anything acts on it.</summary>
    internal void FromServer(ReadOnlySpan<byte> data)
    {
        var reader = new ByteReader(data);
        reader.Byte(out var kind);
        var ok = (WireKind)kind switch
        {
            WireKind.Seats => ReadSeats(ref reader),
            WireKind.Input => ReadInput(ref reader),
            WireKind.OutOfStep => reader.U32(out var seq) && reader.AtEnd && Run(() => Log.Error($"this board went out of step with the host's after input {seq}; the host's position follows")),
            WireKind.Refused => reader.Byte(out var gone) & reader.Text(out var reason) && gone <= 1 && reader.AtEnd && Run(() => Refused(reason, gone == 1)),
            WireKind.Welcome => reader.Secret(out var secret) && reader.AtEnd && Run(() => KeepSecret(secret)),
            WireKind.RoomEntered => reader.Byte(out var roomKind) & reader.Byte(out var size) & reader.Byte(out var after) & reader.Text(out var code) && reader.AtEnd
                && RoomCodes.IsWellFormed(code) && Run(() => EnteredRoom(code, (RoomStepKind)roomKind, size, after)),
            WireKind.ServerNotice => reader.Text(out var said) && reader.AtEnd && Run(() => ServerClosing(said)),
            WireKind.Position => reader.U32(out var next) & reader.Position(out var position) && reader.AtEnd && Run(() => hostPosition = (next, position)),
            WireKind.SeatNews => reader.Byte(out var what) & reader.Colour(out var colour) & reader.U16(out var seconds) && what is >= 1 and <= 4 && reader.AtEnd && Run(() => Heard((SeatNewsKind)what, colour, seconds)),
            _ => false,
        };
        if (!ok)
        {
            Dropped("the server", $"dropped a malformed match message of {data.Length} bytes (kind {kind}) from the server");
        }
    }

    /// <summary>Applies the waiting inputs that the match can take, reports digests at rest, and lets the server judge requests.</summary>
    protected override void OnUpdate()
    {
        drops.Flush(Time.RealTime, (from, count) => Log.Error($"dropped or refused {count} more match messages from {from} in the last second"));
        if (lostSince is { } lost && !leaving)
        {
            if (Time.RealTime - lost > ReturnPatience)
            {
                Farewell("The connection to the host is lost: the match is over.");
            }
            else if (Time.RealTime - rejoinTried >= RedialSeconds)
            {
                Rejoin();
            }
        }

        if (retryJoinAt is { } retry && Time.RealTime >= retry && !leaving && manager is not null)
        {
            retryJoinAt = null;
            manager.StopClient();
            manager.StartClient(joiningAddress, joiningPort);
        }

        if (joiningSince is { } since && !Seated && !leaving && lostSince is null && Time.RealTime - since > JoinPatience)
        {
            Farewell($"Could not reach a host at {joiningTo}: gave up after {JoinPatience:0} seconds.");
        }

        if (Manager is { } gm)
        {
            ApplyWaiting(gm);
            if (Started && gm.MatchOver && rejoinSecret is not null)
            {
                // The match has ended as matches do: there is no seat left to take back.
                ForgetSecret();
            }
        }

        if (startWith is { } players && Relay is { Started: false } relay && relay.Seats.Seats.Count >= players)
        {
            startWith = null;
            StartMatch();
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

    private bool ReadSeats(ref ByteReader reader)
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
        if (lostSince is not null && Seated)
        {
            Log.Info($"back in the seat as {Colours.Names[MyColour]}, {Time.RealTime - lostSince.Value:0} seconds after the connection was found lost");
            lostSince = null;
            serverClosing = false;
            Notice = string.Empty;
        }
        if (Manager is { } gm)
        {
            gm.Lockstep = Seated ? this : null;
        }

        Changed?.Invoke();
        return true;
    }

    private bool ReadInput(ref ByteReader reader)
    {
        if (!reader.U32(out var seq) || !reader.Byte(out var rawKind) || !reader.Byte(out var a) || !reader.Byte(out var b) || !reader.Byte(out var extra) || !reader.AtEnd)
        {
            return false;
        }

        var kind = (InputKind)rawKind;
        var valid = kind switch
        {
            InputKind.Start => a is >= 2 and <= 4 && StartTerms.Read(b) is not null,
            InputKind.Roll => a < 4 && b is >= 1 and <= 6 && extra <= 1,
            InputKind.Tap => a < 4 && b < 4 && extra <= 1,
            InputKind.Leave => a < 4 && extra == 0,
            _ => false,
        };

        // The start comes again to a device that has come back, before the host's position: one that has it already lets it pass.
        if (valid && kind == InputKind.Start && Started && seq == 1)
        {
            return true;
        }

        var next = AppliedSeq + 1;
        if (!valid || seq < next || seq > next + MaxAhead || waiting.ContainsKey(seq))
        {
            Dropped("the server", $"dropped input {seq} from the server: {(valid ? "out of sequence" : "out of range")}");
            return true;
        }

        waiting[seq] = new MatchInput(seq, kind, a, b, extra);
        return true;
    }

    private void ApplyWaiting(MultiPlayerGameManager gm)
    {
        while (true)
        {
            if (Started && hostPosition is { } sent)
            {
                hostPosition = null;
                LayOut(gm, sent.NextSeq, sent.Position);
            }

            if (Started && AppliedSeq > digestedSeq && (AwaitsRoll(gm) || gm.MatchOver))
            {
                digestedSeq = AppliedSeq;
                manager?.SendDataToServer(Wire.Digest(digestedSeq, MatchDigest.Of(gm)));
            }

            // A device that came back from a fresh start applies the start first (its board set up), then takes the host's position.
            var next = waiting.GetValueOrDefault(AppliedSeq + 1);
            if (next.Seq == 0 || !CanTake(gm, next))
            {
                FollowClock(gm);
                return;
            }

            waiting.Remove(next.Seq);
            Applying = true;
            try
            {
                Apply(gm, next);
            }
            finally
            {
                Applying = false;
            }

            applied.Add(next);
            appliedSeq = Math.Max(appliedSeq, next.Seq);
        }
    }

    /// <summary>Lays this board out from the host's position, logging both, and takes the inputs that follow it from there.</summary>
    private void LayOut(MultiPlayerGameManager gm, uint nextSeq, MatchPosition position)
    {
        if (nextSeq <= AppliedSeq)
        {
            Dropped("the server", $"dropped the host's position for input {nextSeq}: this board is at input {AppliedSeq}");
            return;
        }

        var mine = gm.Position();
        Log.Info($"laid the board out from the host's position after input {nextSeq - 1} (this board was after input {AppliedSeq}):");
        Log.Info($"  host:        {PositionNotation.Print(position)}");
        Log.Info($"  this device: {PositionNotation.Print(mine)}{(mine == position ? " (the same board)" : string.Empty)}");
        foreach (var seq in waiting.Keys.Where(k => k < nextSeq).ToArray())
        {
            waiting.Remove(seq);
        }

        gm.LayOut(position);
        LaidOut++;
        LaidOutBefore = nextSeq;
        appliedSeq = nextSeq - 1;
        digestedSeq = appliedSeq;
        askedAt = null;
    }

    /// <summary>Notes when this board came to rest waiting for a seat, for the clock every player sees.</summary>
    private void FollowClock(MultiPlayerGameManager gm)
    {
        if (!Started || gm.MatchOver || waiting.Count > 0)
        {
            awaited = null;
            return;
        }

        var roll = AwaitsRoll(gm);
        if (!roll && !AwaitsChoice(gm))
        {
            return;
        }

        var colour = roll ? gm.WhichHomeAtNow : gm.RolledColour;
        if (awaited is not { } a || a.Seq != AppliedSeq || a.Colour != colour || a.Roll != roll)
        {
            awaited = (AppliedSeq, colour, roll, Time.RealTime);
        }
    }

    /// <summary>The host refused this device: its reason is shown, and the seat's secret forgotten when the seat is gone.</summary>
    private void Refused(string reason, bool seatGone)
    {
        Refusal = reason;
        Farewell(reason, forget: seatGone);
    }

    private void Heard(SeatNewsKind kind, int colour, int seconds)
    {
        // This device's player knows they came.
        if (kind == SeatNewsKind.Joined && colour == MyColour)
        {
            return;
        }

        if (kind is SeatNewsKind.Returned or SeatNewsKind.GivenUp)
        {
            news.RemoveAll(n => n.Colour == colour && n.Kind == SeatNewsKind.Dropped);
        }

        var until = Time.RealTime + (kind == SeatNewsKind.Dropped ? seconds : NewsSeconds);
        news.Add((kind, colour, until));
        Log.Info(NewsLine(kind, colour, seconds));
        Changed?.Invoke();
    }

    private string NewsLine(SeatNewsKind kind, int colour, double secondsLeft)
    {
        var name = Seats.FirstOrDefault(s => s.Colour == colour).Name ?? Colours.Names[colour];
        var self = colour == MyColour;
        return kind switch
        {
            SeatNewsKind.Joined => $"{name} joined",
            SeatNewsKind.Dropped => $"{name} lost the connection: the seat waits {Math.Max(0, Math.Ceiling(secondsLeft)):0} s",
            SeatNewsKind.Returned => $"{name} is back",
            _ => self ? "Your seat was given up" : $"{name}'s seat was given up",
        };
    }

    private bool CanTake(MultiPlayerGameManager gm, MatchInput input) => input.Kind switch
    {
        InputKind.Start => !Started,
        InputKind.Roll => AwaitsRoll(gm) && gm.WhichHomeAtNow == input.Colour,
        InputKind.Tap => AwaitsChoice(gm) && gm.RolledColour == input.Colour,
        _ => AwaitsRoll(gm) || gm.MatchOver,
    };

    private void Apply(MultiPlayerGameManager gm, MatchInput input)
    {
        switch (input.Kind)
        {
            case InputKind.Start:
                TurnSeconds = input.Extra;
                var terms = StartTerms.Read(input.Value)!.Value;
                Log.Info($"the match begins: {input.Colour} players at {terms}, {(TurnSeconds > 0 ? $"{TurnSeconds} seconds a turn" : "no turn clock")}");
                StartBoard(gm, input.Colour, terms);
                KeepRoom();
                break;
            case InputKind.Roll:
                ((RollingDiceMul)gm.HomeOf(input.Colour)!.rollingDice!).RollWithFace(input.Value);
                break;
            case InputKind.Tap:
                gm.HomeOf(input.Colour)!.playerPins[input.Value].Choose();
                break;
            case InputKind.Leave:
                Log.Info($"{Colours.Names[input.Colour]} has left the match");
                gm.RemoveColour(input.Colour);
                break;
        }
    }

    /// <summary>Pass-and-play's set-up for that many people, the seats' names over their bases, on the host's terms (its game speed, whether hints are allowed).</summary>
    private void StartBoard(MultiPlayerGameManager gm, int players, StartTerms terms)
    {
        Started = true;
        Scene.FindFirst<MatchPace>()?.Hold(terms.Speed);
        gm.HostAllowsHints = terms.HintsAllowed;
        Scene.FindFirst<PannelController>()?.optionPicker?.SetActive(false);
        List<int> colours = players switch
        {
            2 => [Colours.Yellow, Colours.Green],
            3 => [Colours.Yellow, Colours.Red, Colours.Green],
            _ => [Colours.Yellow, Colours.Red, Colours.Green, Colours.Blue],
        };
        gm.InitializeBoardPassNPlay(players, colours);
        gm.MatchEnded += winners => Log.Info($"the match is over: {string.Join(", ", winners.Select(c => $"{Seats.FirstOrDefault(s => s.Colour == c).Name ?? Colours.Names[c]} ({Colours.Names[c]})"))}");
        foreach (var seat in Seats)
        {
            if (seat.Colour < gm.playerName.Length)
            {
                gm.playerName[seat.Colour].Text = seat.Name;
            }
        }

        Changed?.Invoke();
    }

    /// <summary>
    /// Shows why the networked match ends here and stops the connection; the panel that says so
    /// leads back (<see cref="Back"/>). With <paramref name="forget"/> (the host said the seat is
    /// gone) the seat's secret is removed; otherwise it stays for a later try.
    /// </summary>
    private void Farewell(string notice, bool forget = false)
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        lostSince = null;
        if (forget)
        {
            ForgetSecret();
        }

        Tell(notice);
        manager?.StopClient();
    }

    private void Tell(string notice)
    {
        Notice = notice;
        Log.Error(notice);
        Changed?.Invoke();
    }
}
