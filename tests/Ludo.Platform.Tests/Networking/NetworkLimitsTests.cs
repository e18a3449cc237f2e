using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using LiteNetLib;
using Ludo.Platform.Logging;
using Ludo.Platform.Networking;
using Ludo.Testing.Networking;

namespace Ludo.Platform.Tests.Networking;

/// <summary>What a server does under a crowd: the connection limit, floods of bad messages, and the library's own reports.</summary>
public sealed partial class NetworkLimitsTests
{
    /// <summary>How many events the lines stand for: one for each line as it is, plus the "N more" of each summary.</summary>
    private static int Counted(IEnumerable<string> lines, string first, Regex summary) =>
        lines.Sum(l => l.StartsWith(first, StringComparison.Ordinal) ? 1 : summary.Match(l) is { Success: true } m ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0);

    [GeneratedRegex(@"^refused (\d+) more connections in the last second: the server is full")]
    private static partial Regex MoreRefused();

    [GeneratedRegex(@"^dropped (\d+) more messages from connection")]
    private static partial Regex MoreDropped();

    [GeneratedRegex(@"^network library: (\d+) more lines like ""\[NM\] DataReceived"" in the last second$")]
    private static partial Regex MoreBadDatagrams();

    [Fact]
    public void ABurstOfConnectsGetsNoMoreThanTheLimitAndTheRefusalsAreCountedNotListed()
    {
        const int Crowd = 40;
        using var rig = new NetworkRig(RigNetwork.Udp);
        var (serverHost, server) = rig.AddDevice();
        server.MaxConnections = 4;
        Assert.True(server.StartServer(0));

        // Every request is on its way before the server's next frame reads any of them.
        var crowd = Enumerable.Range(0, Crowd).Select(_ => rig.AddRawClient(server.ServerPort, NetworkSettings.DefaultConnectionKey)).ToList();
        Assert.True(rig.RunUntil(() => crowd.Count(c => c.Ended == DisconnectReason.ConnectionRejected) == Crowd - 4 && crowd.Count(c => c.Peer is not null) == 4));
        List<string> Refusals() => [.. serverHost.LogSink.Lines.Where(l => l.StartsWith("refused", StringComparison.Ordinal))];
        // At least one refusal per refused client: on a slow machine a client may ask again before its answer comes.
        Assert.True(rig.RunUntil(() => Counted(Refusals(), "refused a connection from", MoreRefused()) >= Crowd - 4), string.Join("\n", Refusals()));

        Assert.Equal(4, server.Connections.Count());
        Assert.InRange(Refusals().Count, 2, 10);
    }

    [Fact]
    public void AFloodOfMutatedConnectionRequestsLeavesNoPlaceTakenOnceItsPeersHaveGone()
    {
        using var rig = new NetworkRig(RigNetwork.Udp);
        var (_, server) = rig.AddDevice();
        server.MaxConnections = 4;
        Assert.True(server.StartServer(0));

        // A real client's connection request, caught on a socket of the test's own.
        byte[] request;
        using (var catcher = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            var asker = new NetManager(new EventBasedNetListener());
            asker.Start();
            asker.Connect("127.0.0.1", ((IPEndPoint)catcher.Client.LocalEndPoint!).Port, NetworkSettings.DefaultConnectionKey);
            IPEndPoint? from = null;
            request = catcher.Receive(ref from);
            asker.Stop();
        }

        // Copies of it with a few bytes changed, from many ports, in bursts between the server's frames.
        var random = new Random(5);
        var target = new IPEndPoint(IPAddress.Loopback, server.ServerPort);
        var senders = Enumerable.Range(0, 30).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToList();
        try
        {
            for (var burst = 0; burst < 3000; burst++)
            {
                foreach (var sender in senders)
                {
                    var copy = (byte[])request.Clone();
                    if (random.Next(4) == 0)
                    {
                        copy[0] = (byte)random.Next(0, 20);
                    }

                    for (var changes = random.Next(0, 3); changes > 0; changes--)
                    {
                        copy[random.Next(0, copy.Length)] = (byte)random.Next(256);
                    }

                    sender.Send(copy, copy.Length, target);
                }

                rig.Settle(1);
            }
        }
        finally
        {
            senders.ForEach(s => s.Dispose());
        }

        // The flood's peers say nothing more and time out; then as many real clients as the limit find their places.
        Assert.True(rig.RunUntil(() => !server.Connections.Any()), "the flood's peers never went");
        var clients = Enumerable.Range(0, server.MaxConnections).Select(_ => rig.AddRawClient(server.ServerPort, NetworkSettings.DefaultConnectionKey)).ToList();
        Assert.True(rig.RunUntil(() => clients.All(c => c.Peer is not null || c.Ended is not null)));
        Assert.All(clients, c => Assert.Null(c.Ended));
    }

