using System.Security.Cryptography;
using Ludo.Game.Net;
using Ludo.Game.Net.Lockstep;
using Ludo.Platform.Networking;

namespace Ludo.Game.Tests.Net;

/// <summary>
/// A player whose connection breaks in the middle of a match: the link between them and the host is
/// cut (every message held back, both ends time out by themselves), and what the player's own
/// device does next is watched: it dials again by itself, gets its seat back and the board as it
/// stands, or hears why not. In memory, and the first of them over real UDP through a relay too.
/// </summary>
public sealed class RejoinTests
{
    /// <summary>The way between the player and the host that a test cuts: a link of the memory network, or a UDP relay on 127.0.0.1.</summary>
    private sealed class Link : IDisposable
    {
        private readonly MemoryLink? memory;
        private readonly CuttableLink? udp;

        public Link(LockstepDevices rig)
        {
            if (rig.Memory is { } network)
            {
                memory = network.Link(rig.Port);
            }
            else
            {
                udp = new CuttableLink(rig.Port);
            }
        }

        public int Port => memory?.Port ?? udp!.Port;

        public void Cut()
        {
            memory?.Cut();
            udp?.Cut();
        }

        public void Mend()
        {
            memory?.Mend();
            udp?.Mend();
        }

        public void Dispose() => udp?.Dispose();
    }

    /// <summary>The host and the others play on while the player is away; the player's device does what it would, with no help.</summary>
    private static bool AwayUntil(LockstepDevices rig, Func<bool> condition) => rig.RunUntil(condition, play: true);

