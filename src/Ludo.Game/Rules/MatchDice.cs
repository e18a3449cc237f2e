using Ludo.Platform.Randomness;

namespace Ludo.Game.Rules;

/// <summary>
/// The faces the dice show, drawn from the match's random stream for the colour whose turn it is.
/// With two sixes counted a six is ruled out: the face is even over 1 to 5 (the roll then starts
/// the count again, see <see cref="MatchPosition.Roll"/>).
/// Things to know: the designed dice are the game's own. A person's die, and green's when the
/// computer rolls it, are weighted (six 18/48, five 10/48, four and three 7/48, two and one 3/48)
/// and always draw twice, the first draw made before the count is looked at; the computer's red die
/// shows five or six and its blue die six. The fair dice are even over 1 to 6 for every colour.
/// The order and ranges of the draws are part of the rule: a seeded match replays only if they stay.
/// </summary>
public static class MatchDice
{
    /// <summary>The face the die of the colour whose turn it is shows next.</summary>
    public static int Draw(in MatchPosition position, DiceRules rules, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var colour = position.Turn;
        var ruledOut = position.Sixes == 2;
        if (rules == DiceRules.Fair)
        {
            return Even(random, ruledOut, 0, 6);
        }

        if (position.IsComputer(colour) && colour == 1)
        {
            return Even(random, ruledOut, 4, 6);
        }

        if (position.IsComputer(colour) && colour == 3)
        {
            return Even(random, ruledOut, 5, 6);
        }

        return Weighted(random, ruledOut);
    }

    /// <summary>
    /// The chance of each face that <see cref="Draw"/> gives the colour whose turn it is, as a
    /// look-ahead reasons about the roll to come: <paramref name="chances"/>[f] for face f (1 to 6;
    /// index 0 is left at 0). The chances follow the draws' own ranges, so the two never disagree.
    /// </summary>
    public static void Chances(in MatchPosition position, DiceRules rules, Span<float> chances) =>
        Chances(position.Turn, position.IsComputer(position.Turn), position.Sixes == 2, rules, chances);

    /// <summary>
    /// The chance of each face for the die of <paramref name="colour"/> (played by the computer or
    /// not), with a six ruled out or not: <paramref name="chances"/>[f] for face f, as <see cref="Draw"/> gives them.
    /// </summary>
    public static void Chances(int colour, bool byComputer, bool sixRuledOut, DiceRules rules, Span<float> chances)
    {
        if (chances.Length < 7)
        {
            throw new ArgumentException("seven places are needed: faces 1 to 6 and an unused 0", nameof(chances));
        }

        chances[..7].Clear();
        if (sixRuledOut)
        {
            EvenChances(chances, 0, 5);
        }
        else if (rules == DiceRules.Fair)
        {
            EvenChances(chances, 0, 6);
        }
        else if (byComputer && colour == 1)
        {
            EvenChances(chances, 4, 6);
        }
        else if (byComputer && colour == 3)
        {
            EvenChances(chances, 5, 6);
        }
        else
        {
            // The four bands of the weighted die, each a quarter: [5, 6), [4, 6), [2, 5), [0, 4).
            EvenChances(chances, 5, 6, 0.25f);
            EvenChances(chances, 4, 6, 0.25f);
            EvenChances(chances, 2, 5, 0.25f);
            EvenChances(chances, 0, 4, 0.25f);
        }
    }

    /// <summary>Adds <paramref name="weight"/> spread evenly over the faces of a draw in [min, max) plus one.</summary>
    private static void EvenChances(Span<float> chances, int min, int max, float weight = 1f)
    {
        for (var draw = min; draw < max; draw++)
        {
            chances[draw + 1] += weight / (max - min);
        }
    }

    /// <summary>The weighted die: the first draw picks a band of faces, the second a face in it.</summary>
    public static int Weighted(IRandomSource random, bool sixRuledOut)
    {
        ArgumentNullException.ThrowIfNull(random);
        var band = random.Range(0, 4);
        if (sixRuledOut)
        {
            return random.Range(0, 5) + 1;
        }

        return 1 + band switch
        {
            0 => random.Range(5, 6),
            1 => random.Range(4, 6),
            2 => random.Range(2, 5),
            _ => random.Range(0, 4),
        };
    }

    /// <summary>A face even over (<paramref name="min"/> + 1) to <paramref name="max"/>, or over 1 to 5 when a six is ruled out.</summary>
    public static int Even(IRandomSource random, bool sixRuledOut, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(random);
        return 1 + (sixRuledOut ? random.Range(0, 5) : random.Range(min, max));
    }
}
