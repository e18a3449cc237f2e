/*
 * Draws random reachable positions by self-play and checks the rules against expectations worked
 * out separately in the tests. `Reachable` feeds the check of whole positions, while
 * `ReachableWithFace` adds a face for the tests that roll, move or print. `AssertWhole` holds the
 * invariants of a position and is applied both to drawn positions and to those after each legal
 * move. Positions are values, so each test rolls and moves on copies.
 */
using CsCheck;
using Ludo.Game.Rules;
using Ludo.Game.Simulation;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Rules;

/// <summary>What holds in every position a match can reach, for every face and every move.</summary>
public class RulesPropertyTests
{
    /// <summary>A position some match of some mode reaches: a start played on for a number of rolls, both dice, any seed.</summary>
    private static readonly Gen<MatchPosition> Reachable =
        Gen.Select(Gen.Int[0, MatchMode.All.Length - 1], Gen.Int, Gen.Int[0, 400], Gen.Bool).Select(drawn =>
        {
            // With `rolls` at 0 the start position itself is drawn; a match that ends early gives
            // a finished one.
            var (mode, seed, rolls, fair) = drawn;
            var position = MatchMode.All[mode].StartPosition();
            var nobody = default(SelfPlay.Unobserved);
            // The two random sources get a seed and its complement, so they do not run through the
            // same numbers.
            SelfPlay.Play(ref position, fair ? DiceRules.Fair : DiceRules.Designed, new SeededRandom(seed), new SeededRandom(~seed), ref nobody, rolls);
            return position;
        });

    /// <summary>
    /// Finished matches are filtered out, since there is no turn left to roll for.
    /// </summary>
    private static readonly Gen<(MatchPosition Position, int Face)> ReachableWithFace = Gen.Select(Reachable.Where(p => !p.IsOver), Gen.Int[1, 6]);

    [Fact]
    public void EveryTokenIsInItsBaseOrOnItsRouteAndTheOrdersStayWhole() =>
        Reachable.Sample(AssertWhole, iter: 400);

    [Fact]
    public void AMoveWalksOnlyTheMoverAndCapturesAtMostTheLongestStandingTokenOfAnotherColour() =>
        ReachableWithFace.Sample(drawn =>
        {
            var (position, face) = drawn;
            var rolled = position;
            // A dropped roll leaves no token to move, so there is nothing to check for it here.
            if (rolled.Roll(face).Dropped)
            {
                return;
            }

            var colour = rolled.Turn;
            for (var token = 0; token < 4; token++)
            {
                if (!rolled.MayMove(colour, token, face))
                {
                    continue;
                }

                var from = rolled.Step(colour, token);
                // A token in its base enters at step 0 whatever the face; one already out walks,
                // so step 10 with a 4 goes to 14.
                var to = from < 0 ? 0 : from + face;
                var expectedVictim = from < 0 ? -1 : LongestStandingOtherColour(rolled, colour, to);
                var after = rolled;
                var move = after.Move(token);

                Assert.Equal(to, after.Step(colour, token));      // never sent back
                // Tokens are numbered colour × 4 + token, so token 3 of colour 2 is 11, and -1
                // means no capture.
                Assert.Equal(expectedVictim, move.Captured ? (move.CapturedColour * 4) + move.CapturedToken : -1);
                for (var i = 0; i < 16; i++)
                {
                    if (i == (colour * 4) + token)
                    {
                        continue;
                    }

                    // Of the fifteen other tokens only the expected victim may change, and it must
                    // be back in its base.
                    var expected = i == expectedVictim ? MatchPosition.InBase : rolled.Step(i / 4, i % 4);
                    Assert.Equal(expected, after.Step(i / 4, i % 4));
                }

                // Finishing takes precedence: a colour whose last token arrives gives up the turn
                // even on a six.
                var keeps = !move.Finished && (move.Captured || move.Arrived || face == 6);
                Assert.Equal(keeps || move.MatchOver, after.Turn == colour && !move.TurnPassed);
                AssertWhole(after);
            }
        }, iter: 400);

