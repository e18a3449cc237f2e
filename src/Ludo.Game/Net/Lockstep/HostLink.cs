using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// A device's link with the host it joined, or with a game server's room: the join and its
/// patience, the room step asked first, the seat's secret, the redialling after a lost connection,
/// and the farewell that ends the networked match here with the reason the player is shown.
/// Things to know:
/// <list type="bullet">
/// <item>A lost connection in a match is redialled every <see cref="RedialSeconds"/> seconds until
/// the seat is back, the host says it is gone, or the match's return patience has passed; on a game
/// server of several nodes, each redial goes to the next node.</item>
/// <item>The seat's secret is kept in memory and in the settings (under <see cref="RejoinKey"/>, or
/// the game server's nodes), never logged or shown; it is forgotten only when the host says the seat
/// is gone, when it has closed the match, or when the match has ended.</item>
/// <item>A host that turned the join away because it was full is knocked at again while the join may
/// still wait.</item>
/// </list>
/// </summary>
public sealed class HostLink(NetworkMatch match)
{
    /// <summary>How often a device that lost its host dials it again, in real seconds.</summary>
    public const double RedialSeconds = 2;

    private double? joiningSince;
    private ServerList? servers;
    private RoomStep? roomStep;
    private double startAllowedAt;
    private bool serverClosing;
    private byte[]? rejoinSecret;
    private double? lostSince;
    private double? retryJoinAt;
    private double rejoinTried;
    private string joiningAddress = string.Empty;

    /// <summary>The code of the room on a game server this device is in; empty elsewhere. Shown to the player, never logged.</summary>
    public string RoomCode { get; private set; } = string.Empty;

    public RoomStepKind RoomKind { get; private set; }

    /// <summary>The size of the quick match this device is in; 0 in a room with a code.</summary>
    public int RoomSize { get; private set; }

    /// <summary>True while this device plays on a game server (a room), not with a device that hosts.</summary>
    public bool InRoom => roomStep is not null;

    /// <summary>Seconds until a quick match's first seat may start with computers; 0 once it may.</summary>
    public int StartWait => (int)Math.Ceiling(Math.Max(0, startAllowedAt - Now));

    /// <summary>Whether the quick match's wait for more players is over.</summary>
    public bool StartAllowed => Now >= startAllowedAt;

    /// <summary>The host this device joins, as "HOST:PORT" (an IPv6 address in brackets); empty on a host.</summary>
    public string JoiningTo { get; private set; } = string.Empty;

    public int JoiningPort { get; private set; }

    /// <summary>The code the player typed to join a room, put back in the field when the way back leads there.</summary>
    public string TypedCode { get; private set; } = string.Empty;

    /// <summary>The game server as the player named it; null when the host is a device.</summary>
    public string? ServerText => servers?.Text;

    /// <summary>What the window should tell the player (a refusal, a lost connection); empty when all is well.</summary>
    public string Notice { get; private set; } = string.Empty;

    /// <summary>The host's reason when it refused this device; null otherwise.</summary>
    public string? Refusal { get; private set; }

    /// <summary>True once the networked match has ended for this device.</summary>
    public bool Ended { get; private set; }

    /// <summary>True while the connection is lost and dialled again.</summary>
    public bool Lost => lostSince is not null;

    /// <summary>True while a join is under way or done (this device knocked at a host).</summary>
    public bool Knocked => joiningSince is not null;

    /// <summary>The secret of the seat, once the server has given one.</summary>
    public byte[]? Secret => rejoinSecret;

    private double Now => match.Time.RealTime;

    /// <summary>Where this device's seat is kept in the settings: the game server's nodes, or the host it joined.</summary>
    private string Place => servers?.Key ?? $"{joiningAddress}:{JoiningPort}";

    /// <summary>The settings key under which the seat's secret for a host is kept, so that a restarted program can take its seat back.</summary>
    public static string RejoinKey(string address, int port) => $"rejoin {address}:{port}";

    /// <summary>The settings key under which the code of this device's room on a game server is kept, beside its seat's secret.</summary>
    public static string RoomKey(ServerList servers) => $"room {servers?.Key}";

    /// <summary>Plays in a room on a game server (see <see cref="NetworkMatch.JoinRoom"/>).</summary>
    public void JoinRoom(ServerList servers, RoomStep step)
    {
        ArgumentNullException.ThrowIfNull(servers);
        TypedCode = step.Kind == RoomStepKind.Join ? step.Code : string.Empty;
        this.servers = servers;
        if (match.Engine.Settings.GetString(RoomKey(servers)) is { Length: > 0 } kept && StoredSecret() is not null)
        {
            step = RoomStep.Join(kept);
            match.Log.Info("taking back the seat kept in a room on this server");
        }

        roomStep = step;
        var (address, port) = servers.Current;
        Join(address, port);
    }

