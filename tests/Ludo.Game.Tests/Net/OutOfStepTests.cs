using Ludo.Game.Net;
using Ludo.Game.Net.Lockstep;

namespace Ludo.Game.Tests.Net;

/// <summary>Boards that went apart: the host's own is the reference, and a board that differs is laid out again from it.</summary>
public sealed class OutOfStepTests
{
    [Fact]
    public void ADeviceThatReportsFalseDigestsFirstIsTheOneToldAndTheHonestOnesAreLeftAlone()
    {
        using var rig = new LockstepDevices();
        rig.StartMatch(clients: 2);
        var relay = rig.Host.Match.Relay!;
        var (honest, liar) = (rig.Devices[1], rig.Devices[2]);
        var lied = 0u;

        // The liar reports a false digest for each input as soon as it has it, before any board settles.
        void Lie()
        {
            for (; lied < liar.Match.AppliedSeq; lied++)
            {
                liar.Manager.SendDataToServer(Wire.Digest(lied + 1, 0xBAD));
            }
        }

        Assert.True(rig.RunUntil(() => relay.Issued.Count > 120, play: true, eachRound: Lie), "the match stood still");

        Assert.True(relay.DigestsDisagreed > 0);
        Assert.True(relay.DigestsAgreed > 0);
        Assert.Equal(0, honest.Match.LaidOut);
        Assert.Equal(0, rig.Host.Match.LaidOut);
        Assert.DoesNotContain(honest.Engine.LogSink.Lines, l => l.Contains("out of step", StringComparison.Ordinal));
        Assert.True(liar.Match.LaidOut > 0);

        // The host's lines about it are throttled, a few a second at most.
        var lines = rig.Host.Engine.LogSink.Lines.Count(l => l.Contains("went out of step", StringComparison.Ordinal) || l.Contains("more match messages from", StringComparison.Ordinal));
        Assert.InRange(lines, 1, (rig.Host.Engine.Engine.Clock.RealTime * 2) + 2);
    }

    [Fact]
    public void ABoardForcedOffIsLaidOutFromTheHostsPositionLogsBothAndAgreesFromThatInputOn()
    {
        using var rig = new LockstepDevices();
        rig.StartMatch(clients: 1);
        var relay = rig.Host.Match.Relay!;
        var guest = rig.Devices[1];
        Assert.True(rig.RunUntil(() => relay.Issued.Count > 30 && rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count && NetworkMatch.AwaitsRoll(d.Gm)), play: true));

        // A test's hand moves one of the guest's tokens elsewhere on the guest's board only.
        var off = MatchPosition.Of(guest.Gm, guest.Match.AppliedSeq + 1);
        var tokens = off.Tokens.Select(t => t.ToArray()).ToArray();
        tokens[guest.Match.MyColour][0] = tokens[guest.Match.MyColour][0] == 10 ? 11 : 10;
        guest.Gm.LayOut(off with { Tokens = tokens });
        Assert.NotEqual(MatchDigest.Of(rig.Host.Gm), MatchDigest.Of(guest.Gm));

        Assert.True(rig.RunUntil(() => guest.Match.LaidOut > 0, play: true), "the guest's board was never laid out again");
        Assert.Contains(guest.Engine.LogSink.Lines, l => l.StartsWith("  host:        next=", StringComparison.Ordinal));
        Assert.Contains(guest.Engine.LogSink.Lines, l => l.StartsWith("  this device: next=", StringComparison.Ordinal));
        var from = guest.Match.LaidOutBefore;
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Gm.MatchOver), play: true), "the match never ended");
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count)));
        Assert.Equal(rig.Host.RecordFrom(from), guest.RecordFrom(from));
        Assert.Equal(rig.Host.Gm.Winners, guest.Gm.Winners);
        Assert.InRange(relay.DigestsDisagreed, 1, 3);
    }

    [Fact]
    public void APositionReadsBackAsItWasWrittenAndAnythingElseIsRefused()
    {
        var position = new MatchPosition
        {
            NextSeq = 61,
            Turn = Colours.Red,
            Sixes = 1,
            Tokens = [[12, 56, MatchPosition.InBase, 0], [-1, -1, -1, -1], [56, 56, 56, 56], [3, -1, -1, -1]],
            InPlay = [true, false, true, true],
            Finishers = [Colours.Green],
        };
        position = position with { Turn = Colours.Blue };
        Assert.Equal("next=61 turn=blue sixes=1 yellow=12,56,b,0 red=out green=56,56,56,56 blue=3,b,b,b won=green", position.ToString());
        Assert.True(MatchPosition.TryParse(position.ToString(), out var read));
        Assert.True(read.SameAs(position));
        Assert.Equal(position.Digest(), read.Digest());

        string[] broken =
        [
            "",
            "next=61 turn=blue sixes=1 yellow=12,56,b,0 red=out green=56,56,56,56 blue=3,b,b,b",
            "next=61 turn=red sixes=1 yellow=12,56,b,0 red=out green=56,56,56,56 blue=3,b,b,b won=green",
            "next=61 turn=blue sixes=3 yellow=12,56,b,0 red=out green=56,56,56,56 blue=3,b,b,b won=green",
            "next=61 turn=blue sixes=1 yellow=12,57,b,0 red=out green=56,56,56,56 blue=3,b,b,b won=green",
            "next=61 turn=blue sixes=1 yellow=12,56,b red=out green=56,56,56,56 blue=3,b,b,b won=green",
            "next=61 turn=blue sixes=1 yellow=12,56,b,0 red=out green=56,56,56,56 blue=3,b,b,b won=blue",
            "next=-1 turn=blue sixes=1 yellow=12,56,b,0 red=out green=56,56,56,56 blue=3,b,b,b won=green",
        ];
        Assert.All(broken, line => Assert.False(MatchPosition.TryParse(line, out _), line));
    }
}
