using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net;

/// <summary>
/// What the command line asked of the networked scene: to host a match on a port, or to join one
/// (at an address, or found on the local network when none is given), under a name. The scene
/// acts on it once, the first time it opens.
/// </summary>
public sealed class NetworkLaunch
{
    /// <summary>The port a host listens on and a client knocks at when none is given.</summary>
    public const int DefaultPort = 7777;

    public bool Host { get; init; }

    /// <summary>The host to join; null with <see cref="Host"/> off: look for hosts on the local network.</summary>
    public string? Address { get; init; }

    public int Port { get; init; } = DefaultPort;

    /// <summary>The name asked for; the host cleans it and makes it unique.</summary>
    public string Name { get; init; } = Environment.UserName;

    /// <summary>For a host: begin the match by itself once this many players (the host's own seat included) are in; null waits for the Start button.</summary>
    public int? StartWith { get; init; }
    /// <summary>What the join screen's address field holds when it opens (the host a cancelled or failed join knocked at).</summary>
    public string Typed { get; init; } = string.Empty;

    /// <summary>Where a search for hosts asks: null for every machine on the local network (the tests keep it on the loopback).</summary>
    public IPAddress? LookAt { get; init; }

    /// <summary>The port every host listens on for a search, besides its own (see <see cref="NetworkSettings.DiscoveryPort"/>; the tests take a free one, or 0 for none).</summary>
    public int DiscoveryPort { get; init; } = NetworkSettings.DiscoveryPort;

    /// <summary>The game server this device plays on (an online lobby of rooms), as "HOST:PORT"; null: none.</summary>
    public string? Server { get; init; }

    /// <summary>The port of a game server when none is given.</summary>
    public const int ServerPort = 7700;

    /// <summary>The settings key of the game server to play on when the command line names none.</summary>
    public const string ServerSetting = "online server";

    /// <summary>The game server a device plays on when neither the command line nor the settings name one: the node started on this machine.</summary>
    public const string DefaultServer = "127.0.0.1:7700";

    /// <summary>True once the scene has acted on it.</summary>
    public bool Used { get; set; }

    /// <summary>What leads back to the join screen a match's join came from: the host or game server it knocked at, and the code typed for a room.</summary>
    public static NetworkLaunch BackTo(NetworkMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var picker = match.Scene.FindFirst<HostPicker>();
        return new NetworkLaunch
        {
            Name = match.PlayerName,
            Port = match.Link.JoiningPort,
            Typed = match.InRoom ? match.Link.TypedCode : match.JoiningTo,
            LookAt = picker?.LookAt,
            DiscoveryPort = picker?.DiscoveryPort ?? NetworkSettings.DiscoveryPort,
            Server = match.InRoom ? match.Link.ServerText ?? match.JoiningTo : null,
        };
    }

    /// <summary>Acts on what was asked, once, in the networked scene of <paramref name="match"/>: opens the game server's card, hosts, joins an address, or looks for hosts.</summary>
    public void ActOn(NetworkMatch match, NetworkManager manager)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(manager);
        Used = true;
        var scene = match.Scene;
        if (scene.FindFirst<HostPicker>() is { } searcher)
        {
            // Where a search asks, now or on the join screen that a cancelled or failed join leads back to.
            searcher.LookAt ??= LookAt;
            searcher.DiscoveryPort = DiscoveryPort;
        }

        if (Server is { } server && scene.FindFirst<OnlinePicker>() is { } online)
        {
            online.Open(server.Length > 0 ? server
                : match.Engine.Settings.GetString(ServerSetting) is { Length: > 0 } kept ? kept : DefaultServer, Typed);
        }
        else if (Host)
        {
            if (!manager.StartHost(Port, "0.0.0.0"))
            {
                match.Link.Farewell($"Could not host a match on port {Port}: is it in use?");
            }
        }
        else if (Address is { } address)
        {
            match.Join(address, Port);
        }
        else if (scene.FindFirst<HostPicker>() is { } picker)
        {
            if (picker.address is { } typed)
            {
                typed.Text = Typed;
            }

            picker.Search(Port);
        }
    }

    /// <summary>
    /// Reads "HOST", "HOST:PORT", an IPv6 address, or "[IPv6]" and "[IPv6]:PORT": false when the
    /// host is missing or is neither an IP address nor a host name, or the port is not a number
    /// from 1 to 65535.
    /// </summary>
    public static bool TryParseAddress(string text, out string host, out int port)
    {
        host = string.Empty;
        port = DefaultPort;
        var given = (text ?? string.Empty).Trim();
        string named;
        if (given.StartsWith('['))
        {
            var close = given.IndexOf(']', StringComparison.Ordinal);
            var after = close < 0 ? string.Empty : given[(close + 1)..];
            if (close < 0 || (after.Length > 0 && (after[0] != ':' || !TryPort(after[1..], out port))))
            {
                return false;
            }

            named = given[1..close];
            if (!IPAddress.TryParse(named, out var v6) || v6.AddressFamily != AddressFamily.InterNetworkV6)
            {
                return false;
            }
        }
        else if (given.IndexOf(':', StringComparison.Ordinal) is var colon and >= 0 && colon == given.LastIndexOf(':'))
        {
            named = given[..colon];
            if (!TryPort(given[(colon + 1)..], out port))
            {
                return false;
            }
        }
        else
        {
            // No colon, or several: a bare IPv6 address (its port can only be given in brackets).
            named = given;
        }

        if (named.Length == 0 || !(IPAddress.TryParse(named, out _) || Uri.CheckHostName(named) == UriHostNameType.Dns))
        {
            return false;
        }

        host = named;
        return true;
    }

    /// <summary>An address as the player reads and types it: "HOST:PORT", an IPv6 address in brackets.</summary>
    public static string Display(string host, int port) => host.Contains(':', StringComparison.Ordinal) ? $"[{host}]:{port}" : $"{host}:{port}";

    private static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
}
