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

    /// <summary>True once the scene has acted on it.</summary>
    public bool Used { get; set; }

    /// <summary>Reads "HOST", "HOST:PORT" or "[IPv6]:PORT"; false when the port is not a number from 1 to 65535.</summary>
    public static bool TryParseAddress(string text, out string host, out int port)
    {
        host = text.Trim();
        port = DefaultPort;
        var colon = host.LastIndexOf(':');
        var bracketed = host.StartsWith('[');
        if (colon > 0 && (bracketed ? host.IndexOf(']') < colon : host.IndexOf(':') == colon))
        {
            if (!int.TryParse(host[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            {
                return false;
            }

            host = host[..colon];
        }

        host = host.Trim('[', ']');
        return host.Length > 0;
    }
}
