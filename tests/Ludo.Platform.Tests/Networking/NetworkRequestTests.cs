/*
 * Checks that a request made on one device runs on the server's copy of the object, and that
 * requests which break the rules are dropped with a log line. Proper traffic goes through
 * TestHome: ShowDice and HideDice send a named request, and the registered handlers raise Shown
 * and Hidden, so the counts tell which copy acted. Hand-made bytes go through RawClient, which
 * works only over UDP, and RequestBytes builds the well-formed messages among them.
 */
using LiteNetLib.Utils;
using Ludo.Platform.Logging;
using Ludo.Platform.Networking;
using Ludo.Testing.Networking;

namespace Ludo.Platform.Tests.Networking;

/// <summary>Requests between devices: in memory, and over UDP where a bare peer sends what a real client never would.</summary>
public sealed class NetworkRequestTests
{
    [Fact]
    public void ARequestFromTheOwnerRunsOnTheServerCopyOnly()
    {
        using var rig = new NetworkRig(RigNetwork.Memory);
        var (_, server) = rig.StartServer();
        var (_, client) = rig.JoinWithPlayer(server.ServerPort);
        var onClient = client.ClientConnection!.PlayerObject!.GetComponent<TestHome>()!;
        var onServer = Assert.Single(server.Connections).PlayerObject!.GetComponent<TestHome>()!;

        // Two shows and one hide give different totals, so a handler that ran under the wrong name
        // would not end at Shown 2 and Hidden 1.
        Assert.True(onClient.ShowDice());
        Assert.True(onClient.HideDice());
        Assert.True(onClient.ShowDice());

        Assert.True(rig.RunUntil(() => onServer.Shown == 2 && onServer.Hidden == 1));
        Assert.Equal(0, onClient.Shown);
    }

    [Fact]
    public void AHostsOwnClientsRequestRunsOnItsServer()
    {
        using var rig = new NetworkRig(RigNetwork.Memory);
        var (_, host) = rig.AddDevice();
        Assert.True(host.StartHost(0));
        var home = host.ClientConnection!.PlayerObject!.GetComponent<TestHome>()!;

        Assert.True(home.ShowDice());

        // No frame has run since the call: on a host the request reaches the server side within
        // ShowDice itself, and the same object counts it.
        Assert.Equal(1, home.Shown);
    }

    [Fact]
    public void ARequestForAnObjectTheSenderDoesNotOwnIsDroppedWithALogLine()
    {
        using var rig = new NetworkRig(RigNetwork.Udp);
        var (serverHost, server) = rig.StartServer();
        rig.JoinWithPlayer(server.ServerPort);
        var victim = Assert.Single(server.Connections).PlayerObject!.GetComponent<TestHome>()!;
        // The raw client has the right key, so it is let in as a second connection, but it never
        // asks for a player object and so owns nothing.
        var intruder = rig.AddRawClient(server.ServerPort, NetworkSettings.DefaultConnectionKey);
        // Both sides must be ready: Send needs Peer to be set, and the server must already list
        // the sender as a connection.
        Assert.True(rig.RunUntil(() => intruder.Peer is not null && server.Connections.Count() == 2));

        intruder.Send(RequestBytes(victim.NetId, "ShowDice"));

        Assert.True(rig.RunUntil(() => serverHost.LogSink.Lines.Any(l => l.Contains("does not own", StringComparison.Ordinal))));
        Assert.Equal(0, victim.Shown);
    }

