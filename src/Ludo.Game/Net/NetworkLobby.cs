using System.Net.NetworkInformation;
using System.Net.Sockets;
using Ludo.Game.Net.Lockstep;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Net;

/// <summary>
/// The lobby of a networked match, in the mode panel's place: the host sees the address to give the
/// others, everyone sees who has joined with their colours, and the host starts once 2 to 4 are in.
/// Once the match runs it shows whose turn it is, and any message of the connection (a refusal, a
/// host that left, a match out of step) stays in view.
/// Things to know: with no connection the lobby stays hidden and scene 3 keeps its own panel.
/// </summary>
public sealed class NetworkLobby : Component
{
    public NetworkMatch? match;
    public SceneObject? card;
    public SceneObject? modePicker;
    public TextLabel? address;
    public TextLabel[] rows = [];
    public TextLabel? status;
    public Button? start;
    public TextLabel? turnLine;
    public TextLabel? notice;

    private string? hostAddress;

    protected override void OnUpdate()
    {
        if (match is null || card is null)
        {
            return;
        }

        var networked = match.IsNetworked || match.Notice.Length > 0;
        var inLobby = networked && !match.Started;
        SetActive(card, inLobby);
        if (networked)
        {
            SetActive(modePicker, false);
        }

        SetText(notice, match.Notice);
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

    private void ShowLobby(NetworkMatch m)
    {
        if (m.IsHost)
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

        SetText(status, m.Notice.Length > 0 ? string.Empty : m.Status);
        if (start is not null)
        {
            SetActive(start.Object, m.IsHost);
            start.Interactable = m.Seats.Count is >= 2 and <= 4;
        }
    }

    private static string Capitalised(string word) => char.ToUpperInvariant(word[0]) + word[1..];
}
