using Ludo.Game.Match;
using Ludo.Game.Simulation;
using Ludo.Game.Tests.Board;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Simulation;

public class PersonPolicyTests
{
    /// <summary>
    /// A host that asks every frame and taps only once the same place has been on offer for a while
    /// (the window's autoplay) needs the policy to keep its token while the choice stays open; the
    /// simulator, which taps at once, draws anew each time.
    /// </summary>
    [Fact]
    public void APolicyThatKeepsItsChoiceOffersOneTokenWhileTheChoiceIsOpen()
    {
        var m = BoardMatch.Start(LudoGame.PassAndPlayScene);
        m.Roll(Colours.Yellow, 6);                                 // all four tokens may come out
        Assert.Equal(4, PersonPolicy.LegalTokens(m.Gm, Colours.Yellow).Count);

        var keeping = new PersonPolicy(new SeededRandom(3), keepChoice: true);
        var drawing = new PersonPolicy(new SeededRandom(3));
        var kept = Enumerable.Range(0, 30).Select(_ => keeping.NextTap(m.Host.Engine)).Distinct().ToList();
        var drawn = Enumerable.Range(0, 30).Select(_ => drawing.NextTap(m.Host.Engine)).Distinct().ToList();
        Assert.Single(kept);
        Assert.True(drawn.Count > 1);

        m.Host.TapAt(kept[0]!.Value);
        Assert.True(m.Gm.MoveUnderWay);
    }
}
