using System.Net;
using System.Net.Sockets;
using Ludo.Game.Net.Lockstep;

namespace Ludo.Game.Tests.Net;

/// <summary>A server under a flood of malformed and forbidden messages, on 127.0.0.1, while two well-behaved clients play their match.</summary>
public sealed class MatchFuzzTests
{
    private const int RawDatagrams = 40_000;
    private const int JunkMessages = 60_000;

    [Fact]
    public void AFloodOfBadMessagesChangesNothingAndTheMatchPlaysToItsEndInStep()
    {
        using var rig = new LockstepDevices(RigNetwork.Udp);
        rig.StartMatch(clients: 2);
        var random = new Random(7);
        var guest = rig.Devices[1];
        var green = guest.Match.MyColour;

        // A peer that speaks the transport but holds no seat, and a socket that speaks nothing at all.
        var stranger = rig.Add("Stranger");
        stranger.Manager.match = null;
        Assert.True(stranger.Manager.StartClient("127.0.0.1", rig.Port));
        Assert.True(rig.RunUntil(() => stranger.Manager.ClientConnection is { IsConnected: true }));
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var server = new IPEndPoint(IPAddress.Loopback, rig.Port);

        var (raw, junk, forbidden, round) = (0, 0, 0, 0);
        void Flood()
        {
            round++;
            for (var i = 0; i < 200 && raw < RawDatagrams; i++, raw++)
            {
                var bytes = new byte[random.Next(1, 700)];
                random.NextBytes(bytes);
                socket.Send(bytes, bytes.Length, server);
            }

            for (var i = 0; i < 200 && junk < JunkMessages; i++, junk++)
            {
                stranger.Manager.SendDataToServer(Junk(random, green));
            }

            // Now and then the seated guest itself misbehaves: another colour's roll, a token out of
            // range, a roll naming its own face, a digest from the future, a roll out of turn.
            if (round % 8 == 0)
            {
                var seen = guest.Match.AppliedSeq;
                byte[][] bad =
                [
                    Wire.RollRequest(Colours.Yellow, seen),
                    Wire.TapRequest(green, 7, seen),
                    [.. Wire.RollRequest(green, seen), 6],
                    Wire.Digest(1_000_000, 42),
                    [(byte)WireKind.Input, 1, 0, 0, 0, (byte)InputKind.Roll, (byte)green, 6],
                    guest.Gm.WhichHomeAtNow != green ? Wire.RollRequest(green, seen) : [(byte)WireKind.Hello],
                ];
                var message = bad[(round / 8) % bad.Length];
                guest.Manager.SendDataToServer(message);
                forbidden++;
            }
        }

        var players = rig.Devices.Take(3).ToList();
        Assert.True(rig.RunUntil(() => players.All(d => d.Gm.MatchOver) && raw == RawDatagrams && junk == JunkMessages, play: true, eachRound: Flood), "the match or the flood never ended");

        var relay = rig.Host.Match.Relay!;
        Assert.True(raw + junk + forbidden >= 100_000);
        Assert.True(relay.Refusals > 0, "no forbidden input reached the relay's checks");
        Assert.True(rig.RunUntil(() => players.All(d => d.Match.AppliedSeq == relay.Issued.Count)));
        Assert.Equal(0, relay.DigestsDisagreed);
        Assert.All(players, d => Assert.Equal(rig.Host.Record, d.Record));
        Assert.Equal(3, relay.Seats.Seats.Count);
        Assert.All(relay.Issued.Where(i => i.Kind == InputKind.Roll), i => Assert.InRange(i.Face, 1, 6));

        // The log stayed readable: drops are reported at a bounded rate, not one line each.
        Assert.True(rig.Host.Engine.LogSink.Lines.Count(l => l.Contains("dropped", StringComparison.Ordinal)) < 20_000);
    }

    /// <summary>A message of the match's shape gone wrong: random bytes, a known kind cut short or overlong, or a well-formed input the stranger may not send.</summary>
    private static byte[] Junk(Random random, int colour)
    {
        switch (random.Next(4))
        {
            case 0:
                var bytes = new byte[random.Next(1, 300)];
                random.NextBytes(bytes);
                return bytes;
            case 1:
                return [(byte)random.Next(1, 5)];
            case 2:
                var tooLong = new byte[random.Next(4, 64)];
                tooLong[0] = (byte)random.Next(1, 5);
                return tooLong;
            default:
                return random.Next(2) == 0 ? Wire.RollRequest(colour, (uint)random.Next(100)) : Wire.TapRequest(colour, random.Next(4), (uint)random.Next(100));
        }
    }
}
