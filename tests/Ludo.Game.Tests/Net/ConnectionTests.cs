/*
 * Checks the networked scene's connection manager and the requests by which a home base shows or
 * hides its die. NetworkRig runs a server and its clients as separate engines, and a test compares
 * their copies of one seat: the client's, reached through ClientConnection, and the server's,
 * reached through Connections. Requests need the engines to run before they take effect, so the
 * tests wait with RunUntil or Settle before they judge. Log lines are part of the behaviour
 * checked, and the log is cleared first where the exact lines matter.
 */
using LiteNetLib.Utils;
using Ludo.Game.Net.Twins;
using Ludo.Platform.Hosting;
using Ludo.Platform.Logging;
using Ludo.Platform.Networking;

namespace Ludo.Game.Tests.Net;

/// <summary>The networked scene's connection manager and home-base requests, between engines in memory (and once over UDP on 127.0.0.1).</summary>
public sealed class ConnectionTests
{
    private static YellowHomeMul Seat(SceneObject player) => player.GetComponent<YellowHomeMul>()!;

    private static bool DieShown(LudoHomes home) => home.rollingDice!.Object.ActiveSelf;

    private static List<string> Errors(HeadlessHost host) => [.. host.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Line)];

    [Theory]
    [InlineData(RigNetwork.Memory)]
    [InlineData(RigNetwork.Udp)]
    public void EachConnectionGetsTheYellowSeatAndOnlyTheFirstMakesAGreenHomeOnTheServer(RigNetwork network)
    {
        using var devices = new NetworkRig(network);
        var server = devices.StartNetworkedServer();
        Assert.Contains("onstartserver called", server.Host.LogSink.Lines);
        // The scene has a green home of its own, so the checks compare with this count and not
        // with zero. The clients load the same scene, so the number serves for them too.
        var greenHomesBefore = server.Host.Scene.FindAll<GreenHomeMul>(includeInactive: true).Count;

        var first = devices.JoinNetworked(server.Manager.ServerPort);
        Assert.Contains("client connected", first.Host.LogSink.Lines);
        Assert.True(devices.RunUntil(() => server.Host.LogSink.Contains("numPlayer 1")));
        Assert.Contains("Calling the OnserverAddPlayer ping pong 1", server.Host.LogSink.Lines);
        Assert.NotNull(first.Manager.ClientConnection!.PlayerObject!.GetComponent<YellowHomeMul>());
        Assert.Equal(greenHomesBefore + 1, server.Host.Scene.FindAll<GreenHomeMul>(includeInactive: true).Count);
        // The added green home exists on the server alone; the client's count does not change.
        Assert.Equal(greenHomesBefore, first.Host.Scene.FindAll<GreenHomeMul>(includeInactive: true).Count);

        var second = devices.JoinNetworked(server.Manager.ServerPort);
        // Waits until the server has dealt with the second player. Checked earlier, an unchanged
        // count of green homes would prove nothing.
        Assert.True(devices.RunUntil(() => server.Host.LogSink.Contains("numPlayer 2")));
        Assert.Contains("Calling the OnserverAddPlayer ping pong 2", server.Host.LogSink.Lines);
        Assert.NotNull(second.Manager.ClientConnection!.PlayerObject!.GetComponent<YellowHomeMul>());
        Assert.Equal(greenHomesBefore + 1, server.Host.Scene.FindAll<GreenHomeMul>(includeInactive: true).Count);
        Assert.All(server.Manager.Connections, c => Assert.NotNull(c.PlayerObject!.GetComponent<YellowHomeMul>()));
    }

    [Fact]
    public void ShowAndHideDiceFromTheOwningClientActOnTheServersCopyOnly()
    {
        using var devices = new NetworkRig(RigNetwork.Memory);
        var server = devices.StartNetworkedServer();
        var client = devices.JoinNetworked(server.Manager.ServerPort);
        var mine = Seat(client.Manager.ClientConnection!.PlayerObject!);
        var onServer = Seat(server.Manager.Connections.Single().PlayerObject!);
        Assert.False(DieShown(onServer));

        mine.ShowDice();
        Assert.True(devices.RunUntil(() => DieShown(onServer)), "the server never showed the die");
        // The request changes the server's copy and nothing comes back, so the die on the client
        // that asked stays hidden.
        Assert.False(DieShown(mine));

        mine.HideDice();
        Assert.True(devices.RunUntil(() => !DieShown(onServer)), "the server never hid the die");

        // A die that a hide made inactive is found again by the next show.
        mine.ShowDice();
        Assert.True(devices.RunUntil(() => DieShown(onServer)), "the hidden die was not found again");
        Assert.DoesNotContain(Errors(server.Host), l => l.Contains("Dice", StringComparison.Ordinal));
    }

    [Fact]
    public void ARequestFromAClientThatDoesNotOwnTheBaseIsRefused()
    {
        using var devices = new NetworkRig(RigNetwork.Memory);
        var server = devices.StartNetworkedServer();
        var owner = devices.JoinNetworked(server.Manager.ServerPort);
        var other = devices.JoinNetworked(server.Manager.ServerPort);
        var ownersSeat = Seat(owner.Manager.ClientConnection!.PlayerObject!);
        // The copies of a seat on the two sides share a NetId. Matching by it avoids relying on
        // the order of the server's connections.
        var onServer = server.Manager.Connections.Select(c => Seat(c.PlayerObject!)).Single(s => s.NetId == ownersSeat.NetId);
        var otherOnServer = server.Manager.Connections.Single(c => c.PlayerObject!.GetComponent<YellowHomeMul>()!.NetId != ownersSeat.NetId);

        // What the server does with a request for the owner's base that arrives from the other client.
        server.Manager.HandleRequest(onServer, LudoHomesMul.ShowDiceRequest, new NetDataReader([]), otherOnServer);

        Assert.False(DieShown(onServer));
        Assert.Contains(Errors(server.Host), l => l.Contains("does not own", StringComparison.Ordinal));

        // The other client cannot even send one for a base it does not own: the board's own yellow base.
        var boardBase = other.Host.Scene.FindAll<YellowHomeMul>().First(h => h.Object.Parent?.Name == "Board");
        // Drops earlier lines, so that the single error expected below can only come from this
        // call.
        other.Host.LogSink.Clear();
        boardBase.ShowDice();
        // Gives anything that was sent time to arrive before the die is checked as still hidden.
        devices.Settle();
        Assert.Single(Errors(other.Host));
        Assert.False(DieShown(onServer));
    }

    [Fact]
    public void ARequestHandledOnADeviceWithNoServerIsRefusedWithItsLogLine()
    {
        using var devices = new NetworkRig(RigNetwork.Memory);
        var server = devices.StartNetworkedServer();
        var client = devices.JoinNetworked(server.Manager.ServerPort);
        var mine = Seat(client.Manager.ClientConnection!.PlayerObject!);
        client.Host.LogSink.Clear();

        // The client handles a request for its own base over its own connection, so ownership is
        // in order and the missing server is the only ground for refusal.
        client.Manager.HandleRequest(mine, LudoHomesMul.ShowDiceRequest, new NetDataReader([]), client.Manager.ClientConnection!);

        Assert.Equal(["Command ShowDice called on client."], Errors(client.Host));
        Assert.False(DieShown(mine));
    }

    [Fact]
    public void GreensHideDiceHidesItsDieOnThisDeviceWithoutANetwork()
    {
        var host = GameHost.Start(LudoGame.NetworkedScene);
        var green = host.Scene.FindFirst<GreenHomeMul>()!;
        Assert.True(DieShown(green));
        host.LogSink.Clear();

        // Yellow's HideDice goes to the server as a request; green's acts directly on the local
        // die, so one engine with no connection is enough.
        green.HideDice();

        Assert.False(DieShown(green));
        Assert.Equal(["get called greenHomeMul"], host.LogSink.Lines);
        // Hiding the die must not have started a client either.
        Assert.False(host.Scene.FindFirst<MyNetworkManager>()!.IsClientActive);
    }
}
