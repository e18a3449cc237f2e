using System.Net.NetworkInformation;
using System.Net.Sockets;
using Ludo.Game.Net.Lockstep;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;

namespace Ludo.Game.Net;

/// <summary>
/// The lobby of a networked match, in the mode panel's place: the host sees the address to give the
/// others (in a room on a game server, the room's code, with Copy beside it to paste into a
/// message), everyone sees who has joined with their colours, and the host starts once 2 to 4 are in.
/// While a join waits for the host it says so, with Cancel; when the networked match ends here (a
/// refusal, a failure, a host that left) a card says why, with Back. Once the match runs it shows
/// whose turn it is, and the connection's passing messages (a rejoin under way) stay in view;
/// otherwise the latest news of the others' seats (joined, lost with the seconds the seat is kept,
/// back, given up) shows there for a few seconds.
/// Things to know: with no connection the lobby stays hidden and scene 3 keeps its own panel.
/// </summary>
public sealed class NetworkLobby : Component, IKeyHandler
{
    public NetworkMatch? match;
    public SceneObject? card;
    public SceneObject? modePicker;
    public TextLabel? address;
    public Button? copy;
    public TextLabel[] rows = [];
    public TextLabel? status;
    public Button? start;
    public TextLabel? turnLine;
    public TextLabel? notice;

    /// <summary>"Connecting to HOST…" with its Cancel button, while a join waits for the host's answer.</summary>
    public SceneObject? connectCard;
    public TextLabel? connectLine;
    public Button? cancel;

    /// <summary>Why the networked match ended here (a refusal, a failure, a host that left), with Back.</summary>
    public SceneObject? endCard;
    public TextLabel? endHeading;
    public TextLabel? endReason;
    public Button? back;

    private string? hostAddress;

    /// <summary>A reason longer than this many characters is set in the smaller size.</summary>
    private const int LongReason = 110;

    /// <summary>Escape on the cards of joining does what their button does: Cancel while connecting, Back once it has ended.</summary>
    public bool OnKey(KeyPress press)
    {
        if (press.Key != Key.Escape || match is null)
        {
            return false;
        }

        if (connectCard is { ActiveSelf: true })
        {
            match.CancelJoin();
            return true;
        }

        if (endCard is { ActiveSelf: true })
        {
            match.Back();
            return true;
        }

        return false;
    }

    protected override void OnUpdate()
    {
        if (match is null || card is null)
        {
            return;
        }

        var online = match.Online || match.IsNetworked;
        var inLobby = online && !match.Started && !match.Connecting && !match.Ended;
        SetActive(card, inLobby);
        if (online)
        {
            SetActive(modePicker, false);
        }

        Show(connectCard, match.Connecting, cancel);
        SetText(connectLine, match.Connecting ? $"Connecting to {match.JoiningTo}…" : string.Empty);
        Show(endCard, match.Ended, back);
        if (match.Ended)
        {
            SetText(endHeading, match.Started ? "The match has ended" : match.IsHost || match.JoiningTo.Length == 0 ? "Could not host" : "Could not join");
            SetText(endReason, match.Notice);
            if (endReason is not null)
            {
                // A host may send up to 200 bytes of reason: a long one is set smaller, so that it stays above Back.
                endReason.FontSize = match.Notice.Length > LongReason ? 38 : 48;
            }
        }

        // A message of this device's own connection first; otherwise what the others' seats went through lately.
        SetText(notice, match.Ended ? string.Empty : match.Notice.Length > 0 ? match.Notice : string.Join("   ·   ", match.News.TakeLast(2)));
        if (inLobby)
        {
            ShowLobby(match);
        }

        SetText(turnLine, match.Started && this.MatchManager() is { MatchOver: false } gm ? TurnText(match, gm.WhichHomeAtNow) : string.Empty);
    }

    /// <summary>"Your turn" on the device whose colour is to roll, the player's name elsewhere.</summary>
    internal static string TurnText(NetworkMatch match, int colour) =>
        colour == match.MyColour ? "Your turn" : $"{match.Seats.FirstOrDefault(s => s.Colour == colour).Name ?? Colours.Names[colour]}'s turn";

