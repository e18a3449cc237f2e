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

    /// <summary>
    /// Played by a computer, the people's seats choose as that computer would on the same position,
    /// in a whole match: the same move, that is, from the same step (of two tokens on one square the
    /// tap may take the one on top).
    /// </summary>
    [Theory]
    [InlineData(PeoplePlay.Designed)]
    [InlineData(PeoplePlay.Strong)]
    public void ThePeoplesSeatsChooseAsTheComputerTheyAreGivenWould(PeoplePlay people)
    {
        var options = new SimulationOptions(1, Seed: 9, Mode: "c2", Dice: DiceRules.Fair, People: people);
        using var simulator = new MatchSimulator(options);
        var loaded = simulator.Load(0, MatchMode.Find("c2")!);
        var gm = loaded.Host.Scene.MatchManager()!;
        var strong = new Ludo.Game.Computer.StrongComputer(DiceRules.Fair);
        var expected = new List<int>();
        var chosen = new List<int>();
        gm.ChoiceMayOpen += () =>
        {
            // Asked once the dispatch has handed the roll to a person (the choice open), before any tap.
            if (gm.TokenChoiceOpen)
            {
                var position = gm.PositionWithRoll();
                var token = people == PeoplePlay.Strong ? strong.Choose(position) : Ludo.Game.Rules.ComputerPlayer.Choose(position);
                expected.Add(position.Step(position.Turn, token));
            }
        };
        gm.TokenEntered += (colour, _) => Chose(colour, Ludo.Game.Rules.MatchPosition.InBase);
        gm.TokenMoved += (colour, _, from, _) => Chose(colour, from);
        Assert.True(simulator.Play(loaded).Ended);
        Assert.True(expected.Count > 20, $"only {expected.Count} choices of the people's seen");
        Assert.Equal(expected, chosen);

        void Chose(int colour, int from)
        {
            if (gm.PlayedByPerson(colour))
            {
                chosen.Add(from);
            }
        }
    }
}
