using Ludo.Game.Net.Lockstep;

namespace Ludo.Game.Tests.Net;

/// <summary>Whole networked matches between a host and its clients, kept in lockstep on their inputs over UDP on 127.0.0.1.</summary>
public sealed class LockstepMatchTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryDevicePlaysTheSameMatchToItsEnd(int clients)
    {
        using var rig = new LockstepDevices();
        rig.StartMatch(clients);

        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Gm.MatchOver), play: true), "a match never ended");

        var relay = rig.Host.Match.Relay!;
        Assert.True(rig.RunUntil(() => rig.Devices.All(d => d.Match.AppliedSeq == relay.Issued.Count)));
        Assert.Equal(0, relay.DigestsDisagreed);
        Assert.True(relay.DigestsAgreed > relay.Issued.Count(i => i.Kind == InputKind.Roll) / 2, "too few digests were compared");
        var reference = rig.Host.Record;
        Assert.Contains(reference, r => r.StartsWith("move", StringComparison.Ordinal));
        Assert.All(rig.Devices, d => Assert.Equal(reference, d.Record));
        Assert.All(rig.Devices, d => Assert.Equal(rig.Host.Gm.Winners, d.Gm.Winners));
        Assert.Equal(clients, rig.Host.Gm.Winners.Count);
        var winnerName = rig.Host.Match.Seats.Single(s => s.Colour == rig.Host.Gm.Winners[0]).Name;
        var resultLines = rig.Host.Gm.winnerPanel!.GetComponentsInChildren<Ludo.Platform.Drawing.UI.TextLabel>().Select(l => l.Text);
        Assert.Contains(resultLines, line => line.StartsWith(winnerName, StringComparison.Ordinal));
    }

    [Fact]
    public void APlayerWhoLeavesMidMatchIsTakenOutAtTheSamePointEverywhereAndTheOthersFinish()
    {
        using var rig = new LockstepDevices();
        rig.StartMatch(clients: 2);
        var leaver = rig.Devices[2];
        var relay = rig.Host.Match.Relay!;
        Assert.True(rig.RunUntil(() => leaver.Gm.HomeOf(leaver.Match.MyColour)!.playerPins.Any(t => t.inHome && t.atPosition > 3), play: true), "the leaver never got a token going");

        leaver.Manager.StopClient();
        leaver.Stopped = true;
        var colour = leaver.Match.MyColour;
        var others = rig.Devices.Take(2).ToList();
        Assert.True(rig.RunUntil(() => others.All(d => d.Gm.MatchOver), play: true), "the others never finished");

        var leave = Assert.Single(relay.Issued, i => i.Kind == InputKind.Leave);
        Assert.Equal(colour, leave.Colour);
        Assert.DoesNotContain(relay.Issued.SkipWhile(i => i.Seq <= leave.Seq), i => i.Colour == colour);
        Assert.Equal(0, relay.DigestsDisagreed);
        Assert.Equal(others[0].Record, others[1].Record);
        foreach (var device in others)
        {
            Assert.False(device.Gm.InPlay(colour));
            Assert.DoesNotContain(device.Engine.Scene.FindAll<Path>(), square => square.playerList.Any(t => t.ColourCode == colour));
            Assert.Single(device.Gm.Winners);
        }
    }
}