    /// <summary>The addresses of this machine that others on the local network can reach, IPv4 first; the loopback when there is none.</summary>
    internal static string ReachableAddress()
    {
        try
        {
            var found = NetworkInterface.GetAllNetworkInterfaces()
                .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                .SelectMany(n => n.GetIPProperties().UnicastAddresses)
                .Select(a => a.Address)
                .Where(a => a.AddressFamily == AddressFamily.InterNetwork)
                .Select(a => a.ToString())
                .FirstOrDefault();
            return found ?? "127.0.0.1";
        }
        catch (NetworkInformationException)
        {
            return "127.0.0.1";
        }
    }

    /// <summary>Opens or closes a card; one that opens puts the keyboard on its button, so Enter answers it.</summary>
    private void Show(SceneObject? o, bool shown, Button? button)
    {
        if (o is null || o.ActiveSelf == shown)
        {
            return;
        }

        o.SetActive(shown);
        if (shown)
        {
            Engine.Focus.Focus(button);
        }
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o is not null && o.ActiveSelf != active)
        {
            o.SetActive(active);
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }

    /// <summary>The Copy beside a room's code: the code goes to the system's clipboard, to be pasted into a message to friends.</summary>
    public void CopyCode()
    {
        if (match is not { InRoom: true, RoomCode.Length: > 0 } m)
        {
            return;
        }

        Engine.Clipboard.SetText(m.RoomCode);
        if (copy?.Object.GetComponentInChildren<TextLabel>() is { } label)
        {
            label.Text = "Copied";
        }

        Log.Info("the room's code was copied to the clipboard");
    }

    private void ShowLobby(NetworkMatch m)
    {
        // A quick match's code only takes its own players back: it is shown, but not offered to pass on.
        var passOn = m.InRoom && m.Link.RoomKind != RoomStepKind.Quick && m.RoomCode.Length > 0;
        SetActive(copy?.Object, passOn);
        if (address is not null)
        {
            address.Object.LocalPosition = address.Object.LocalPosition with { X = passOn ? -90 : 0 };
        }

        if (m.InRoom)
        {
            SetText(address, m.Link.RoomKind == RoomStepKind.Quick ? $"Quick match of {m.Link.RoomSize}  ·  room {m.RoomCode}" : $"Room code:  {m.RoomCode}");
        }
        else if (m.IsHost)
        {
            hostAddress ??= ReachableAddress();
            SetText(address, $"Give the others:  {hostAddress}:{m.Port}");
        }
        else
        {
            SetText(address, string.Empty);
        }

        for (var i = 0; i < rows.Length; i++)
        {
            var seat = i < m.Seats.Count ? m.Seats[i] : (SeatInfo?)null;
            SetText(rows[i], seat is { } s ? $"{Capitalised(Colours.Names[s.Colour])}:  {s.Name}{(s.Colour == m.MyColour ? "  (you)" : string.Empty)}" : "…");
            if (seat is { } taken)
            {
                rows[i].Color = SceneBuilders.MatchLayout.SeatColours[this.MatchManager()?.LookOf(taken.Colour) ?? taken.Colour];
            }
        }

        SetText(status, m.Notice.Length > 0 ? string.Empty : Status(m));
        if (start is not null)
        {
            SetActive(start.Object, m.IsHost || (m.InRoom && m.HoldsFirstSeat));
            start.Interactable = m.InRoom ? m.MayStartRoom : m.Seats.Count is >= 2 and <= 4;
        }
    }

    /// <summary>What the lobby says of the connection while there is no notice.</summary>
    private static string Status(NetworkMatch m) => m.InRoom ? RoomStatus(m)
        : m.IsHost ? (m.Seats.Count < 2 ? "Waiting for players to join…" : "Start when everyone is in")
        : m.Seated ? "Waiting for the host to start…" : string.Empty;

    private static string RoomStatus(NetworkMatch m) => !m.Seated ? string.Empty
        : m.Link.RoomKind == RoomStepKind.Quick
            ? (m.MayStartRoom ? "Start now: the computer plays the empty seats" : m.Link.StartWait > 0 && m.HoldsFirstSeat ? $"Waiting for players… ({m.Link.StartWait} s)" : "Waiting for players…")
            : m.HoldsFirstSeat ? (m.Seats.Count < 2 ? "Give your friends the code" : "Start when everyone is in") : "Waiting for the room's creator to start…";

    private static string Capitalised(string word) => char.ToUpperInvariant(word[0]) + word[1..];
}