    private static (LockstepDevices Rig, Link Link, LockstepDevices.Device Dropper) MatchWithALink(RigNetwork network = RigNetwork.Memory, int clients = 2, int turnSeconds = 0)
    {
        var rig = new LockstepDevices(network) { TurnSeconds = turnSeconds };
        rig.StartHost();
        var link = new Link(rig);
        for (var i = 1; i < clients; i++)
        {
            rig.Join($"Guest {i}");
        }

        var dropper = rig.Join("Ben", link.Port);

        // The rig's frames run faster than a person waits: the device keeps trying while the test says.
        dropper.Match.ReturnPatience = double.MaxValue;
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.Seats.Count == clients + 1)));
        Assert.True(rig.Host.Match.StartMatch(turnSeconds));
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.Started)), "the match never began everywhere");
        return (rig, link, dropper);
    }

    [Theory]
    [InlineData(RigNetwork.Memory)]
    [InlineData(RigNetwork.Udp)]
    public void APlayerCutOffDialsAgainByItselfTakesItsSeatBackWithTheBoardAsItStandsAndFinishesInStep(RigNetwork network)
    {
        var (rig, link, dropper) = MatchWithALink(network);
        using var _ = rig;
        using var __ = link;
        var relay = rig.Host.Match.Relay!;
        relay.ReturnPatience = double.MaxValue;
        var colour = dropper.Match.MyColour;
        var key = NetworkMatch.RejoinKey("127.0.0.1", link.Port);
        var secret = dropper.Engine.Engine.Settings.GetString(key);
        // Cut when the two colours before Ben's (red, after green and yellow) have their turns to play, so that the match goes on without him for a while.
        Assert.True(AwayUntil(rig, () => relay.Issued.Count > 30 && rig.Host.Gm.WhichHomeAtNow == Colours.Green && NetworkMatch.AwaitsRoll(rig.Host.Gm)
            && rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count)), "the match never got going");
        Assert.Equal(Colours.Red, colour);

        link.Cut();
        Assert.True(AwayUntil(rig, () => relay.Seats.OfColour(colour)!.Connection is null && dropper.Match.Notice.Contains("rejoining", StringComparison.Ordinal)), "the break was never noticed on both ends");
        var others = rig.Devices.Where(d => d != dropper).ToList();
        var droppedAt = dropper.Match.AppliedSeq;
        Assert.True(AwayUntil(rig, () => others.All(d => d.Match.News.Any(n => n.StartsWith("Ben lost the connection: the seat waits", StringComparison.Ordinal)))), "the others were never told");

        // While cut the device keeps dialling, each time afresh.
        Assert.True(AwayUntil(rig, () => dropper.Engine.LogSink.Lines.Count(l => l.StartsWith("dialling 127.0.0.1:", StringComparison.Ordinal)) >= 3), "the device did not dial again and again");
        Assert.Equal(secret, dropper.Engine.Engine.Settings.GetString(key));

        link.Mend();
        rig.KeepRealTime = true;
        Assert.True(AwayUntil(rig, () => relay.Seats.OfColour(colour)!.Connection is not null && dropper.Match.LaidOut > 0), "the device never came back into its seat");
        rig.KeepRealTime = false;
        Assert.Equal(colour, dropper.Match.MyColour);
        Assert.Empty(dropper.Match.Notice);
        Assert.True(AwayUntil(rig, () => others.All(d => d.Match.News.Contains("Ben is back"))));

        Assert.True(AwayUntil(rig, () => rig.Devices.All(d => d.Gm.MatchOver)), "the match never ended everywhere");
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count)));
        Assert.DoesNotContain(relay.Issued, i => i.Kind == InputKind.Leave);
        Assert.Equal(0, relay.DigestsDisagreed);
        var from = dropper.Match.LaidOutBefore;
        Assert.All(rig.Devices, d => Assert.Equal(rig.Host.RecordFrom(from), d.RecordFrom(from)));
        Assert.All(rig.Devices, d => Assert.Equal(rig.Host.Gm.Winners, d.Gm.Winners));

        // It caught up at once: nothing it missed was played out on its board.
        Assert.True(from > droppedAt + 1, "nothing happened while the player was away");
        Assert.Equal(dropper.RecordFrom(droppedAt + 1), dropper.RecordFrom(from));
        Assert.DoesNotContain(rig.Devices.SelectMany(d => d.Engine.LogSink.Lines), l => l.Contains(secret, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void ASeatAwayTooLongIsPlayedByTheClockThenGivenUpAndItsPlayerIsToldAndForgetsTheSecret()
    {
        var (rig, link, dropper) = MatchWithALink(turnSeconds: 10);
        using var _ = rig;
        using var __ = link;
        var relay = rig.Host.Match.Relay!;
        relay.ReturnPatience = 60;
        var colour = dropper.Match.MyColour;
        var key = NetworkMatch.RejoinKey("127.0.0.1", link.Port);
        Assert.True(AwayUntil(rig, () => relay.Issued.Count > 10));

        link.Cut();
        var others = rig.Devices.Where(d => d != dropper).ToList();
        Assert.True(AwayUntil(rig, () => relay.Issued.Any(i => i.Kind == InputKind.Leave)), "the seat was never given up");
        var leave = relay.Issued.Single(i => i.Kind == InputKind.Leave);
        Assert.Equal(colour, leave.Colour);
        Assert.True(AwayUntil(rig, () => others.All(d => d.Match.News.Contains("Ben's seat was given up"))), "the others were never told");

        // The clock played the away seat's turns until it was given up; nothing of it comes after.
        Assert.Contains(relay.Issued, i => i.Colour == colour && i.ByClock && i.Seq < leave.Seq);
        Assert.DoesNotContain(relay.Issued, i => i.Colour == colour && i.Seq > leave.Seq);

        link.Mend();
        rig.KeepRealTime = true;
        Assert.True(AwayUntil(rig, () => dropper.Match.Notice.Length > 0 && !dropper.Match.Notice.Contains("rejoining", StringComparison.Ordinal)));
        rig.KeepRealTime = false;
        Assert.Equal(InputRelay.SeatGivenUp, dropper.Match.Notice);
        Assert.Equal(InputRelay.SeatGivenUp, dropper.Match.Refusal);
        Assert.False(dropper.Engine.Engine.Settings.HasKey(key));
        Assert.True(dropper.Match.Ended);
        Assert.False(dropper.Manager.IsClientActive);
        Assert.True(AwayUntil(rig, () => others.All(d => d.Gm.MatchOver)), "the others never finished");
        Assert.Equal(others[0].Record, others[1].Record);
        Assert.Equal(others[0].Gm.Winners, others[1].Gm.Winners);
    }

    [Fact]
    public void AHostStartedAgainOnItsPortTellsAReturningPlayerTheMatchIsNoLongerHosted()
    {
        var (rig, link, dropper) = MatchWithALink(clients: 1);
        using var _ = rig;
        using var __ = link;
        var port = rig.Port;
        var key = NetworkMatch.RejoinKey("127.0.0.1", link.Port);
        Assert.True(AwayUntil(rig, () => rig.Host.Match.Relay!.Issued.Count > 10));

        // The host's program is killed: nothing more comes from it, and a new one is started on its port.
        link.Cut();
        rig.Host.Manager.StopHost();
        rig.Host.Stopped = true;
        Assert.True(rig.RunUntil(() => dropper.Match.Notice.Contains("rejoining", StringComparison.Ordinal)));
        var again = rig.StartHost("Host again", port: port);
        Assert.True(dropper.Engine.Engine.Settings.HasKey(key));

        link.Mend();
        Assert.True(rig.RunUntil(() => dropper.Match.Refusal is not null), "the returning player was never answered");
        Assert.Equal(InputRelay.NoLongerHosted, dropper.Match.Notice);
        Assert.False(dropper.Engine.Engine.Settings.HasKey(key));
        Assert.True(dropper.Match.Ended);
        Assert.True(rig.RunUntil(() => !dropper.Manager.IsClientActive));
        Assert.Single(again.Match.Relay!.Seats.Seats);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheSeatsOwnSecretTakesItBackAndARestartedProgramComesBackFromItsSettings(bool restarted)
    {
        var (rig, link, dropper) = MatchWithALink();
        using var _ = rig;
        using var __ = link;
        var relay = rig.Host.Match.Relay!;
        relay.ReturnPatience = double.MaxValue;
        Assert.True(AwayUntil(rig, () => relay.Issued.Count > 20));
        link.Cut();
        dropper.Stopped = true;
        Assert.True(AwayUntil(rig, () => relay.Seats.OfColour(Colours.Red)!.Connection is null), "the host never saw the player go");

        // Someone else under the away player's name, with no secret or a wrong one, does not get the seat.
        var key = NetworkMatch.RejoinKey("127.0.0.1", rig.Port);
        var kept = dropper.Engine.Engine.Settings.GetString(NetworkMatch.RejoinKey("127.0.0.1", link.Port));
        Assert.Equal(Wire.SecretBytes * 2, kept.Length);
        foreach (var secret in new[] { null, Convert.ToHexString(new byte[Wire.SecretBytes]), Convert.ToHexString(RandomNumberGenerator.GetBytes(Wire.SecretBytes)) })
        {
            var impostor = rig.Add(dropper.Name);
            if (secret is not null)
            {
                impostor.Engine.Engine.Settings.SetString(key, secret);
            }

            impostor.Match.Join("127.0.0.1", rig.Port);
            Assert.True(rig.RunUntil(() => impostor.Match.Notice.Length > 0, play: true));
            Assert.Contains("kept for its own player", impostor.Match.Refusal, StringComparison.Ordinal);
            Assert.False(impostor.Match.Seated);
            Assert.Null(relay.Seats.OfColour(Colours.Red)!.Connection);

            // A refusal that leaves the seat where it is forgets no secret.
            Assert.Equal(secret ?? string.Empty, impostor.Engine.Engine.Settings.GetString(key));
            impostor.Stopped = true;
        }

        var comeback = dropper;
        if (restarted)
        {
            // A new run of the program finds the secret in its settings file and comes back from the start.
            comeback = rig.Add(dropper.Name);
            comeback.Engine.Engine.Settings.SetString(key, kept);
            comeback.Match.Join("127.0.0.1", rig.Port);
        }
        else
        {
            dropper.Stopped = false;
            link.Mend();
        }

        var players = rig.Devices.Take(2).Append(comeback).ToList();
        Assert.True(rig.RunUntil(() => comeback.Match.LaidOut > 0, play: true), "the comeback never took the board");
        Assert.True(rig.RunUntil(() => players.All(d => d.Gm.MatchOver), play: true), "the match never ended everywhere");
        Assert.True(rig.RunUntil(() => players.All(d => d.Match.AppliedSeq == relay.Issued.Count)));
        Assert.DoesNotContain(relay.Issued, i => i.Kind == InputKind.Leave);
        Assert.Equal(0, relay.DigestsDisagreed);
        var from = comeback.Match.LaidOutBefore;
        Assert.All(players, d => Assert.Equal(rig.Host.RecordFrom(from), d.RecordFrom(from)));
        Assert.Equal(Colours.Red, comeback.Match.MyColour);
    }
}
