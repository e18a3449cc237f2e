using System.Numerics;
using Ludo.Game.Rules;

namespace Ludo.Game.Computer;

/// <summary>
/// The strong computer: it chooses the token for the roll in hand by looking ahead on the rules.
/// After each move it can make, it weighs every face the dice may show next (with the chances the
/// match's dice give them), lets the colour to move choose its best answer, and so on a few rolls
/// deep, where it judges the position (<see cref="StrongEvaluation"/>). Every colour is taken to
/// play for itself: each chooses what is best for it.
/// Things to know:
/// <list type="bullet">
/// <item>It looks one roll deeper at a time while the look fits in its budget of positions, a
/// count of work and never a clock: the same position always gets the same answer, on any machine
/// and under any load, so a match replays from its seed.</item>
/// <item>An instance keeps its tables between choices and is not for two threads at once.</item>
/// </list>
/// </summary>
public sealed class StrongComputer
{
    /// <summary>Positions one choice may look at: a few milliseconds of work on one core, under 20 at the 99th percentile on a busy machine.</summary>
    public const int DefaultBudget = 60_000;

    /// <summary>The deepest look, in rolls after the move; deeper than this the answers stop changing the play.</summary>
    public const int MaxDepth = 4;

    private readonly DiceRules rules;
    private readonly StrongEvaluation evaluation;
    private readonly int budget;
    private readonly int maxDepth;
    private int visited;

    public StrongComputer(DiceRules rules, StrongWeights? weights = null, int budget = DefaultBudget, int maxDepth = MaxDepth)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(budget, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(maxDepth);
        this.rules = rules;
        this.maxDepth = maxDepth;
        evaluation = new StrongEvaluation(rules, weights ?? StrongWeights.Standard);
        this.budget = budget;
    }

    /// <summary>The dice whose chances it reasons with.</summary>
    public DiceRules Rules => rules;

    /// <summary>How deep the last choice looked (rolls after the move; 0 when there was nothing to weigh).</summary>
    public int LastDepth { get; private set; }

    /// <summary>How many positions the last choice looked at, in its deepest complete look.</summary>
    public int LastVisited { get; private set; }

    /// <summary>The token the colour whose turn it is plays with the roll in hand, or -1 when none can use it.</summary>
    public int Choose(in MatchPosition position)
    {
        LastDepth = 0;
        LastVisited = 0;
        var face = position.Face;
        if (face == 0 || position.IsOver)
        {
            return -1;
        }

        Span<int> moves = stackalloc int[4];
        var count = DistinctMoves(position, face, moves);
        if (count <= 1)
        {
            return count == 1 ? moves[0] : -1;
        }

        evaluation.Prepare(position);
        var chosen = moves[0];
        var before = 0;
        for (var depth = 0; depth <= maxDepth; depth++)
        {
            visited = 0;
            var best = Best(position, moves[..count], depth, out var complete);
            if (!complete)
            {
                break;
            }

            chosen = best;
            LastDepth = depth;
            LastVisited = visited;

            // A look one roll deeper grows by about as much as this one grew over the last: when that
            // cannot fit, it is not begun, so no work is spent on a look that would be cut short.
            if (before > 0 && (long)visited * visited / before > budget)
            {
                break;
            }

            before = visited;
        }

        return chosen;
    }

    /// <summary>
    /// The tokens whose moves differ: of two tokens on the same step (two in the base on a six), only
    /// the first by number, since either move leaves the same race behind.
    /// </summary>
    private static int DistinctMoves(in MatchPosition position, int face, Span<int> moves)
    {
        var colour = position.Turn;
        var movable = position.MovableTokens(face);
        var count = 0;
        for (var t = 0; t < 4; t++)
        {
            if ((movable & (1 << t)) == 0)
            {
                continue;
            }

            var step = position.Step(colour, t);
            var seen = false;
            for (var k = 0; k < count && !seen; k++)
            {
                seen = position.Step(colour, moves[k]) == step;
            }

            if (!seen)
            {
                moves[count++] = t;
            }
        }

        return count;
    }

    /// <summary>The best of the moves for the colour to move, looking <paramref name="depth"/> rolls on; <paramref name="complete"/> is false when the budget ran out first.</summary>
    private int Best(in MatchPosition position, ReadOnlySpan<int> moves, int depth, out bool complete)
    {
        var colour = position.Turn;
        var best = moves[0];
        var bestShare = float.NegativeInfinity;
        foreach (var token in moves)
        {
            var after = position;
            after.Move(token);
            var share = AfterMove(after, depth)[colour];
            if (visited > budget)
            {
                complete = false;
                return best;
            }

            if (share > bestShare)
            {
                bestShare = share;
                best = token;
            }
        }

        complete = true;
        return best;
    }

    /// <summary>The shares after a move, looking <paramref name="depth"/> rolls further.</summary>
    private Vector4 AfterMove(in MatchPosition position, int depth)
    {
        visited++;
        if (depth == 0 || position.IsOver || visited > budget)
        {
            return evaluation.Shares(position);
        }

        Span<float> chances = stackalloc float[7];
        MatchDice.Chances(position, rules, chances);
        var expected = Vector4.Zero;
        for (var face = 1; face <= 6; face++)
        {
            if (chances[face] > 0f)
            {
                expected += chances[face] * AfterRoll(position, face, depth);
            }
        }

        return expected;
    }

    /// <summary>The shares once <paramref name="face"/> is rolled: the colour to move makes its best move (a roll nobody can use passes the turn).</summary>
    private Vector4 AfterRoll(in MatchPosition position, int face, int depth)
    {
        var rolled = position;
        if (rolled.Roll(face).Dropped)
        {
            return AfterMove(rolled, depth - 1);
        }

        Span<int> moves = stackalloc int[4];
        var count = DistinctMoves(rolled, face, moves);
        var colour = rolled.Turn;
        var best = Vector4.Zero;
        var bestShare = float.NegativeInfinity;
        for (var k = 0; k < count; k++)
        {
            var after = rolled;
            after.Move(moves[k]);
            var shares = AfterMove(after, depth - 1);
            if (shares[colour] > bestShare)
            {
                bestShare = shares[colour];
                best = shares;
            }
        }

        return best;
    }
}
