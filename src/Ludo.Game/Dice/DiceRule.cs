using Ludo.Game.Match;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Dice;

/// <summary>
/// The value rules of the dice, shared by the die a person taps and the computer dice. Each answers
/// a face minus one (0 to 5). Two counted sixes rule a six out of the next roll of any die.
/// </summary>
public static class DiceRule
{
    /// <summary>
    /// The weighted rule: six 18/48, five 10/48, four and three 7/48, two and one 3/48. The first
    /// draw is made in every case, before the count of sixes is looked at, so seeded runs line up.
    /// </summary>
    public static int Weighted(IRandomSource random, GameManager gm, ref bool tripleSixCheck)
    {
        var a = random.Range(0, 4);
        if (gm.count == 2)
        {
            return RuleOutSix(random, gm, ref tripleSixCheck);
        }

        return a switch
        {
            0 => random.Range(5, 6),
            1 => random.Range(4, 6),
            2 => random.Range(2, 5),
            _ => random.Range(0, 4),
        };
    }

    /// <summary>A uniform draw in [min, max), unless two sixes were counted, when a six is ruled out.</summary>
    public static int Fixed(IRandomSource random, GameManager gm, ref bool tripleSixCheck, int min, int max) =>
        gm.count == 2 ? RuleOutSix(random, gm, ref tripleSixCheck) : random.Range(min, max);

    /// <summary>A fair die: every face alike, unless two sixes were counted, when a six is ruled out.</summary>
    public static int Fair(IRandomSource random, GameManager gm, ref bool tripleSixCheck) => Fixed(random, gm, ref tripleSixCheck, 0, 6);

    private static int RuleOutSix(IRandomSource random, GameManager gm, ref bool tripleSixCheck)
    {
        var r = random.Range(0, 5);
        tripleSixCheck = false;
        gm.count = 0;
        return r;
    }
}
