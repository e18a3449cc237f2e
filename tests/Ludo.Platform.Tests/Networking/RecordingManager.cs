/*
 * Keeps a text log of network hooks in the order they were noted, so a test can compare a whole
 * sequence; the server hooks log after the base handling, so the state they print is what that
 * handling left.
 */
using Ludo.Platform.Networking;

namespace Ludo.Platform.Tests.Networking;

/// <summary>A network manager that notes each hook it runs, then runs the default handling.</summary>
public sealed class RecordingManager : NetworkManager
{
    private readonly List<string> hooks = [];

    public IReadOnlyList<string> Hooks => hooks;

    public override void OnStartServer()
    {
        base.OnStartServer();
        hooks.Add($"start server active={IsServerActive}");
    }

    public override void OnServerConnect(NetworkConnection connection)
    {
        base.OnServerConnect(connection);
        hooks.Add($"server connect {connection.Id}");
    }

    public override void OnServerAddPlayer(NetworkConnection connection)
    {
        base.OnServerAddPlayer(connection);
        hooks.Add($"add player {connection.Id} players={NumPlayers}");
    }

    public override void OnClientConnect(NetworkConnection connection)
    {
        // Logged before the base call, so entries made during the default handling come after this
        // one.
        hooks.Add("client connect");
        base.OnClientConnect(connection);
    }
}
