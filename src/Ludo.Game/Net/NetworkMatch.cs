using Ludo.Game.Net.Lockstep;
using Ludo.Game.Preferences;
using Ludo.Game.Rules;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net;

/// <summary>
/// A networked match between people on several devices, kept in lockstep on their inputs: every
/// device runs its own match and applies the inputs the server numbered, in order, through the
/// same paths a local tap takes. No match state passes between devices. This component is the
/// scene's face of the match and wires its parts: the link with the host (<see cref="HostLink"/>),
/// the messages read (<see cref="ServerMessages"/>) and handed on (<see cref="MatchMessages"/>), the queue of numbered inputs and the digests
/// (<see cref="ClientInputs"/>), the board they drive (<see cref="MatchBoard"/>), the news of the
/// others' seats (<see cref="SeatNewsFeed"/>), and on the device that hosts, the relay
/// (<see cref="InputRelay"/>). Until the server seats this device (<see cref="Seated"/>) the scene
/// plays as it does on its own: any die may roll and nothing is sent; once seated, a tap on this
/// device's own die or token asks the server for that input instead of acting, and dice and tokens
/// of other colours take no taps.
/// </summary>
public sealed class NetworkMatch : Component
{
    /// <summary>What the log calls the host or game server a device plays with.</summary>
    internal const string ServerInLog = "the server";

    private readonly ClientInputs inputs = new();
    private readonly SeatNewsFeed news = new();
    private DroppedMessages? drops;
    private HostLink? link;
    private MatchMessages? messages;
    private Action<uint, ulong>? reportDigest;
    private Action<string>? droppedFromServer;
    private MatchBoard? board;
    private int? startWith;

    /// <summary>The connection manager of the scene (scene data).</summary>
    public MyNetworkManager? manager;

    /// <summary>How long a join may take before it gives up, in seconds of the engine's real-time clock (scene data).</summary>
    public double JoinPatience = 10;

    /// <summary>Seconds this device keeps trying to come back to a host it lost before it gives the match up.</summary>
    public double ReturnPatience = InputRelay.ReturnSeconds;

    /// <summary>The name this device asks to be shown under (scene data; the command line sets it).</summary>
    public string PlayerName = "Player";

    /// <summary>The link with the host or game server: the join, the room, the seat's secret, the redials.</summary>
    public HostLink Link => link ??= new HostLink(this);

    private MatchBoard Board => board ??= NewBoard();

    private DroppedMessages Drops => drops ??= new DroppedMessages(Log);

    public string RoomCode => Link.RoomCode;

    public bool InRoom => Link.InRoom;

    /// <summary>Whether this device may start its room's match now: it holds the first seat, with another player in (a room with a code) or after the quick match's wait.</summary>
    public bool MayStartRoom => InRoom && Seated && !Started && HoldsFirstSeat && (Link.RoomKind == RoomStepKind.Quick ? Link.StartAllowed : Seats.Count >= 2);

    /// <summary>The server's half, on the device that runs the server.</summary>
    public InputRelay? Relay { get; private set; }

    /// <summary>True once the server has given this device a seat.</summary>
    public bool Seated => MyColour >= 0;

    /// <summary>The colour this device holds; -1 before it is seated.</summary>
    public int MyColour { get; private set; } = -1;

    /// <summary>The seats as the server last announced them.</summary>
    public IReadOnlyList<SeatInfo> Seats { get; private set; } = [];

    public IReadOnlyList<MatchInput> Applied => inputs.Applied;

    public uint AppliedSeq => inputs.AppliedSeq;

    public int TurnSeconds => Board.TurnSeconds;

    public string? Refusal => Link.Refusal;

    public int LaidOut => inputs.LaidOut;

    public uint LaidOutBefore => inputs.LaidOutBefore;

    public bool Applying => inputs.Applying;

    /// <summary>The match has begun on this device.</summary>
    public bool Started => Board.Started;

    public string Notice => Link.Notice;