    [Fact]
    public void AFloodOfBadMessagesIsDroppedAndLoggedAFewLinesASecond()
    {
        const int Flood = 500;
        using var rig = new NetworkRig(RigNetwork.Udp);
        var (serverHost, server) = rig.StartServer();
        var broken = rig.AddRawClient(server.ServerPort, NetworkSettings.DefaultConnectionKey);
        Assert.True(rig.RunUntil(() => broken.Peer is not null && server.Connections.Any()));

        for (var i = 0; i < Flood; i++)
        {
            broken.Send([99, 1, 2]);
        }

        List<string> Drops() => [.. serverHost.LogSink.Lines.Where(l => l.StartsWith("dropped", StringComparison.Ordinal))];
        Assert.True(rig.RunUntil(() => Counted(Drops(), "dropped a message from connection", MoreDropped()) == Flood), string.Join("\n", Drops()));
        Assert.InRange(Drops().Count, 2, 20);
        Assert.Contains("unknown message type 99", Drops()[0], StringComparison.Ordinal);
    }

    [Fact]
    public void WhatTheNetworkLibraryReportsGoesToTheGamesLog()
    {
        using var rig = new NetworkRig(RigNetwork.Udp);
        var (_, first) = rig.StartServer();
        var (secondHost, second) = rig.AddDevice();

        // The port is taken: the library reports its bind failure.
        Assert.False(second.StartServer(first.ServerPort));

        Assert.Contains(secondHost.LogSink.Entries, e => e.Level == LogLevel.Error && e.Line.StartsWith("network library: ", StringComparison.Ordinal) && e.Line.Contains("Bind", StringComparison.Ordinal));
        Assert.DoesNotContain(secondHost.LogSink.Lines, l => l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLibrarysLinesAreLetThroughOnceASecondPerKindAndTheRestCounted()
    {
        var now = 0.0;
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var library = new NetworkLibraryLog();
        library.Add(log, () => now);

        for (var i = 0; i < 1000; i++)
        {
            library.WriteNet(NetLogLevel.Error, "[NM] DataReceived: bad!");
        }

        // One report with other numbers in it is still one kind; another report is a kind of its own.
        library.WriteNet(NetLogLevel.Error, "[MTU] Broken packet. RMTU {0}, EMTU {1}, PSIZE {2}", 0, 0, 508);
        library.WriteNet(NetLogLevel.Error, "[MTU] Broken packet. RMTU {0}, EMTU {1}, PSIZE {2}", 1, 1, 509);
        library.WriteNet(NetLogLevel.Info, "[S] Bound to port 7777\n   at LiteNetLib.NetSocket.Bind()");
        now = 0.9;
        library.Report(log);
        Assert.Equal(
            [(LogLevel.Error, "network library: [NM] DataReceived: bad!"), (LogLevel.Error, "network library: [MTU] Broken packet. RMTU 0, EMTU 0, PSIZE 508"), (LogLevel.Info, "network library: [S] Bound to port 7777")],
            sink.Entries);

        // Once the second has passed, what it held back is said in one line a kind, at the kind's level.
        sink.Clear();
        now = 1.0;
        library.Report(log);
        Assert.Equal(
            [(LogLevel.Error, "network library: 1 more lines like \"[MTU] Broken packet. RMTU\" in the last second"), (LogLevel.Error, "network library: 999 more lines like \"[NM] DataReceived\" in the last second")],
            sink.Entries.Order());

        // A new second lets a line through again; a log that goes is told what was held back for it first.
        sink.Clear();
        now = 1.5;
        library.WriteNet(NetLogLevel.Error, "[NM] DataReceived: bad!");
        library.WriteNet(NetLogLevel.Error, "[NM] DataReceived: bad!");
        library.Remove(log);
        library.WriteNet(NetLogLevel.Error, "[NM] DataReceived: bad!");
        Assert.Equal(["network library: [NM] DataReceived: bad!", "network library: 1 more lines like \"[NM] DataReceived\" in the last second"], sink.Lines);
    }

    [Fact]
    public void AFloodOfJunkDatagramsCostsTheServersLogAFewLinesASecond()
    {
        const int Batches = 10;
        const int Batch = 50;
        using var rig = new NetworkRig(RigNetwork.Udp);
        var (serverHost, server) = rig.StartServer();
        using var sender = new UdpClient(AddressFamily.InterNetwork);
        var port = new IPEndPoint(IPAddress.Loopback, server.ServerPort);
        var started = serverHost.Time;

        // One byte whose packet type the library does not know: every one of them is "bad".
        List<string> Lines() => [.. serverHost.LogSink.Lines.Where(l => l.StartsWith("network library: ", StringComparison.Ordinal) && l.Contains("DataReceived", StringComparison.Ordinal))];
        for (var sent = Batch; sent <= Batches * Batch; sent += Batch)
        {
            // In batches the socket's buffer holds whole, so that none is lost before the library reads it.
            for (var i = 0; i < Batch; i++)
            {
                sender.Send([0x1F], port);
            }

            Assert.True(rig.RunUntil(() => Counted(Lines(), "network library: [NM] DataReceived: bad!", MoreBadDatagrams()) >= sent), string.Join("\n", Lines()));
        }

        // A line and a count of the others for each second that saw junk, at most.
        var seconds = Math.Ceiling(serverHost.Time - started) + 1;
        Assert.InRange(Lines().Count, 2, 2 * seconds);
        Assert.True(server.IsServerActive);
    }
}
