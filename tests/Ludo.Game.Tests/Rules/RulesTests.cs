/*
 * Checks the rules of a match, the computer's choice of token, the text notation for positions,
 * and the dice. Most tests parse a one-line position, apply a roll, a move or a leaving colour to
 * it, and compare the line it then writes, so the notation carries both the input and the expected
 * result. In those lines a star marks a colour the computer plays, an x marks one out of play, and
 * each number is a step from 0 to 56 on that colour's own path. The dice are checked twice: by
 * counting many seeded draws, and by letting EveryDraw walk through each possible sequence of
 * draws and adding up the chances.
 */
using Ludo.Game.Rules;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Rules;

/// <summary>The rules of a match as positions: a position, a roll and the token played, and the position it leads to.</summary>
public class RulesTests
{
    /// <summary>
    /// The field of a colour with all four tokens still in the base; it is interpolated after the
    /// colour letter and its mark.
    /// </summary>
    private const string Empty = "-,-,-,-";

    /// <summary>
    /// Each row holds the rule's name, the position before, the face, the index of the token moved
    /// and the position after. Steps count from a colour's own entry square, and red's lies 13
    /// squares past yellow's, so red's 47 is yellow's 47 + 13 - 52 = 8. The stack field lists
    /// tokens sharing a square, longest-standing first: from r1,r0 the arriving y0 captures r1 and
    /// leaves r0,y0. Digits after a slash give the order of coming out, so 201 becomes 20 once
    /// token 1 is captured.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Moves() => new()
    {
        {
            "a six brings a token out onto its entry square and earns another roll",
            $"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:y sixes:0 need:1", 6, 2,
            $"y:-,-,0,- r*:{Empty} g*:{Empty} b*:{Empty} turn:y sixes:1 need:1"
        },
        {
            "a walk by a face below six passes the turn to the next colour in play",
            $"y:10,-,-,- rx:{Empty} g*:{Empty} bx:{Empty} turn:y sixes:0 need:1", 3, 0,
            $"y:13,-,-,- rx:{Empty} g*:{Empty} bx:{Empty} turn:g sixes:0 need:1"
        },
        {
            "landing on a lone token of another colour on an ordinary square sends it home and earns another roll",
            $"y:10,-,-,- r:1,-,-,- g:{Empty} b:{Empty} turn:y sixes:0 need:3", 4, 0,       // red's 1 is yellow's 14
            $"y:14,-,-,- r:{Empty} g:{Empty} b:{Empty} turn:y sixes:0 need:3"
        },
        {
            "of two tokens on the square only the one that stood there longest is captured",
            $"y:10,-,-,- r:1,1,-,- g:{Empty} b:{Empty} turn:y sixes:0 need:3 stack:r1,r0", 4, 0,
            $"y:14,-,-,- r:1,-,-,- g:{Empty} b:{Empty} turn:y sixes:0 need:3 stack:r0,y0"
        },
        {
            "behind a longer-standing token of its own colour the arriving token captures nothing",
            $"y:10,14,-,- r:1,-,-,- g:{Empty} b:{Empty} turn:y sixes:0 need:3 stack:y1,r0", 4, 0,
            $"y:14,14,-,- r:1,-,-,- g:{Empty} b:{Empty} turn:r sixes:0 need:3 stack:y1,r0,y0"
        },
        {
            "on a safe square tokens of every colour share and nothing is captured",
            $"y:5,-,-,- r:47,-,-,- g:{Empty} b:{Empty} turn:y sixes:0 need:3", 3, 0,          // yellow's 8 is red's 47
            $"y:8,-,-,- r:47,-,-,- g:{Empty} b:{Empty} turn:r sixes:0 need:3 stack:r0,y0"
        },
        {
            "the exact roll reaches the final square and earns another roll",
            $"y:53,-,-,- rx:{Empty} g:{Empty} bx:{Empty} turn:y sixes:0 need:1", 3, 0,
            $"y:56,-,-,- rx:{Empty} g:{Empty} bx:{Empty} turn:y sixes:0 need:1"
        },
        {
            "the fourth token home finishes its colour, and with finishers still needed the turn passes",
            $"y:56,56,56,52 r:{Empty} g:{Empty} b:{Empty} turn:y sixes:0 need:2", 4, 3,
            $"y:56,56,56,56 r:{Empty} g:{Empty} b:{Empty} turn:r sixes:0 need:2 won:y"
        },
        {
            "the last finisher needed ends the match where it stands",
            $"y:56,56,56,56 r:{Empty} g:56,56,56,55 b:{Empty} turn:g sixes:1 need:2 won:y", 1, 3,
            $"y:56,56,56,56 r:{Empty} g:56,56,56,56 b:{Empty} turn:g sixes:1 need:2 won:yg over"
        },
        {
            "a finished colour is skipped when the turn passes",
            $"y:56,56,56,56 r:{Empty} g:20,-,-,- b:3,-,-,- turn:g sixes:0 need:3 won:y", 2, 0,
            $"y:56,56,56,56 r:{Empty} g:22,-,-,- b:3,-,-,- turn:b sixes:0 need:3 won:y"
        },
        {
            "a captured token leaves the order of coming out, the later ones move up",
            $"y:10,-,-,- r:20,1,30,-/201 g:{Empty} b:{Empty} turn:y sixes:0 need:3", 4, 0,
            $"y:14,-,-,- r:20,-,30,-/20 g:{Empty} b:{Empty} turn:y sixes:0 need:3"
        },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AMoveLeadsToItsPosition(string rule, string before, int face, int token, string after)
    {
        _ = rule;   // names the row in the test report
        var p = PositionNotation.Parse(before);
        // The roll has to come first and has to be usable: a dropped one passes the turn, and the
        // move would then be tried for the wrong colour.
        Assert.False(p.Roll(face).Dropped);
        p.Move(token);
        Assert.Equal(after, p.ToString());
    }

    /// <summary>
    /// Rows where only the die is thrown. A token may not pass step 56, so 54 cannot use a 3, and
    /// with tokens on 53, 53, 56 and 52 a six fits none of them. The count of sixes survives a
    /// dropped roll: a 5 with nobody out hands green the turn with sixes still at 1. After two
    /// counted sixes a 4 sets it back to 0.
    /// </summary>
    public static TheoryData<string, string, int, string> Rolls() => new()
    {
        {
            "a face no token can use is dropped and the turn passes",
            $"y:54,-,-,- rx:{Empty} g:{Empty} bx:{Empty} turn:y sixes:0 need:1", 3,
            $"y:54,-,-,- rx:{Empty} g:{Empty} bx:{Empty} turn:g sixes:0 need:1"
        },
        {
            "a six no token can use is dropped but still counted",
            $"y:53,53,56,52 rx:{Empty} g:{Empty} bx:{Empty} turn:y sixes:0 need:1", 6,
            $"y:53,53,56,52 rx:{Empty} g:{Empty} bx:{Empty} turn:g sixes:1 need:1"
        },
        {
            "a face below six with no token out is dropped",
            $"y:{Empty} rx:{Empty} g:{Empty} bx:{Empty} turn:y sixes:1 need:1", 5,
            $"y:{Empty} rx:{Empty} g:{Empty} bx:{Empty} turn:g sixes:1 need:1"
        },
        {
            "a six waits for a move and is counted",
            $"y:{Empty} rx:{Empty} g:{Empty} bx:{Empty} turn:y sixes:1 need:1", 6,
            $"y:{Empty} rx:{Empty} g:{Empty} bx:{Empty} turn:y sixes:2 need:1 roll:6"
        },
        {
            "the roll after two counted sixes starts the count again",
            $"y:10,-,-,- rx:{Empty} g:{Empty} bx:{Empty} turn:y sixes:2 need:1", 4,
            $"y:10,-,-,- rx:{Empty} g:{Empty} bx:{Empty} turn:y sixes:0 need:1 roll:4"
        },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void ARollLeadsToItsPosition(string rule, string before, int face, string after)
    {
        _ = rule;
        var p = PositionNotation.Parse(before);
        // Whether the roll was dropped is read from the line alone: a roll still waiting for its
        // move appears as a roll field, while a dropped one leaves no such field and the turn on
        // the next colour.
        p.Roll(face);
        Assert.Equal(after, p.ToString());
    }

    /// <summary>
    /// Each row is a position with its roll already waiting, and the token index expected. The rows
    /// pin the order of the rules: capture, bring out, ordinary square to safe one, then first
    /// token out that can move. With steps 2 and 5 and a 3, token 1 wins because 5 + 3 = 8 is safe.
    /// With 8 and 20 and a 5, token 0 already stands on a safe square, so the safety rule finds
    /// nothing and the order of coming out decides: token 0 normally, token 1 when the line ends in
    /// /10.
    /// </summary>
    public static TheoryData<string, string, int> ComputerChoices() => new()
    {
        { "no token out: a six brings token 0 out", $"y:{Empty} r*:{Empty} gx:{Empty} bx:{Empty} turn:r sixes:0 need:1 roll:6", 0 },
        { "a capture comes before bringing a token out", $"y:29,-,-,- r*:4,10,-,- gx:{Empty} bx:{Empty} turn:r sixes:0 need:1 roll:6", 1 },      // red's 16 is yellow's 29
        { "otherwise a six brings out the first token in the base", $"y:{Empty} r*:4,10,-,- gx:{Empty} bx:{Empty} turn:r sixes:0 need:1 roll:6", 2 },
        { "then a move from an ordinary square onto a safe one", $"y:{Empty} r*:2,5,-,- gx:{Empty} bx:{Empty} turn:r sixes:0 need:1 roll:3", 1 },
        { "a move from one safe square to another is not that", $"y:{Empty} r*:8,3,-,- gx:{Empty} bx:{Empty} turn:r sixes:0 need:1 roll:5", 1 },
        { "then the first token out that can move", $"y:{Empty} r*:8,20,-,- gx:{Empty} bx:{Empty} turn:r sixes:0 need:1 roll:5", 0 },
        { "the earliest out wins within a rule", $"y:{Empty} r*:8,20,-,-/10 gx:{Empty} bx:{Empty} turn:r sixes:0 need:1 roll:5", 1 },
        { "a token too near its end is passed over", $"y:{Empty} r*:54,10,-,- gx:{Empty} bx:{Empty} turn:r sixes:0 need:1 roll:4", 1 },
        { "with all four out a six goes to the safety rule", $"y:{Empty} r*:1,2,9,30 gx:{Empty} bx:{Empty} turn:r sixes:0 need:1 roll:6", 1 },
    };

    [Theory]
    [MemberData(nameof(ComputerChoices))]
    public void TheComputerChoosesByItsOrderOfPreference(string rule, string position, int token)
    {
        _ = rule;
        Assert.Equal(token, ComputerPlayer.Choose(PositionNotation.Parse(position)));
    }

    [Fact]
    public void ALeavingColourIsSkippedItsTokensNoLongerCountAndTheMatchNeedsOneFinisherFewer()
    {
        // Red's token on its step 1 stands on yellow's 14, four squares ahead of yellow's token,
        // so the later roll of 4 lands on it.
        var p = PositionNotation.Parse($"y:10,-,-,- r:1,-,-,- g:{Empty} bx:{Empty} turn:r sixes:0 need:2");
        Assert.True(p.Leave(1));
        // Red was on turn, so leaving also hands the turn to green. Its token stays written in the
        // line, but the colour is now marked x.
        Assert.Equal($"y:10,-,-,- rx:1,-,-,- g:{Empty} bx:{Empty} turn:g sixes:0 need:1", p.ToString());
        p.Roll(3);          // green cannot use it: yellow's turn
        p.Roll(4);
        // The token of the colour that left still shares the square, yet it can no longer be
        // captured, so yellow earns no further roll either.
        Assert.False(p.Move(0).Captured);

        // The last colour left to play has won.
        Assert.True(p.Leave(2));
        Assert.Equal($"y:14,-,-,- rx:1,-,-,- gx:{Empty} bx:{Empty} turn:y sixes:0 need:1 won:y over", p.ToString());
        // Yellow is listed as a winner with a token on 14 and three in the base. The notation has
        // to accept that in a match that is over, or such a position could be written but not read
        // back.
        Assert.Equal(p, PositionNotation.Parse(p.ToString()));
    }

    /// <summary>
    /// Rows of lines that must be refused. The text to point at often runs on past the faulty
    /// character, as in "q six" or "3 need", so that its last occurrence in the line is the right
    /// one.
    /// </summary>
    public static TheoryData<string, string, string> BadLines() => new()
    {
        // a line, the text the error points at (its last place in the line; empty: the end of the line), what was expected there
        { "", "", "the colour letter 'y'" },
        { $"y:{Empty} r:{Empty} g:{Empty}", "", "a space before the next colour" },
        { $"y:{Empty} r:{Empty} g:{Empty} b:-,-,57,- turn:y sixes:0 need:1", "57,-", "the step of token 2 ('-' or 0 to 56)" },
        { $"y:{Empty} r:{Empty} g:{Empty} b:{Empty} turn:q sixes:0 need:1", "q six", "the colour whose turn it is (y, r, g or b)" },
        { $"y:{Empty} r:{Empty} g:{Empty} b:{Empty} turn:y sixes:3 need:1", "3 need", "the sixes counted (0 to 2)" },
        { $"y:1,2,-,-/3 r:{Empty} g:{Empty} b:{Empty} turn:y sixes:0 need:1", "3 r:", "a token of 'y' on the board and not yet listed, not 3" },
        { $"yx:{Empty} r:{Empty} g:{Empty} b:{Empty} turn:y sixes:0 need:1", "y sixes", "a colour in play and not finished for the turn" },
        { $"y:5,5,-,- r:{Empty} g:{Empty} b:{Empty} turn:y sixes:0 need:1 stack:y1", "", "all 2 tokens on that square in the stack" },
        { $"y:5,5,-,- r:{Empty} g:{Empty} b:{Empty} turn:y sixes:0 need:1 stack:y1,r0", "r0", "a token on the board of a colour in play, not r0" },
        { $"y:{Empty} r:{Empty} g:{Empty} b:{Empty} turn:y sixes:0 need:1 roll:3", "", "a roll that a token of 'y' can use, not 3" },
        { $"y:{Empty} r:{Empty} g:{Empty} b:{Empty} turn:y sixes:0 need:1 extra", " extra", "the end of the line or another field" },
        { $"y:56,56,56,56 r:{Empty} g:{Empty} b:{Empty} turn:r sixes:0 need:1", "", "'y' among the finished colours (won:), since all its tokens are on 56" },
        { $"y:56,56,56,55 r:{Empty} g:{Empty} b:{Empty} turn:r sixes:0 need:2 won:y", "y", "a colour with all four tokens on 56, not 'y' (only the last one left to play wins without, in a match that is over)" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void ALineThatDoesNotReadNamesTheColumnAndWhatWasExpected(string line, string at, string expected)
    {
        // Columns count from 1, hence the added one: an empty line fails at column 1, and a line
        // that stops too early fails one past its last character.
        var column = (at.Length == 0 ? line.Length : line.LastIndexOf(at, StringComparison.Ordinal)) + 1;
        Assert.False(PositionNotation.TryParse(line, out _, out var error));
        // Only the beginning of the message is compared, so what it reports as found is left open.
        Assert.StartsWith($"position notation, column {column}: expected {expected}, found ", error);
    }

    /// <summary>
    /// Draws from four positions with the designed dice: a person's yellow, the computer's red, the
    /// computer's blue, and blue again with two sixes counted.
    /// </summary>
    [Fact]
    public void TheDesignedDiceFavourHighFacesAndTheComputersRedAndBlueRollHigh()
    {
        var random = new SeededRandom(5);
        // The second index is the face itself, which is why there are seven columns for six faces.
        var counts = new int[4, 7];
        var positions = new[]
        {
            PositionNotation.Parse($"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:y sixes:0 need:1"),
            PositionNotation.Parse($"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:r sixes:0 need:1"),
            PositionNotation.Parse($"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:b sixes:0 need:1"),
            PositionNotation.Parse($"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:b sixes:2 need:1"),
        };
        for (var i = 0; i < 48_000; i++)
        {
            for (var k = 0; k < positions.Length; k++)
            {
                counts[k, MatchDice.Draw(positions[k], DiceRules.Designed, random)]++;
            }
        }

        // The weights add up to 48, so in 48,000 draws each unit of weight stands for about 1,000
        // of them: a six with weight 18 is expected 18,000 times, and 17,400 to 18,600 pass. The
        // seed is fixed, so the counts are the same on each run.
        int[] weighted = [0, 3, 3, 7, 7, 10, 18];
        for (var face = 1; face <= 6; face++)
        {
            Assert.InRange(counts[0, face], (weighted[face] * 1000) - 600, (weighted[face] * 1000) + 600);
            // Red must show both a 5 and a 6 at least once, and nothing lower.
            Assert.Equal(face >= 5, counts[1, face] > 0);
            Assert.Equal(face == 6 ? 48_000 : 0, counts[2, face]);
            Assert.Equal(face <= 5, counts[3, face] > 0);      // two sixes counted rule a six out, even for blue
        }
    }

    /// <summary>
    /// Positions paired with dice rules, chosen to cover a person and each computer colour, sixes
    /// counted from 0 to 2, a match with no computer, and the fair dice.
    /// </summary>
    public static TheoryData<string, DiceRules> DiceOfEveryKind() => new()
    {
        { $"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:y sixes:0 need:1", DiceRules.Designed },
        { $"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:r sixes:0 need:1", DiceRules.Designed },
        { $"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:g sixes:1 need:1", DiceRules.Designed },
        { $"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:b sixes:0 need:1", DiceRules.Designed },
        { $"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:b sixes:2 need:1", DiceRules.Designed },
        { $"y:{Empty} r:{Empty} g:{Empty} b:{Empty} turn:b sixes:0 need:1", DiceRules.Designed },
        { $"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:r sixes:0 need:1", DiceRules.Fair },
        { $"y:{Empty} r*:{Empty} g*:{Empty} b*:{Empty} turn:y sixes:2 need:1", DiceRules.Fair },
    };

    /// <summary>
    /// Compares the chances computed by MatchDice with those obtained by trying all sequences of
    /// draws, so a change to the drawing has to be matched in the computed chances.
    /// </summary>
    [Theory]
    [MemberData(nameof(DiceOfEveryKind))]
    public void TheChancesOfTheFacesAreExactlyThoseTheDrawsGive(string line, DiceRules rules)
    {
        var position = PositionNotation.Parse(line);
        var drawn = new double[7];
        var every = new EveryDraw();
        // The body runs before the first call to Next because the first sequence, with the lowest
        // value at each draw, needs no preparation.
        do
        {
            // Draw has to finish before Chance is read: compound assignment on an array element
            // evaluates the right side last here, after the index, so the path is already
            // complete.
            drawn[MatchDice.Draw(position, rules, every)] += every.Chance;
        }
        while (every.Next());

        Span<float> chances = stackalloc float[7];
        MatchDice.Chances(position, rules, chances);
        for (var face = 0; face <= 6; face++)
        {
            // Index 0 is no face, but it is compared as well. The tolerance absorbs the rounding
            // of the float chances against the double sums.
            Assert.Equal(drawn[face], chances[face], 1e-6);
        }
    }

    /// <summary>Answers every sequence of draws in turn, depth first, each with the chance it has: an odometer over the ranges asked.</summary>
    private sealed class EveryDraw : IRandomSource
    {
        /// <summary>
        /// The draws of the current sequence in order: the offset answered above the range's
        /// minimum, and how many values that range had. It is kept between sequences, so the next
        /// one repeats the same beginning.
        /// </summary>
        private readonly List<(int Value, int Size)> path = [];
        /// <summary>
        /// How many draws of the current sequence have been answered so far; Next sets it back to
        /// zero.
        /// </summary>
        private int depth;

        /// <summary>The chance of the sequence of draws just answered.</summary>
        public double Chance => path.Aggregate(1.0, (chance, draw) => chance / draw.Size);

        public int Range(int minInclusive, int maxExclusive)
        {
            // Past the remembered beginning the draw is new, so it starts at its lowest value. An
            // empty range counts as having one value, which keeps the division in Chance defined.
            if (depth == path.Count)
            {
                path.Add((0, Math.Max(1, maxExclusive - minInclusive)));
            }

            return minInclusive + path[depth++].Value;
        }

        public float Range(float min, float max) => throw new NotSupportedException("the dice draw whole numbers only");

        /// <summary>Moves on to the next sequence; false when every one has been answered.</summary>
        public bool Next()
        {
            depth = 0;
            // Raises the last draw that still has a higher value and discards the exhausted ones
            // behind it. With ranges of 2 and 3, offsets 0,2 become 1, and the second draw is
            // asked afresh, possibly with another range.
            while (path.Count > 0)
            {
                var (value, size) = path[^1];
                if (value + 1 < size)
                {
                    path[^1] = (value + 1, size);
                    return true;
                }

                path.RemoveAt(path.Count - 1);
            }

            return false;
        }
    }
}
