/*
 * Runs servers, clients and hosts as separate headless devices inside one test process and checks
 * the hooks, player objects and connection lists they end up with. A test builds its own
 * NetworkRig, adds devices through the extension methods in TestDevices, and steps them together
 * until a condition holds, since what one device sends reaches another only as frames run. The
 * server has to start first, because clients join on the port it reports. RecordingManager
 * collects hook calls as text, so a test can compare their order and content in one go.
 */
using Ludo.Platform.Logging;
using Ludo.Platform.Networking;
using Ludo.Testing.Networking;

namespace Ludo.Platform.Tests.Networking;

/// <summary>The manager's hooks and player objects, the same on the in-memory transport as on UDP.</summary>
public sealed class NetworkManagerTests
{
    /// <summary>
    /// The theories below take their cases from this list, so each runs once in memory and once
    /// over UDP and must give the same result on both.
    /// </summary>
    public static TheoryData<RigNetwork> Networks => [RigNetwork.Memory, RigNetwork.Udp];

    [Theory]
    [MemberData(nameof(Networks))]
    public void StartingTheServerRunsTheStartHookWithTheServerActive(RigNetwork network)
    {
        using var rig = new NetworkRig(network);
        var (_, manager) = rig.AddDevice();
        Assert.False(manager.IsServerActive);

        Assert.True(manager.StartServer(0));

        // The hook's own text holds the flag as it was when the hook ran, so this also proves that
        // the server became active before the hook and not after it.
        Assert.Equal(["start server active=True"], manager.Hooks);
        Assert.True(manager.IsServerActive);
        // In memory exactly one server must be listed. Over UDP both sides come to 0, also when
        // rig.Memory is null, so a manager that used the wrong transport would be noticed.
        Assert.Equal(network == RigNetwork.Memory ? 1 : 0, rig.Memory?.ServerCount ?? 0);
        // Port 0 was asked for, so a nonzero value means the manager reports the port it really
        // got. Other tests pass that value to their clients.
        Assert.NotEqual(0, manager.ServerPort);
        Assert.Equal(0, manager.NumPlayers);

        manager.StopServer();
        Assert.False(manager.IsServerActive);
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void EachClientThatConnectsGetsItsOwnPlayerObject(RigNetwork network)
    {
        using var rig = new NetworkRig(network);
        var (_, server) = rig.StartServer();

        var (_, first) = rig.JoinWithPlayer(server.ServerPort);
        // Waiting for the first player before the second client joins settles the order, so that
        // connections[0] belongs to first and connections[1] to second in the comparisons below.
        Assert.True(rig.RunUntil(() => server.NumPlayers == 1));
        var (_, second) = rig.JoinWithPlayer(server.ServerPort);
        Assert.True(rig.RunUntil(() => server.NumPlayers == 2));

        var connections = server.Connections.ToArray();
        Assert.Equal(2, connections.Length);
        Assert.Equal(
            ["start server active=True", $"server connect {connections[0].Id}", $"add player {connections[0].Id} players=1", $"server connect {connections[1].Id}", $"add player {connections[1].Id} players=2"],
            server.Hooks);
        Assert.Equal(["client connect"], first.Hooks);
        Assert.Equal(["client connect"], second.Hooks);

        // Each client's copy carries the object id of its server object and is owned by that client alone.
        var clients = new[] { first, second };
        for (var i = 0; i < 2; i++)
        {
            var onServer = connections[i].PlayerObject!.GetComponent<TestHome>()!;
            var onClient = clients[i].ClientConnection!.PlayerObject!.GetComponent<TestHome>()!;
            Assert.Same(connections[i], onServer.Owner);
            Assert.Equal(onServer.NetId, onClient.NetId);
            Assert.True(onClient.IsOwned);
        }

        Assert.NotEqual(connections[0].PlayerObject, connections[1].PlayerObject);
        Assert.False(first.IsServerActive);
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void AConnectionKeepsItsFirstPlayerObjectAndASecondIsRefusedWithALogLine(RigNetwork network)
    {
        using var rig = new NetworkRig(network);
        var (serverHost, server) = rig.StartServer();
        rig.JoinWithPlayer(server.ServerPort);
        var connection = Assert.Single(server.Connections);
        var first = connection.PlayerObject;

        // The extra object is built in the server's own scene like a regular player, so the
        // connection's existing player object is what stands in its way.
        var extra = TestDevices.BuildPlayer(serverHost.Scene, null);
        Assert.False(server.AddPlayerForConnection(connection, extra));

        Assert.Same(first, connection.PlayerObject);
        Assert.Equal(1, server.NumPlayers);
        // The refused object still has net id 0, so the refusal came before it was given an id.
        Assert.Equal(0u, extra.GetComponent<TestHome>()!.NetId);
        Assert.Contains(serverHost.LogSink.Entries, e => e.Level == LogLevel.Info && e.Line.Contains("already has a player object", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void AHostGivesItsOwnClientAPlayerObjectAndTakesOtherClients(RigNetwork network)
    {
        using var rig = new NetworkRig(network);
        var (_, host) = rig.AddDevice();
        Assert.True(host.StartHost(0));

        Assert.True(host.IsServerActive);
        // No frames are run between StartHost and these checks: the host's own client must be
        // connected and hold its player object by the time the call returns.
        Assert.Equal(1, host.NumPlayers);
        var local = host.ClientConnection!;
        Assert.True(local.IsLocal);
        Assert.True(local.PlayerObject!.GetComponent<TestHome>()!.IsOwned);

        rig.JoinWithPlayer(host.ServerPort);
        Assert.True(rig.RunUntil(() => host.NumPlayers == 2));
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void AClientThatLeavesTakesItsPlayerObjectWithItOnTheServer(RigNetwork network)
    {
        using var rig = new NetworkRig(network);
        var (_, server) = rig.StartServer();
        var (_, client) = rig.JoinWithPlayer(server.ServerPort);
        // The player is fetched before the client leaves, because the connection that leads to it
        // is gone from the server's list afterwards.
        var player = Assert.Single(server.Connections).PlayerObject!;

        client.StopClient();

        Assert.True(rig.RunUntil(() => player.IsDestroyed));
        Assert.Empty(server.Connections);
        Assert.Equal(0, server.NumPlayers);
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void APeerWithTheWrongKeyIsRefused(RigNetwork network)
    {
        using var rig = new NetworkRig(network);
        var (serverHost, server) = rig.StartServer();
        var (_, stranger) = rig.AddDevice();
        stranger.ConnectionKey = "another-game";

        // StartClient answers true even with the wrong key, since it only begins the attempt; the
        // refusal comes later, from the server.
        Assert.True(stranger.StartClient("127.0.0.1", server.ServerPort));

        Assert.True(rig.RunUntil(() => serverHost.LogSink.Lines.Any(l => l.Contains("wrong connection key", StringComparison.Ordinal))));
        // The checks below are for things that must not happen, so a few more frames run first to
        // let a late connection or hook show itself.
        rig.Settle();
        Assert.Empty(server.Connections);
        Assert.Null(stranger.ClientConnection);
        Assert.Empty(stranger.Hooks);
    }
}
