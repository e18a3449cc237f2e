using CsCheck;
using Ludo.Game.Computer;
using Ludo.Game.Rules;
using Ludo.Game.Simulation;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Computer;

/// <summary>The strong computer's choices: where the look-ahead sees what the order of preference does not, that they are legal, and that they do not depend on anything but the position.</summary>
public class StrongComputerTests
{
    private const string Out = "-,-,-,-";

    public static TheoryData<string, string, int, int> Choices() => new()
    {
        // what it should see, the position with the roll in hand, the token it plays, the token the designed computer plays
        {
            "a move that leaves a token just in front of an enemy is worse than one that takes another further from it",
            $"y:30,-,-,- rx:{Out} g*:2,10,-,- bx:{Out} turn:g sixes:0 need:1 roll:4", 1, 0       // green 2 and 10 are squares 28 and 36, yellow stands on 30
        },
        {
            "a token two squares in front of an enemy runs rather than a safe token stepping onto a safe square",
            $"y:44,-,-,- rx:{Out} g*:20,3,-,- bx:{Out} turn:g sixes:0 need:1 roll:5", 0, 1       // green 20 is square 46
        },
        {
            "it plays a person's seat as well: yellow runs the token that has walked far from the enemy two squares behind it",
            $"y:10,40,-,- rx:{Out} g*:12,-,-,- bx:{Out} turn:y sixes:0 need:1 roll:5", 1, 0       // green 12 is square 38
        },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void ItSeesWhatTheOrderOfPreferenceDoesNot(string what, string line, int strong, int designed)
    {
        _ = what;
        var position = PositionNotation.Parse(line);
        Assert.Equal(designed, ComputerPlayer.Choose(position));
        Assert.Equal(strong, new StrongComputer(DiceRules.Fair).Choose(position));
    }

    [Fact]
    public void TheSameMatchGetsTheSameAnswersFromAnyInstanceAtAnyTime()
    {
        var first = new StrongComputer(DiceRules.Designed);
        var positions = PositionsOfAMatch("c1-3", DiceRules.Designed, seed: 11);
        var answers = positions.Select(p => first.Choose(p)).ToArray();

        // Another instance, and the first one again in the opposite order: the tables kept between
        // choices never change an answer.
        var second = new StrongComputer(DiceRules.Designed);
        Assert.Equal(answers, positions.Select(p => second.Choose(p)));
        Assert.Equal(answers.Reverse(), positions.AsEnumerable().Reverse().Select(p => first.Choose(p)));
    }

    [Fact]
    public void ItLooksNoFurtherThanItsBudgetAndStillAnswersWithATinyOne()
    {
        var strong = new StrongComputer(DiceRules.Fair);
        var tiny = new StrongComputer(DiceRules.Fair, budget: 10);
        var looked = 0;
        foreach (var position in PositionsOfAMatch("c1-3", DiceRules.Fair, seed: 5))
        {
            strong.Choose(position);
            Assert.InRange(strong.LastVisited, 0, StrongComputer.DefaultBudget);
            looked = Math.Max(looked, strong.LastDepth);
            Assert.True(position.MayMove(position.Turn, tiny.Choose(position), position.Face));
        }

        Assert.True(looked >= 2, $"the deepest look was {looked} rolls");
    }

    [Fact]
    public void EveryAnswerIsATokenThatMayMoveOrNoneWhenNoneMay() =>
        Gen.Select(Gen.Int[0, MatchMode.All.Length - 1], Gen.Int, Gen.Int[0, 300], Gen.Int[1, 6], Gen.Bool).Sample(drawn =>
        {
            var (mode, seed, rolls, face, fair) = drawn;
            var rules = fair ? DiceRules.Fair : DiceRules.Designed;
            var position = MatchMode.All[mode].StartPosition();
            var nobody = default(SelfPlay.Unobserved);
            SelfPlay.Play(ref position, rules, new SeededRandom(seed), new SeededRandom(~seed), ref nobody, rolls);
            if (position.IsOver || position.Roll(face).Dropped)
            {
                Assert.Equal(-1, new StrongComputer(rules).Choose(position));
                return;
            }

            var token = new StrongComputer(rules, budget: 3_000).Choose(position);
            Assert.True(token is >= 0 and <= 3 && (position.MovableTokens(face) & (1 << token)) != 0, $"{token} in {position}");
        }, iter: 300);

    [Theory]
    [InlineData(0, 50)]     // its judgement alone: about 60 % over many thousands of matches, 31 % blind to danger
    [InlineData(1, 60)]     // looking one roll ahead: about 69 %
    public void ItBeatsTheDesignedComputerMostOfTheTime(int maxDepth, int percentAtLeast)
    {
        // Yellow's seat played by the strong computer against the designed one on fair dice, the
        // same seeded matches every run.
        const int matches = 300;
        var strong = new StrongComputer(DiceRules.Fair, maxDepth: maxDepth);
        var wins = 0;
        for (var seed = 0; seed < matches; seed++)
        {
            var position = MatchMode.Find("c1-1")!.StartPosition();
            var dice = new SeededRandom(seed);
            while (!position.IsOver)
            {
                if (!position.Roll(MatchDice.Draw(position, DiceRules.Fair, dice)).Dropped)
                {
                    position.Move(position.IsComputer(position.Turn) ? ComputerPlayer.Choose(position) : strong.Choose(position));
                }
            }

            wins += position.Finisher(0) == 0 ? 1 : 0;
        }

        Assert.InRange(wins, matches * percentAtLeast / 100, matches);
    }

    /// <summary>The positions of one self-played match at which the colour to move had a choice of tokens.</summary>
    private static List<MatchPosition> PositionsOfAMatch(string mode, DiceRules rules, int seed)
    {
        var positions = new List<MatchPosition>();
        var position = MatchMode.Find(mode)!.StartPosition();
        var dice = new SeededRandom(seed);
        var people = new SeededRandom(~seed);
        while (!position.IsOver)
        {
            var roll = position.Roll(MatchDice.Draw(position, rules, dice));
            if (roll.Dropped)
            {
                continue;
            }

            if (System.Numerics.BitOperations.PopCount((uint)roll.Movable) > 1)
            {
                positions.Add(position);
            }

            position.Move(position.IsComputer(roll.Colour) ? ComputerPlayer.Choose(position) : SelfPlay.PersonChoice(roll.Movable, people));
        }

        return positions;
    }
}