    [Fact]
    public void ARollIsDroppedExactlyWhenNoTokenCanUseItAndTheTurnThenPasses() =>
        ReachableWithFace.Sample(drawn =>
        {
            var (position, face) = drawn;
            var colour = position.Turn;
            var roll = position.Roll(face);
            Assert.Equal(roll.Movable == 0, roll.Dropped);
            // A dropped roll leaves the face at 0; a usable one stays in the position until the
            // move.
            Assert.Equal(roll.Dropped ? 0 : face, position.Face);
            Assert.Equal(roll.Dropped && roll.TurnPassed, position.Turn != colour);
        }, iter: 400);

    [Fact]
    public void TheNotationReadsBackTheSamePosition() =>
        ReachableWithFace.Sample(drawn =>
        {
            var (position, face) = drawn;
            // Covers both states the notation has to tell apart: waiting for a roll, and rolled.
            foreach (var p in (MatchPosition[])[position, Rolled(position, face)])
            {
                var line = PositionNotation.Print(p);
                var read = PositionNotation.Parse(line);
                Assert.True(read == p, $"{line} reads back as {read}");
                Assert.Equal(p.Digest(), read.Digest());
            }
        }, iter: 400);

    /// <summary>
    /// The position is passed by value, so the caller's own stays unrolled.
    /// </summary>
    private static MatchPosition Rolled(MatchPosition position, int face)
    {
        position.Roll(face);
        return position;
    }

    /// <summary>The token standing longest on the square a token of <paramref name="colour"/> reaches at <paramref name="step"/>, when it is another colour's and the square is ordinary; else -1. Worked out from the ranks alone.</summary>
    private static int LongestStandingOtherColour(in MatchPosition p, int colour, int step)
    {
        // No capture happens on steps 0, 8, 13, 21, 26, 34, 39 and 47. The bound of 50 matters for
        // step 52, which is also a multiple of 13 but is not one of these.
        if (step <= 50 && step % 13 is 0 or 8)
        {
            return -1;
        }

        var square = RouteSquares.BoardSquare(colour, step);
        var first = -1;
        for (var i = 0; i < 16; i++)
        {
            var s = p.Step(i / 4, i % 4);
            // Rank 0 marks the token that has stood longest, and colours no longer in play are
            // ignored. At most one token can match, as `AssertWhole` checks that the ranks on a
            // square are distinct.
            if (s >= 0 && p.IsInPlay(i / 4) && RouteSquares.BoardSquare(i / 4, s) == square && p.ArrivalRank(i / 4, i % 4) == 0)
            {
                first = i;
            }
        }

        // If the mover's own colour has stood there longest, nothing is captured, even when other
        // colours share the square.
        return first >= 0 && first / 4 != colour ? first : -1;
    }

    private static void AssertWhole(MatchPosition p)
    {
        var onSquare = new int[RouteSquares.BoardSquares];
        var ranks = new List<int>[RouteSquares.BoardSquares];
        for (var colour = 0; colour < 4; colour++)
        {
            var outRanks = new List<int>();
            for (var t = 0; t < 4; t++)
            {
                var step = p.Step(colour, t);
                Assert.InRange(step, MatchPosition.InBase, 56);
                if (step < 0)
                {
                    continue;
                }

                outRanks.Add(p.OutRank(colour, t));
                // Ranks on squares are gathered only for colours in play, while the order within a
                // colour is checked for each colour.
                if (p.IsInPlay(colour))
                {
                    var square = RouteSquares.BoardSquare(colour, step);
                    onSquare[square]++;
                    (ranks[square] ??= []).Add(p.ArrivalRank(colour, t));
                }
            }

            // The ranks must be 0, 1, 2 and so on without gap or repeat: three tokens out give
            // exactly 0, 1 and 2 once sorted.
            Assert.Equal(Enumerable.Range(0, outRanks.Count), outRanks.Order());
        }

        for (var square = 0; square < onSquare.Length; square++)
        {
            if (ranks[square] is { } listed)
            {
                Assert.Equal(Enumerable.Range(0, onSquare[square]), listed.Order());
            }
        }

        Assert.InRange(p.Sixes, 0, 2);
        Assert.True(p.IsOver || (p.IsInPlay(p.Turn) && !p.IsFinished(p.Turn)), $"the turn of {p} is a colour out of the match");
    }
}
