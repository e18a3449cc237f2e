using Ludo.Game.Net;
using Ludo.Game.Net.Lockstep;

namespace Ludo.Game.Tests.Net;

/// <summary>Boards that went apart: the host's own is the reference, and a board that differs is laid out again from it.</summary>
public sealed class OutOfStepTests
{
    [Fact]
    public void ADeviceThatReportsFalseDigestsFirstIsTheOneToldAndTheHonestOnesAreLeftAlone()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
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
        using var rig = new LockstepDevices(RigNetwork.Memory);
        rig.StartMatch(clients: 1);
        var relay = rig.Host.Match.Relay!;
        var guest = rig.Devices[1];
        Assert.True(rig.RunUntil(() => relay.Issued.Count > 30 && rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count && NetworkMatch.AwaitsRoll(d.Gm)), play: true));

        // A test's hand plays a six on the guest's board only, and lays the guest's board out from there.
        var off = guest.Gm.Position();
        off.Roll(6);
        if (off.Face == 6 && off.MovableTokens(6) is var movable and not 0)
        {
            off.Move(System.Numerics.BitOperations.TrailingZeroCount(movable));
        }

        guest.Gm.LayOut(off);
        Assert.NotEqual(MatchDigest.Of(rig.Host.Gm), MatchDigest.Of(guest.Gm));

        Assert.True(rig.RunUntil(() => guest.Match.LaidOut > 0, play: true), "the guest's board was never laid out again");
        Assert.Contains(guest.Engine.LogSink.Lines, l => l.StartsWith("  host:        y:", StringComparison.Ordinal));
        Assert.Contains(guest.Engine.LogSink.Lines, l => l.StartsWith("  this device: y:", StringComparison.Ordinal));
        var from = guest.Match.LaidOutBefore;
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Gm.MatchOver), play: true), "the match never ended");
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count)));
        Assert.Equal(rig.Host.RecordFrom(from), guest.RecordFrom(from));
        Assert.Equal(rig.Host.Gm.Winners, guest.Gm.Winners);
        Assert.InRange(relay.DigestsDisagreed, 1, 3);
    }
}
