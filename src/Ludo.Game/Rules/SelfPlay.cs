using Ludo.Platform.Randomness;

namespace Ludo.Game.Rules;

/// <summary>
/// A whole match played by the rules alone, with no scene: the dice draw from one stream, the
/// computer chooses for its colours, and people choose evenly among the tokens they may move,
/// drawn from a second stream.
/// </summary>
public static class SelfPlay
{
    /// <summary>Plays from <paramref name="position"/> to the end of the match, or until <paramref name="maxRolls"/> rolls; answers the rolls made.</summary>
    public static int Play<TObserver>(ref MatchPosition position, DiceRules rules, IRandomSource dice, IRandomSource people, ref TObserver observer, int maxRolls = 100_000)
        where TObserver : struct, IMatchObserver
    {
        ArgumentNullException.ThrowIfNull(people);
        var rolls = 0;
        while (!position.IsOver && rolls < maxRolls)
        {
            var before = position;
            var roll = position.Roll(MatchDice.Draw(position, rules, dice));
            rolls++;
            observer.Rolled(before, roll);
            if (roll.Dropped)
            {
                continue;
            }

            var token = position.IsComputer(roll.Colour) ? ComputerPlayer.Choose(position) : PersonChoice(roll.Movable, people);
            before = position;
            var move = position.Move(token);
            observer.Moved(before, move);
        }

        return rolls;
    }

    /// <summary>One of the movable tokens (a mask), each as likely, counted in token order.</summary>
    public static int PersonChoice(int movable, IRandomSource people)
    {
        ArgumentNullException.ThrowIfNull(people);
        var pick = people.Range(0, System.Numerics.BitOperations.PopCount((uint)movable));
        for (var t = 0; t < 4; t++)
        {
            if ((movable & (1 << t)) != 0 && pick-- == 0)
            {
                return t;
            }
        }

        return -1;
    }

    /// <summary>Observes nothing.</summary>
    public struct Unobserved : IMatchObserver
    {
        public readonly void Rolled(in MatchPosition before, in RollOutcome roll)
        {
        }

        public readonly void Moved(in MatchPosition before, in MoveOutcome move)
        {
        }
    }
}
