using Ludo.Game.Match;
using Ludo.Game.Rules;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Dice;

/// <summary>
/// The value rules of the dice, shared by the die a person taps and the computer dice, as the rules
/// model draws them (<see cref="MatchDice"/>), kept in the game manager's count of sixes. Each answers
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
        var ruledOut = gm.count == 2;
        return Counted(MatchDice.Weighted(random, ruledOut), ruledOut, gm, ref tripleSixCheck);
    }

    /// <summary>A uniform draw in [min, max), unless two sixes were counted, when a six is ruled out.</summary>
    public static int Fixed(IRandomSource random, GameManager gm, ref bool tripleSixCheck, int min, int max)
    {
        var ruledOut = gm.count == 2;
        return Counted(MatchDice.Even(random, ruledOut, min, max), ruledOut, gm, ref tripleSixCheck);
    }

    /// <summary>A fair die: every face alike, unless two sixes were counted, when a six is ruled out.</summary>
    public static int Fair(IRandomSource random, GameManager gm, ref bool tripleSixCheck) => Fixed(random, gm, ref tripleSixCheck, 0, 6);

    /// <summary>A face as the value a die answers (face minus one); a roll that ruled a six out starts the count of sixes again.</summary>
    private static int Counted(int face, bool ruledOut, GameManager gm, ref bool tripleSixCheck)
    {
        if (ruledOut)
        {
            tripleSixCheck = false;
            gm.count = 0;
        }

        return face - 1;
    }
}