    /// <summary>True once the scene acts for a match between devices (hosting, joining, looking for hosts), not as a board on its own.</summary>
    public bool Online { get; private set; }

    /// <summary>True once the networked match has ended for this device (a refusal, a failure, a host that left): <see cref="Notice"/> says why.</summary>
    public bool Ended => Link.Ended;

    /// <summary>True while this device knocks at a host and has no answer yet.</summary>
    public bool Connecting => Link.Knocked && !Seated && !Ended && !Link.Lost;

    public string JoiningTo => Link.JoiningTo;

    /// <summary>True while this device is in a networked match that has begun and not ended for it: leaving it gives up its seat.</summary>
    public bool UnderWay => Online && Started && !Ended;

    /// <summary>True while this device hosts or has joined (or is joining) a networked match.</summary>
    public bool IsNetworked => manager is { } m && (m.IsServerActive || m.IsClientActive);

    public bool IsHost => Relay is not null;

    /// <summary>The port the host listens on; 0 elsewhere.</summary>
    public int Port => manager?.ServerPort ?? 0;

    /// <summary>Raised when the seats or the notice change.</summary>
    public event Action? Changed;

    /// <summary>The turn clock as this device sees it: the colour the match waits for and the seconds it has left, counted from when this board came to rest there; null when no clock runs.</summary>
    public (int Colour, double SecondsLeft)? Clock =>
        Board.Awaited is { } a && TurnSeconds > 0 && Started && !Ended && !Link.Lost ? (a.Colour, Math.Max(0, TurnSeconds - (Time.RealTime - a.Since))) : null;

    /// <summary>The lines of news about the others' seats still in view, newest last.</summary>
    public IReadOnlyList<string> News => news.Lines(Time.RealTime, MyColour, Seats);

    /// <summary>Whether this device holds the first seat, the one that starts a room's match.</summary>
    public bool HoldsFirstSeat => Seats.Count > 0 && Seats[0].Colour == MyColour;

    private MultiPlayerGameManager? Manager => this.MatchManager() as MultiPlayerGameManager;

    public static bool AwaitsRoll(GameManager gm) => MatchBoard.AwaitsRoll(gm);

    public static bool AwaitsChoice(GameManager gm) => MatchBoard.AwaitsChoice(gm);

    public static string RoomKey(ServerList servers) => HostLink.RoomKey(servers);

    public static string RejoinKey(string address, int port) => HostLink.RejoinKey(address, port);

    /// <summary>Asks the server to roll this device's die; a tap on another colour's die does nothing.</summary>
    public void AskToRoll(int colour)
    {
        if (colour == MyColour && Manager?.DieForPerson is not null && inputs.MayAsk(Time.RealTime, Link.Lost))
        {
            manager?.SendDataToServer(Wire.RollRequest(colour, AppliedSeq));
        }
    }

    /// <summary>Asks the server to move one of this device's tokens; a tap on another colour's does nothing.</summary>
    public void AskToMove(int colour, int token)
    {
        if (colour == MyColour && inputs.MayAsk(Time.RealTime, Link.Lost))
        {
            manager?.SendDataToServer(Wire.TapRequest(colour, token, AppliedSeq));
        }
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
        Online = true;
        Link.JoinRoom(servers, step);
    }

    /// <summary>Joins the host at an address; gives up, with a card that says so and leads back, when it is not seated within <see cref="JoinPatience"/> seconds.</summary>
    public void Join(string address, int port)
    {
        Online = true;
        Link.Join(address, port);
    }

    /// <summary>The Cancel of "Connecting to …": stops knocking and goes back to the join screen, with the address as it was.</summary>
    public void CancelJoin()
    {
        if (Connecting)
        {
            Link.Cancel();
            BackToJoining();
        }
    }

