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
    public void ConnectionsThatNeverSayHelloAreSentAwaySoAPlayerCanStillTakeASeat()
    {
        using var rig = new LockstepDevices();
        var host = rig.StartHost();
        var relay = host.Match.Relay!;
        relay.HelloPatience = InputRelay.HelloSeconds;
        var holders = Enumerable.Range(0, host.Manager.MaxConnections).Select(_ => new KeyHolder(rig.Port)).ToList();
        try
        {
            void PollHolders() => holders.ForEach(h => h.Poll());
            Assert.True(rig.RunUntil(() => holders.All(h => h.Connected), eachRound: PollHolders), "the key-holders never got in");
            Assert.True(rig.RunUntil(() => holders.All(h => h.Ended is not null), eachRound: PollHolders), "the silent connections were never sent away");
            Assert.Contains(host.Engine.LogSink.Lines, l => l.Contains("took no seat within 5 seconds", StringComparison.Ordinal));

            // The rig's frames outrun the sockets: the player's own hello is given all the time it needs.
            relay.HelloPatience = double.MaxValue;
            var player = rig.Join("Ben");
            Assert.Equal(Colours.Green, player.Match.MyColour);
            Assert.Equal(2, relay.Seats.Seats.Count);
        }
        finally
        {
            holders.ForEach(h => h.Dispose());
        }
    }

    [Fact]
    public void APlayerTurnedAwayByAFullHostKeepsItsSeatsSecretAndARefusalSaysTheHostsReason()
    {
        using var rig = new LockstepDevices();
        var host = rig.StartHost();
        var holders = Enumerable.Range(0, host.Manager.MaxConnections).Select(_ => new KeyHolder(rig.Port)).ToList();
        try
        {
            void PollHolders() => holders.ForEach(h => h.Poll());
            Assert.True(rig.RunUntil(() => holders.All(h => h.Connected), eachRound: PollHolders));

            // A player whose program kept a seat's secret for this host knocks while the host is full.
            var returning = rig.Add("Ben");
            var key = NetworkMatch.RejoinKey("127.0.0.1", rig.Port);
            var secret = Convert.ToHexString(new byte[Wire.SecretBytes].Select((_, i) => (byte)(i + 1)).ToArray());
            returning.Engine.Engine.Settings.SetString(key, secret);
            returning.Match.JoinPatience = 10;
            returning.Match.Join("127.0.0.1", rig.Port);
            Assert.True(rig.RunUntil(() => returning.Match.Notice.Length > 0, eachRound: PollHolders));
            Assert.True(returning.Match.Notice == $"The host at 127.0.0.1:{rig.Port} has no room: it is full.", string.Join("\n", returning.Engine.LogSink.Lines.TakeLast(8)));
            Assert.Null(returning.Match.Refusal);
            Assert.Equal(secret, returning.Engine.Engine.Settings.GetString(key));
        }
        finally
        {
            holders.ForEach(h => h.Dispose());
        }

        // A host that answers and refuses is reported as refusing, with its own words.
        for (var i = 1; i <= 3; i++)
        {
            rig.Join($"P{i}");
        }

        var late = rig.Knock("Late");
        Assert.Equal("This host is full.", late.Match.Refusal);
    }
}
