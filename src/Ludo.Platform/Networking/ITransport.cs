namespace Ludo.Platform.Networking;

/// <summary>
/// The sockets under a network manager, or what stands in for them: a server, a client, or both. Its
/// events reach the manager's <see cref="ITransportEvents"/> only inside <see cref="Poll"/>, on the
/// engine thread. <see cref="UdpTransport"/> is the real one.
/// </summary>
internal interface ITransport
{
    bool ServerRunning { get; }

    bool ClientRunning { get; }

    /// <summary>The port the server listens on; 0 when no server runs.</summary>
    int ServerPort { get; }

    /// <summary>Starts listening on <paramref name="bindAddress"/>:<paramref name="port"/> (0: any free port); false (and a log line) when it cannot.</summary>
    bool StartServer(int port, string bindAddress);

    /// <summary>
    /// Starts a client that connects to <paramref name="host"/>:<paramref name="port"/> with
    /// <paramref name="key"/>, giving up after about <paramref name="connectSeconds"/> with no answer;
    /// false (and a log line) when it cannot start.
    /// </summary>
    bool StartClient(string host, int port, string key, double connectSeconds);

    void StopServer();

    void StopClient();

    /// <summary>Delivers what has arrived since the last call; a client whose link ended is stopped once the poll is over.</summary>
    void Poll();

    /// <summary>Sends what was queued this frame now.</summary>
    void Flush();
}