    /// <summary>Joins the host at an address, with the secret an earlier run kept for it.</summary>
    public void Join(string address, int port)
    {
        JoiningTo = NetworkLaunch.Display(address, port);
        (joiningAddress, JoiningPort) = (address, port);
        rejoinSecret = StoredSecret();
        joiningSince = Now;
        if (match.manager?.StartClient(address, port) != true)
        {
            Farewell($"Could not reach a host at {JoiningTo}.");
        }
    }

    /// <summary>Stops knocking at the host, as the player cancelled the join.</summary>
    public void Cancel()
    {
        match.Log.Info($"the join to {JoiningTo} was cancelled");
        Ended = true;
        match.manager?.StopClient();
    }

    /// <summary>The connection to the host is up: the room is asked for first on a game server, then the hello.</summary>
    public void Connected()
    {
        if (lostSince is not null)
        {
            match.Log.Info($"reached the host again; asking for the seat back after input {match.AppliedSeq}");
        }

        if (roomStep is { } step)
        {
            // Dialling again: the room is asked for by its code, so the seat's secret takes the seat back.
            match.manager?.SendDataToServer(Wire.Room(RoomCode.Length > 0 ? RoomStep.Join(RoomCode) : step));
        }

        match.manager?.SendDataToServer(Wire.Hello(match.PlayerName, match.AppliedSeq, rejoinSecret));
    }

    /// <summary>The game server said which room this device is in.</summary>
    public void EnteredRoom(string code, RoomStepKind kind, int size, int startAfter)
    {
        (RoomCode, RoomKind, RoomSize) = (code, kind, size);
        startAllowedAt = Now + startAfter;
        match.Log.Info($"in {(kind == RoomStepKind.Quick ? $"a quick match of {size}" : "a room with a code")} on {JoiningTo}{(kind == RoomStepKind.Quick && startAfter > 0 ? $"; the first seat may start with computers in {startAfter} s" : string.Empty)}");
        match.RaiseChanged();
    }

    /// <summary>
    /// The room's match has begun: its code is kept beside the seat's secret, so that a restarted
    /// program takes the seat back. A lobby is not kept: its seat ends with the connection, and the
    /// player who comes back chooses afresh.
    /// </summary>
    public void KeepRoom()
    {
        if (InRoom && JoiningTo.Length > 0 && RoomCode.Length > 0)
        {
            match.Engine.Settings.SetString($"room {Place}", RoomCode);
        }
    }

    /// <summary>The game server is going away: the player is told, and the device dials again when the connection closes.</summary>
    public void ServerClosing(string notice)
    {
        serverClosing = true;
        Tell(notice);
    }

    /// <summary>The server seated this device: its secret is kept in memory for the retries, and in the settings file for a restart.</summary>
    public void KeepSecret(byte[] secret)
    {
        rejoinSecret = secret;
        if (JoiningTo.Length > 0)
        {
            match.Engine.Settings.SetString($"rejoin {Place}", Convert.ToHexString(secret));
        }
    }

    /// <summary>The seats came while the connection was being dialled again: the seat is back.</summary>
    public void SeatBack()
    {
        if (lostSince is { } lost)
        {
            match.Log.Info($"back in the seat as {Colours.Names[match.MyColour]}, {Now - lost:0} seconds after the connection was found lost");
            lostSince = null;
            serverClosing = false;
            Notice = string.Empty;
        }
    }

    /// <summary>The host refused this device: its reason is shown, and the seat's secret forgotten when the seat is gone.</summary>
    public void Refused(string reason, bool seatGone)
    {
        Refusal = reason;
        Farewell(reason, forget: seatGone);
    }

    /// <summary>
    /// Dials the host this device joined again, to take its seat back and be sent the board as it
    /// stands. Each attempt gives up by itself after <see cref="RedialSeconds"/>, so that the next
    /// one follows; nothing happens while connected or while an attempt is under way.
    /// </summary>
    public void Rejoin()
    {
        if (match.manager is not { } manager || JoiningTo.Length == 0 || match.IsHost || Ended || manager.IsClientActive)
        {
            return;
        }

        rejoinTried = Now;
        if (servers is { Count: > 1 } nodes)
        {
            // The node this device played through may be the one that is gone: the next of the server's nodes takes the seat back as well.
            nodes.Advance();
            (joiningAddress, JoiningPort) = nodes.Current;
            JoiningTo = NetworkLaunch.Display(joiningAddress, JoiningPort);
            match.Log.Info($"dialling {JoiningTo}, the next of the server's nodes, to take the seat back");
        }
        else
        {
            match.Log.Info($"dialling {JoiningTo} again to take the seat back");
        }

        manager.StartClient(joiningAddress, JoiningPort, RedialSeconds);
    }