    [Fact]
    public void AClientDoesNotSendARequestForAnObjectItDoesNotOwn()
    {
        using var rig = new NetworkRig(RigNetwork.Memory);
        var (_, server) = rig.StartServer();
        var (clientHost, client) = rig.JoinWithPlayer(server.ServerPort);
        var stray = TestDevices.BuildPlayer(clientHost.Scene, null).GetComponent<TestHome>()!;
        // Registering makes the object known to the client's manager without making it owned, so
        // the request is turned down for ownership.
        client.RegisterObject(stray.Object);

        Assert.False(stray.ShowDice());
        Assert.Contains(clientHost.LogSink.Lines, l => l.Contains("does not own it", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case holds a label, the bytes to send and a part of the expected log line. A request is
    /// laid out as in RequestBytes: type, four id bytes, name length, name, two bytes of argument
    /// length, arguments. "cut short" ends inside the id; "name longer than it says" announces 60
    /// bytes and brings one; in "name not text" 0xC3 opens a two-byte UTF-8 sequence that 0x28
    /// cannot finish; "arguments longer than sent" announces 200 bytes and brings one.
    /// </summary>
    public static TheoryData<string, byte[], string> BadMessages => new()
    {
        { "unknown type", [99, 1, 2], "unknown message type 99" },
        { "cut short", [(byte)MessageType.Request, 1, 0], "malformed" },
        { "player request with a body", [(byte)MessageType.AddPlayer, 7], "bad length" },
        { "unknown object", RequestBytes(4242, "ShowDice"), "no object 4242" },
        { "unknown request", RequestBytes(1, "Explode"), "has no such request" },
        { "name longer than it says", [(byte)MessageType.Request, 1, 0, 0, 0, 60, (byte)'S'], "malformed" },
        { "name not text", [(byte)MessageType.Request, 1, 0, 0, 0, 2, 0xC3, 0x28, 0, 0], "malformed" },
        { "arguments longer than sent", [(byte)MessageType.Request, 1, 0, 0, 0, 1, (byte)'S', 200, 0, 1], "malformed" },
        { "bytes after the arguments", [.. RequestBytes(1, "ShowDice"), 9], "malformed" },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void ABadMessageIsDroppedWithALogLineAndTheServerGoesOn(string what, byte[] bytes, string logged)
    {
        using var rig = new NetworkRig(RigNetwork.Udp);
        var (serverHost, server) = rig.StartServer();
        var (_, client) = rig.JoinWithPlayer(server.ServerPort);
        var onServer = Assert.Single(server.Connections).PlayerObject!.GetComponent<TestHome>()!;
        // The cases above address object 1, so the real client's player must have that id;
        // otherwise they would fail for want of an object and not for the reason they test.
        Assert.Equal(1u, onServer.NetId);
        var broken = rig.AddRawClient(server.ServerPort, NetworkSettings.DefaultConnectionKey);
        Assert.True(rig.RunUntil(() => broken.Peer is not null && server.Connections.Count() == 2));

        broken.Send(bytes);

        Assert.True(
            rig.RunUntil(() => serverHost.LogSink.Entries.Any(e => e.Level == LogLevel.Error && e.Line.StartsWith("dropped", StringComparison.Ordinal) && e.Line.Contains(logged, StringComparison.Ordinal))),
            $"no log line for {what}");
        Assert.Equal(0, onServer.Shown);
        // Still one player: the broken peer gained none, not even from the player request with a
        // body.
        Assert.Equal(1, server.NumPlayers);

        // The server still serves its real client.
        Assert.True(client.ClientConnection!.PlayerObject!.GetComponent<TestHome>()!.ShowDice());
        Assert.True(rig.RunUntil(() => onServer.Shown == 1));
    }

    [Fact]
    public void ARequestHandledWhereNoServerRunsIsRefusedWithItsLogLine()
    {
        using var rig = new NetworkRig(RigNetwork.Memory);
        var (_, server) = rig.StartServer();
        var (clientHost, client) = rig.JoinWithPlayer(server.ServerPort);
        var home = client.ClientConnection!.PlayerObject!.GetComponent<TestHome>()!;

        // The handler is called directly on a client's manager, since no server is active there to
        // receive the request as traffic.
        client.HandleRequest(home, "ShowDice", new NetDataReader([]), client.ClientConnection);

        Assert.Equal(0, home.Shown);
        Assert.Contains((LogLevel.Error, "Command ShowDice called on client."), clientHost.LogSink.Entries);
    }

    /// <summary>
    /// Builds a valid request without arguments. For id 1 and "ShowDice" that is 16 bytes: one for
    /// the type, four for the id, one for the name's length, eight letters and two zero bytes for
    /// the argument length.
    /// </summary>
    private static byte[] RequestBytes(uint netId, string name)
    {
        var writer = new ByteWriter().Byte((byte)MessageType.Request).U32(netId);
        // A name over the limit fails the test here, so a message without its whole name is never
        // sent by mistake.
        Assert.True(writer.TryWholeText(name, MessageFormat.MaxNameBytes));
        return writer.U16(0).ToArray();
    }
}
