using System.Net;
using System.Net.Sockets;

namespace Ludo.Game.Net;

/// <summary>
/// The addresses of a game server's nodes, as the settings or the command line name them: one
/// "HOST[:PORT]", several separated by commas or spaces, or a host name that resolves to several
/// addresses (one a node). A device dials one; when that one is gone, the next, in turn.
/// Things to know: names are resolved when a round of the list begins, not as it is read, so a
/// name whose addresses change (nodes added, or taken away) is followed; a name that does not
/// resolve is dialled as it is, and the network library says what became of it.
/// </summary>
public sealed class ServerList
{
    private readonly List<(string Host, int Port)> named;
    private List<(string Host, int Port)> dialled = [];
    private int at = -1;

    private ServerList(List<(string Host, int Port)> named) => this.named = named;

    /// <summary>The addresses as given, in order.</summary>
    public IReadOnlyList<(string Host, int Port)> Named => named;

    /// <summary>The list as the player reads it: "HOST:PORT", several separated by commas.</summary>
    public string Text => string.Join(", ", named.Select(n => NetworkLaunch.Display(n.Host, n.Port)));

    /// <summary>What the device keeps its seat's secret and its room's code under: one server's "HOST:PORT" as before, or the whole list.</summary>
    public string Key => named.Count == 1 ? $"{named[0].Host}:{named[0].Port}" : Text;

    /// <summary>The address dialled now (the first until <see cref="Advance"/>).</summary>
    public (string Host, int Port) Current
    {
        get
        {
            if (at < 0)
            {
                Advance();
            }

            return dialled[at];
        }
    }

    /// <summary>How many addresses a round of the list dials (a name counts once for each of its addresses).</summary>
    public int Count => dialled.Count == 0 ? named.Count : dialled.Count;

    /// <summary>
    /// Reads the servers: each "HOST", "HOST:PORT", an IPv6 address, or "[IPv6]:PORT", separated by
    /// commas or white space; <paramref name="port"/> for those that name none. False when any of
    /// them is no address, or none is given.
    /// </summary>
    public static bool TryParse(string? text, int port, out ServerList list)
    {
        list = new ServerList([]);
        var parts = (text ?? string.Empty).Split([',', ' ', '\t', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0)
        {
            return false;
        }

        foreach (var part in parts)
        {
            if (!NetworkLaunch.TryParseAddress(part, out var host, out var given))
            {
                return false;
            }

            // A bare host, or a bare IPv6 address, names no port of its own.
            var named = part.StartsWith('[') ? part.Contains("]:", StringComparison.Ordinal) : part.Count(c => c == ':') == 1;
            list.named.Add((host, named ? given : port));
        }

        return true;
    }

    /// <summary>Moves on to the next address; past the last, a new round starts at the first, its names resolved again.</summary>
    public void Advance()
    {
        at++;
        if (at >= dialled.Count)
        {
            dialled = [.. named.SelectMany(Resolve)];
            at = 0;
        }
    }

    /// <summary>The addresses a name stands for (its IPv4 ones where it has any); an address stands for itself.</summary>
    private static IEnumerable<(string Host, int Port)> Resolve((string Host, int Port) entry)
    {
        if (IPAddress.TryParse(entry.Host, out _))
        {
            return [entry];
        }

        try
        {
            var addresses = Dns.GetHostAddresses(entry.Host);
            var v4 = addresses.Where(a => a.AddressFamily == AddressFamily.InterNetwork).ToArray();
            var chosen = v4.Length > 0 ? v4 : addresses;
            return chosen.Length == 0 ? [entry] : chosen.Select(a => (a.ToString(), entry.Port)).Distinct().ToArray();
        }
        catch (SocketException)
        {
            return [entry];
        }
    }
}