    /// <summary>
    /// The Back of the panel that says why the networked match ended here: a join that never got
    /// into a match goes back to the join screen to try again; anything else to the menu.
    /// </summary>
    public void Back()
    {
        if (!Started && JoiningTo.Length > 0)
        {
            BackToJoining();
        }
        else
        {
            Engine.Scenes.LoadScene(LudoGame.MenuScene);
        }
    }

    /// <summary>Dials the host again to take the seat back (see <see cref="HostLink.Rejoin"/>).</summary>
    public void Rejoin() => Link.Rejoin();

    internal void ServerStarted() => Relay = new InputRelay(Log, new RelayHost(this), Dropped);

    internal void ServerConnected(NetworkConnection connection) => Relay?.Connected(connection);

    internal void ServerLost(NetworkConnection connection) => Relay?.Disconnected(connection);

    internal void ClientConnected() => Link.Connected();

    internal void ClientLost() => Link.ClientLost();

    internal void RaiseChanged() => Changed?.Invoke();

    /// <summary>Logs a dropped message or a refused input at a bounded rate per sender.</summary>
    internal void Dropped(string from, string line) => Drops.Drop(from, line, Time.RealTime);

    /// <summary>A message from a client: the relay checks it before anything acts on it.</summary>
    internal void FromClient(NetworkConnection sender, ReadOnlySpan<byte> data) => Relay?.Receive(sender, data);

    /// <summary>A message from the server, checked before anything acts on it.</summary>
    internal void FromServer(ReadOnlySpan<byte> data)
    {
        if (!ServerMessages.Read(data, messages ??= new MatchMessages(this, inputs, news)))
        {
            DroppedFromServer($"dropped a malformed match message of {data.Length} bytes (kind {(data.IsEmpty ? 0 : data[0])}) from the server");
        }
    }

    /// <summary>The seats as the server announced them, and the colour this device holds (-1 for none).</summary>
    internal void Seat(int mine, IReadOnlyList<SeatInfo> seats)
    {
        (Seats, MyColour) = (seats, mine);
        if (Seated)
        {
            Link.SeatBack();
        }

        if (Manager is { } gm)
        {
            gm.Lockstep = Seated ? this : null;
        }

        Changed?.Invoke();
    }

    /// <summary>Runs on the first frame: acts once on what the command line asked (host, join an address, look for hosts, a game server).</summary>
    protected override void OnStart()
    {
        if (Engine.Services.Get<NetworkLaunch>() is { Used: false } launch && manager is not null)
        {
            Online = true;
            PlayerName = launch.Name;
            startWith = launch.StartWith;
            launch.ActOn(this, manager);
        }
    }

    /// <summary>Applies the waiting inputs that the match can take, reports digests at rest, and lets the server judge requests.</summary>
    protected override void OnUpdate()
    {
        Drops.Flush(Time.RealTime);
        Link.Update();
        if (Manager is not null)
        {
            inputs.Advance(Board, reportDigest ??= ReportDigest, droppedFromServer ??= DroppedFromServer);
            Board.FollowClock(AppliedSeq, inputs.Waiting > 0, Time.RealTime);
            if (Started && Manager.MatchOver)
            {
                Link.MatchEnded();
            }
        }

        if (startWith is { } players && Relay is { Started: false } relay && relay.Seats.Seats.Count >= players)
        {
            startWith = null;
            StartMatch();
        }

        Relay?.Update();
    }

    private void ReportDigest(uint seq, ulong digest) => manager?.SendDataToServer(Wire.Digest(seq, digest));

    private void DroppedFromServer(string line) => Dropped(ServerInLog, line);

    private MatchBoard NewBoard()
    {
        var made = new MatchBoard(this);
        made.Began += () =>
        {
            Changed?.Invoke();
            Link.KeepRoom();
        };
        return made;
    }

    /// <summary>Opens the join screen afresh, its address field holding the host this device knocked at.</summary>
    private void BackToJoining()
    {
        Engine.Services.Set(NetworkLaunch.BackTo(this));
        Engine.Scenes.LoadScene(LudoGame.NetworkedScene);
    }
}