    /// <summary>The connection to the host has ended: unless this device is leaving anyway, the match is over for it, or its seat is dialled for again.</summary>
    public void ClientLost()
    {
        if (Ended || match.IsHost)
        {
            return;
        }

        var manager = match.manager;
        if (match.MatchManager() is MultiPlayerGameManager { MatchOver: true })
        {
            // The match has ended as matches do and the host has gone back to its menu: nothing to tell over the winner panel.
            Ended = true;
            manager?.StopClient();
            return;
        }

        // The link broke but the host did not close it, or a game server closed it as it stopped: dial again while the seat waits.
        if (match.Started && (serverClosing || manager?.LastConnectionEnd != ConnectionEnd.ClosedByOtherEnd))
        {
            lostSince ??= Now;

            // A node that said it is going: the next of the server's nodes is dialled at once.
            rejoinTried = serverClosing && servers is { Count: > 1 } ? Now - RedialSeconds : Now;
            if (Notice.Length == 0)
            {
                Tell("Lost the connection to the host: rejoining…");
            }

            return;
        }

        if (match.Started)
        {
            // The host closed the match: the seat's secret opens nothing any more.
            Farewell("The host has left: the match is over.", forget: true);
            return;
        }

        // A host full of connections that hold no seat makes room within seconds: knock again while the join may still wait.
        if (joiningSince is { } since && !match.Seated && manager?.ServerWasFull == true && Now - since + RedialSeconds < match.JoinPatience)
        {
            retryJoinAt = Now + RedialSeconds;
            match.Log.Info($"the host at {JoiningTo} is full; knocking again in {RedialSeconds:0} seconds");
            return;
        }

        Farewell(serverClosing ? Notice
            : joiningSince is not null && !match.Seated
            ? (manager?.ServerWasFull == true ? $"The host at {JoiningTo} has no room: it is full." : $"Could not reach a host at {JoiningTo}.")
            : "The host has left: the match is over.");
    }

    /// <summary>Every frame: gives the match up when the lost host does not come back in time, redials it, knocks again at a full host, and gives a join up that takes too long.</summary>
    public void Update()
    {
        if (lostSince is { } lost && !Ended)
        {
            if (Now - lost > match.ReturnPatience)
            {
                Farewell("The connection to the host is lost: the match is over.");
            }
            else if (Now - rejoinTried >= RedialSeconds)
            {
                Rejoin();
            }
        }

        if (retryJoinAt is { } retry && Now >= retry && !Ended && match.manager is { } manager)
        {
            retryJoinAt = null;
            manager.StopClient();
            manager.StartClient(joiningAddress, JoiningPort);
        }

        if (joiningSince is { } since && !match.Seated && !Ended && lostSince is null && Now - since > match.JoinPatience)
        {
            Farewell($"Could not reach a host at {JoiningTo}: gave up after {match.JoinPatience:0} seconds.");
        }
    }

    /// <summary>The match has ended as matches do: there is no seat left to take back.</summary>
    public void MatchEnded()
    {
        if (rejoinSecret is not null)
        {
            ForgetSecret();
        }
    }

    /// <summary>
    /// Shows why the networked match ends here and stops the connection. With
    /// <paramref name="forget"/> (the host said the seat is gone) the seat's secret is removed;
    /// otherwise it stays for a later try.
    /// </summary>
    public void Farewell(string notice, bool forget = false)
    {
        if (Ended)
        {
            return;
        }

        Ended = true;
        lostSince = null;
        if (forget)
        {
            ForgetSecret();
        }

        Tell(notice);
        match.manager?.StopClient();
    }

    private void Tell(string notice)
    {
        Notice = notice;
        match.Log.Error(notice);
        match.RaiseChanged();
    }

    /// <summary>Drops the seat's secret, from memory and from the settings file.</summary>
    private void ForgetSecret()
    {
        rejoinSecret = null;
        if (JoiningTo.Length > 0)
        {
            match.Engine.Settings.DeleteKey($"rejoin {Place}");
            match.Engine.Settings.DeleteKey($"room {Place}");
        }
    }

    /// <summary>The secret kept for this host (or game server) by an earlier run, or none.</summary>
    private byte[]? StoredSecret()
    {
        var stored = match.Engine.Settings.GetString($"rejoin {Place}");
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
}
