/*
 * Calls DiceRule.Weighted directly, with seeded sources and a bare GameManager in place of a
 * running match. The rule returns a face from 0 to 5, works with the manager's count of sixes and
 * clears the flag passed by reference when it rules a six out. The tests cover the spread of
 * ordinary rolls, the roll after two counted sixes and the order of draws from the source.
 */
using Ludo.Game.Match;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Dice;

[Collection(NothingShared.Name)]
public class DiceRuleTests
{
    [Fact]
    public void TheWeightedRuleFavoursHighFacesEighteenTenSevenSevenThreeThreeInFortyEight()
    {
        var random = new SeededRandom(2026);
        var gm = new GameManager();
        var check = true;
        var counts = new int[6];
        const int rolls = 48_000;
        for (var i = 0; i < rolls; i++)
        {
            counts[DiceRule.Weighted(random, gm, ref check)]++;
        }

        int[] expected = [3, 3, 7, 7, 10, 18];
        for (var face = 0; face < 6; face++)
        {
            // For face 5 the mean is 48,000 * 18 / 48 = 18,000 and the deviation about 106, so
            // some 17,470 to 18,530 pass; a fair die would give 8,000.
            var mean = rolls * expected[face] / 48.0;
            // Five standard deviations of a binomial count: generous, yet far tighter than the gap to a fair die.
            var sd = Math.Sqrt(rolls * (expected[face] / 48.0) * (1 - (expected[face] / 48.0)));
            Assert.InRange(counts[face], mean - (5 * sd), mean + (5 * sd));
        }

        Assert.True(check, "no six was ruled out, so the flag is untouched");
    }

    [Fact]
    public void AfterTwoCountedSixesNoSixAppearsAndTheCountStartsAgain()
    {
        var random = new SeededRandom(7);
        var gm = new GameManager();
        var seen = new bool[6];
        for (var i = 0; i < 5_000; i++)
        {
            // The rule sets the count back to zero, so it has to be put to 2 again on each pass.
            gm.count = 2;
            var check = true;
            var face = DiceRule.Weighted(random, gm, ref check);
            seen[face] = true;
            Assert.InRange(face, 0, 4);
            Assert.Equal(0, gm.count);
            Assert.False(check);
        }

        Assert.Equal([true, true, true, true, true, false], seen);
    }

    [Fact]
    public void TheFirstDrawIsMadeEvenWhenASixIsRuledOut()
    {
        // Two sources with one seed: the rule's second draw must be the source's second number.
        var rule = new SeededRandom(11);
        var mirror = new SeededRandom(11);
        var gm = new GameManager { count = 2 };
        var check = true;
        var face = DiceRule.Weighted(rule, gm, ref check);
        mirror.Range(0, 4);
        Assert.Equal(mirror.Range(0, 5), face);
    }
}
