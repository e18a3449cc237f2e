namespace Ludo.Platform.Networking;

/// <summary>
/// A network inside one process, for tests: the network managers of engines that have this among
/// their services (<see cref="ServiceRegistry"/>) reach one another through it instead of through
/// sockets. A server listens on a port of its own here; a client dials it by that port (any host
/// name), and what either end sends arrives, whole and in order, at the other's next frame.
/// Things to know: nothing is lost, late or timed out unless a test cuts a <see cref="MemoryLink"/>,
/// so a test on it is as deterministic as its engines' clocks; there is no discovery.
/// </summary>
public sealed class MemoryNetwork
{
    /// <summary>The first port given to a server that asks for any free one.</summary>
    public const int FirstFreePort = 50000;

    /// <summary>How long an end of a cut link hears nothing before it gives the link up, in seconds of its own clock (as UDP's peers do).</summary>
    public const double TimeoutSeconds = 5;

    private readonly Dictionary<int, MemoryTransport> servers = [];
    private readonly Dictionary<int, MemoryLink> links = [];
    private int nextPort = FirstFreePort;

    /// <summary>How many servers listen on this network now.</summary>
    public int ServerCount => servers.Count;

    /// <summary>A link a client may dial instead of the server on <paramref name="hostPort"/>, which the test can cut and mend.</summary>
    public MemoryLink Link(int hostPort)
    {
        var link = new MemoryLink(FreePort(), hostPort);
        links[link.Port] = link;
        return link;
    }

    internal int Listen(MemoryTransport server, int port)
    {
        if (port == 0)
        {
            port = FreePort();
        }

        return !links.ContainsKey(port) && servers.TryAdd(port, server) ? port : 0;
    }

    internal void StopListening(int port) => servers.Remove(port);

    /// <summary>The server a dial to <paramref name="port"/> reaches, and the link it goes through (none for a direct dial).</summary>
    internal (MemoryTransport? Server, MemoryLink? Via) Route(int port) =>
        links.TryGetValue(port, out var link) ? (servers.GetValueOrDefault(link.HostPort), link) : (servers.GetValueOrDefault(port), null);

    private int FreePort()
    {
        while (servers.ContainsKey(nextPort) || links.ContainsKey(nextPort))
        {
            nextPort++;
        }

        return nextPort++;
    }
}
