using Ludo.Game.Match;
using Ludo.Game.Simulation;
using Ludo.Game.Tests.Board;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Simulation;

public class PersonPolicyTests
{
    /// <summary>
    /// A host that asks every frame and taps only once the same place has been on offer for a while
    /// (the window's autoplay) needs the policy to keep its token while the choice stays open.
    /// </summary>
    [Fact]
    public void ThePolicyOffersOneTokenWhileTheChoiceIsOpen()
    {
        var m = BoardMatch.Start(LudoGame.PassAndPlayScene);
        m.Roll(Colours.Yellow, 6);                                 // all four tokens may come out
        Assert.Equal(4, PersonPolicy.LegalTokens(m.Gm, Colours.Yellow).Count);

        var policy = new PersonPolicy(new SeededRandom(3));
        var kept = Enumerable.Range(0, 30).Select(_ => policy.NextTap(m.Host.Engine)).Distinct().ToList();
        Assert.Single(kept);

        m.Host.TapAt(kept[0]!.Value);
        Assert.True(m.Gm.MoveUnderWay);
    }
}
