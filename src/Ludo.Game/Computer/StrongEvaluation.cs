using System.Numerics;
using Ludo.Game.Rules;

namespace Ludo.Game.Computer;

/// <summary>
/// The strong computer's judgement of a position: for each colour, its chance of being the next to
/// finish. Each colour's race is what its tokens still have to walk, a token in its base costing
/// the wait for a six as well, and a token on an ordinary square of the shared track the part of
/// what it has walked that it stands to lose, by the chance that a token behind it hits it: the
/// dice of the colour behind, a six and a second roll, or a six to come out and a roll after it.
/// The races become chances by how far each is ahead of the others.
/// Things to know: <see cref="Prepare"/> reads which dice each colour rolls from the match before a
/// search; the chances of a hit are worked out once then, not at every position.
/// </summary>
internal sealed class StrongEvaluation(DiceRules rules, StrongWeights weights)
{
    /// <summary>The farthest a token hits in one turn of its colour: 6, 6 and 5 with the third six ruled out.</summary>
    private const int Reach = 17;

    // Per colour: the chance that one of its tokens standing d squares behind a token hits it in its
    // next turn, and the same for a token still in its base (through its entry square).
    private readonly float[] hitFromBoard = new float[4 * (Reach + 1)];
    private readonly float[] hitFromBase = new float[4 * (Reach + 1)];

    /// <summary>Works out each colour's chances of a hit with the dice it rolls in this match.</summary>
    public void Prepare(in MatchPosition position)
    {
        Span<float> face = stackalloc float[7];
        Span<float> ruledOut = stackalloc float[7];
        for (var colour = 0; colour < 4; colour++)
        {
            MatchDice.Chances(colour, position.IsComputer(colour), false, rules, face);
            MatchDice.Chances(colour, position.IsComputer(colour), true, rules, ruledOut);
            var six = face[6];
            for (var d = 1; d <= Reach; d++)
            {
                var hit = d <= 6 ? face[d] : d <= 12 ? six * face[d - 6] : six * six * ruledOut[Math.Min(d - 12, 6)];
                hitFromBoard[(colour * (Reach + 1)) + d] = hit;
                hitFromBase[(colour * (Reach + 1)) + d] = d <= 11 ? six * hit : 0f;
            }
        }
    }

    /// <summary>Each colour's chance of being the next to finish (1 for a colour that has finished, 0 for one out of play); at the end of the match, 1 for its finishers.</summary>
    public Vector4 Shares(in MatchPosition position)
    {
        var shares = Vector4.Zero;
        if (position.IsOver)
        {
            for (var i = 0; i < position.FinisherCount; i++)
            {
                shares[position.Finisher(i)] = 1f;
            }

            return shares;
        }

        var racing = 0;
        for (var colour = 0; colour < 4; colour++)
        {
            if (position.IsInPlay(colour) && !position.IsFinished(colour))
            {
                racing |= 1 << colour;
            }
        }

        // Each token's step, and its square on the shared track (-1 off it), read once.
        Span<int> steps = stackalloc int[16];
        Span<int> squares = stackalloc int[16];
        for (var i = 0; i < 16; i++)
        {
            var step = position.Step(i / 4, i % 4);
            steps[i] = step;
            squares[i] = step is >= 0 and <= RouteSquares.LastShared ? RouteSquares.BoardSquare(i / 4, step) : -1;
        }

        Span<float> race = stackalloc float[4];
        var best = float.MaxValue;
        for (var colour = 0; colour < 4; colour++)
        {
            if ((racing & (1 << colour)) != 0)
            {
                race[colour] = Race(steps, squares, racing, colour, position.Turn);
                best = Math.Min(best, race[colour]);
            }
        }

        var total = 0f;
        for (var colour = 0; colour < 4; colour++)
        {
            if ((racing & (1 << colour)) != 0)
            {
                var weight = MathF.Exp((best - race[colour]) / weights.Temperature);
                shares[colour] = weight;
                total += weight;
            }
        }

        for (var colour = 0; colour < 4; colour++)
        {
            if ((racing & (1 << colour)) != 0)
            {
                shares[colour] /= total;
            }
            else if (position.IsInPlay(colour))
            {
                shares[colour] = 1f;
            }
        }

        return shares;
    }

    /// <summary>What the colour's tokens still have to walk, with the waits and the risks counted in steps.</summary>
    private float Race(ReadOnlySpan<int> steps, ReadOnlySpan<int> squares, int racing, int colour, int toRoll)
    {
        var race = 0f;
        for (var t = 0; t < 4; t++)
        {
            var step = steps[(colour * 4) + t];
            if (step == MatchPosition.InBase)
            {
                race += RouteSquares.Length + weights.BaseCost;
                continue;
            }

            race += RouteSquares.Final - step;
            if (step > RouteSquares.LastShared)
            {
                race += step < RouteSquares.Final ? weights.LastStepsCost : 0f;
                continue;
            }

            if (!RouteSquares.IsSafe(step))
            {
                race += weights.DangerCost * Danger(steps, squares, racing, colour, toRoll, squares[(colour * 4) + t]) * (step + 1 + weights.BaseCost);
            }
        }

        return race;
    }

    /// <summary>
    /// The chance that a token of <paramref name="colour"/> on <paramref name="square"/> (an ordinary
    /// square of the shared track) is hit before its colour moves again: the colour about to roll
    /// hits at once, any other only after a turn in which things change, and the colour about to
    /// roll can run from what threatens it.
    /// </summary>
    private float Danger(ReadOnlySpan<int> steps, ReadOnlySpan<int> squares, int racing, int colour, int toRoll, int square)
    {
        var spared = 1f;
        for (var enemy = 0; enemy < 4; enemy++)
        {
            if (enemy == colour || (racing & (1 << enemy)) == 0)
            {
                continue;
            }

            var row = enemy * (Reach + 1);
            var share = colour == toRoll ? weights.MovingFirst : enemy == toRoll ? 1f : weights.Later;
            var inBase = false;
            for (var i = enemy * 4; i < (enemy * 4) + 4; i++)
            {
                if (steps[i] == MatchPosition.InBase)
                {
                    inBase = true;
                    continue;
                }

                if (squares[i] < 0)
                {
                    continue;
                }

                var distance = square - squares[i];
                distance += distance < 0 ? 52 : 0;
                if (distance is >= 1 and <= Reach && steps[i] + distance <= RouteSquares.LastShared)
                {
                    spared *= 1f - (share * hitFromBoard[row + distance]);
                }
            }

            if (inBase)
            {
                var distance = square - RouteSquares.BoardSquare(enemy, 0);
                distance += distance < 0 ? 52 : 0;
                if (distance is >= 1 and <= Reach)
                {
                    spared *= 1f - (share * hitFromBase[row + distance]);
                }
            }
        }

        return 1f - spared;
    }
}
