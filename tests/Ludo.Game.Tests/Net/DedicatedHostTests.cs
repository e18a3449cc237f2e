using Ludo.Game.Net.Lockstep;
using Ludo.Game.Rules;

namespace Ludo.Game.Tests.Net;

/// <summary>A host that holds no seat and shows no board of its own: it judges and relays a whole match by the rules alone.</summary>
public sealed class DedicatedHostTests
{
    [Fact]
    public void AHostWithNoBoardOfItsOwnJudgesAndRelaysAWholeMatchByTheRules()
    {
        using var rig = new LockstepDevices(RigNetwork.Memory);
        var host = rig.Add("Server");
        Assert.True(host.Manager.StartServer(0));
        var relay = host.Match.Relay!;
        relay.HelloPatience = double.MaxValue;
        var players = new[] { rig.Join("Ann"), rig.Join("Ben") };
        Assert.True(rig.RunUntil(() => players.All(d => d.Match.Seats.Count == 2)));
        Assert.True(host.Match.StartMatch(0));
        Assert.True(rig.RunUntil(() => players.All(d => d.Match.Started)), "the match never began on the players' devices");

        Assert.True(rig.RunUntil(() => players.All(d => d.Gm.MatchOver), play: true), "the match never ended");
        Assert.True(rig.RunUntil(() => players.All(d => d.Match.AppliedSeq == relay.Issued.Count)));

        // Every request was judged and every face drawn against the rules' position: the host's own
        // board never took an input and never moved.
        Assert.Equal(0u, host.Match.AppliedSeq);
        Assert.False(host.Match.Started);
        Assert.All(host.Gm.HomeOf(Colours.Yellow)!.playerPins.Concat(host.Gm.HomeOf(Colours.Green)!.playerPins), t => Assert.False(t.inHome));
        Assert.Contains(relay.Issued, i => i.Kind == InputKind.Tap);

        // The players' boards agreed with the rules' position at every rest, and ended where it ended.
        Assert.Equal(0, relay.DigestsDisagreed);
        Assert.True(relay.DigestsAgreed > relay.Issued.Count(i => i.Kind == InputKind.Roll), "too few digests were compared");
        Assert.Equal(players[0].Record, players[1].Record);
        var judged = relay.Referee.Position;
        Assert.True(judged.IsOver);
        Assert.Equal(players[0].Gm.Winners, Enumerable.Range(0, judged.FinisherCount).Select(judged.Finisher));
        Assert.All(players, d => Assert.Equal(PositionNotation.Print(judged), PositionNotation.Print(d.Gm.Position())));
    }
}
