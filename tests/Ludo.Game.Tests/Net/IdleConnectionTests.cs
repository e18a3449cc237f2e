using LiteNetLib;
using Ludo.Game.Net;
using Ludo.Game.Net.Lockstep;
using Ludo.Platform.Networking;

namespace Ludo.Game.Tests.Net;

/// <summary>Connections that hold a place at the host and never say who they are, and a player who is turned away meanwhile.</summary>
public sealed class IdleConnectionTests
{
    /// <summary>A bare LiteNetLib peer with the game's key that never says hello.</summary>
    private sealed class KeyHolder : IDisposable
    {
        private readonly NetManager manager;

        public KeyHolder(int port)
        {
            var listener = new EventBasedNetListener();
            listener.PeerConnectedEvent += _ => Connected = true;
            listener.PeerDisconnectedEvent += (_, info) => Ended = info.Reason;
            manager = new NetManager(listener) { AutoRecycle = true };
            manager.Start();
            manager.Connect("127.0.0.1", port, NetworkSettings.ConnectionKey);
        }

        public bool Connected { get; private set; }

        public DisconnectReason? Ended { get; private set; }

        public void Poll() => manager.PollEvents();

        public void Dispose() => manager.Stop();
    }

    [Fact]
    public void ConnectionsThatNeverSayHelloMakeRoomForAPlayerAndAreSentAwayAfterFiveSeconds()
    {
        using var rig = new LockstepDevices(RigNetwork.Udp);
        var host = rig.StartHost();
        var relay = host.Match.Relay!;
        var holders = Enumerable.Range(0, host.Manager.MaxConnections).Select(_ => new KeyHolder(rig.Port)).ToList();
        try
        {
            void PollHolders() => holders.ForEach(h => h.Poll());
            Assert.True(rig.RunUntil(() => holders.All(h => h.Connected), eachRound: PollHolders), "the key-holders never got in");

            // The host is full of them, and a player still gets in: one of them makes room.
            var player = rig.Knock("Ben");
            Assert.True(player.Match.Seated, player.Match.Notice);
            Assert.Equal(Colours.Green, player.Match.MyColour);
            Assert.True(rig.RunUntil(() => holders.Any(h => h.Ended is not null), eachRound: PollHolders));
            Assert.Single(holders, h => h.Ended is not null);

            // The others are sent away once they have held their places for five seconds without a word.
            relay.HelloPatience = InputRelay.HelloSeconds;
            Assert.True(rig.RunUntil(() => holders.All(h => h.Ended is not null), eachRound: PollHolders), "the silent connections were never sent away");
            Assert.Contains(host.Engine.LogSink.Lines, l => l.Contains("took no seat within 5 seconds", StringComparison.Ordinal));
            Assert.Equal(2, relay.Seats.Seats.Count);
            Assert.True(player.Manager.ClientConnection!.IsConnected);
        }
        finally
        {
            holders.ForEach(h => h.Dispose());
        }
    }

    [Fact]
    public void AJoinTurnedAwayKeepsItsSeatsSecretAndARefusalSaysTheHostsReason()
    {
        using var rig = new LockstepDevices(RigNetwork.Udp);
        rig.StartHost();
        for (var i = 1; i <= 3; i++)
        {
            rig.Join($"P{i}");
        }

        // A player whose program kept a seat's secret for this host knocks at a lobby with no seat left.
        var key = NetworkMatch.RejoinKey("127.0.0.1", rig.Port);
        var secret = Convert.ToHexString([.. Enumerable.Range(1, Wire.SecretBytes).Select(i => (byte)i)]);
        var late = rig.Add("Late");
        late.Engine.Engine.Settings.SetString(key, secret);
        late.Match.Join("127.0.0.1", rig.Port);
        Assert.True(rig.RunUntil(() => late.Match.Notice.Length > 0));
        Assert.Equal("This host is full.", late.Match.Refusal);
        Assert.Equal("This host is full.", late.Match.Notice);
        Assert.Equal(secret, late.Engine.Engine.Settings.GetString(key));

        // Nobody answering is not a refusal, and forgets nothing either.
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var closedPort = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        probe.Close();
        var lost = rig.Add("Lost");
        var lostKey = NetworkMatch.RejoinKey("127.0.0.1", closedPort);
        lost.Engine.Engine.Settings.SetString(lostKey, secret);
        lost.Match.JoinPatience = 10;
        lost.Match.Join("127.0.0.1", closedPort);
        Assert.True(rig.RunUntil(() => lost.Match.Notice.Length > 0));
        Assert.StartsWith("Could not reach a host", lost.Match.Notice, StringComparison.Ordinal);
        Assert.Null(lost.Match.Refusal);
        Assert.Equal(secret, lost.Engine.Engine.Settings.GetString(lostKey));
    }
}
