using Ludo.Game.Rules;

namespace Ludo.Game.Match;

/// <summary>The match on the board as the rules see it, read from the scene, so that the scene's parts ask the rules instead of deciding for themselves.</summary>
public partial class GameManager
{
    /// <summary>
    /// The position of the match now: the tokens where they stand (one walking back after a capture
    /// is already in its base; one that has just arrived on a square and is not listed there yet has
    /// arrived last), the order the board's lists keep, the colours in play and the computer's, the
    /// turn, the sixes counted and the finishers. The roll in hand is not part of it: the parts that
    /// ask pass the face themselves.
    /// </summary>
    public MatchPosition Position() => Position(0);

    /// <summary>
    /// The position with the roll in hand, for a choice of token to be made on it (the strong
    /// computer's, a hint): as <see cref="Position()"/>, with the die value waiting for a move as its face.
    /// </summary>
    public MatchPosition PositionWithRoll() => Position(stepToMove is >= 1 and <= 6 ? stepToMove : 0);

    private MatchPosition Position(int face)
    {
        Span<int> steps = stackalloc int[16];
        Span<int> outRanks = stackalloc int[16];
        Span<int> squareRanks = stackalloc int[16];
        var inPlay = 0;
        var computer = 0;
        for (var colour = 0; colour < 4; colour++)
        {
            if (InPlay(colour))
            {
                inPlay |= 1 << colour;
                if (IsComputerMatch && !HumanFlag(colour))
                {
                    computer |= 1 << colour;
                }
            }

            var pins = HomeOf(colour)?.playerPins ?? [];
            var plOut = OutOf(colour)!;
            for (var t = 0; t < 4; t++)
            {
                var i = (colour * 4) + t;
                steps[i] = MatchPosition.InBase;
                if (t >= pins.Length || pins[t] is not { inHome: true, IsWalkingBack: false } token)
                {
                    continue;
                }

                steps[i] = Math.Clamp(token.atPosition, 0, RouteSquares.Final);
                var rank = plOut.IndexOf(t);
                outRanks[i] = rank >= 0 ? rank : plOut.Count;
                squareRanks[i] = ArrivalRank(token);
            }
        }

        Span<int> finishers = stackalloc int[Math.Min(winner.Count, 4)];
        for (var k = 0; k < finishers.Length; k++)
        {
            finishers[k] = winner[k];
        }

        return MatchPosition.FromParts(steps, outRanks, squareRanks, inPlay, computer, whichHomeAtNow, Math.Clamp(count, 0, 2), face,
            Math.Clamp(playerNumber, 1, 3), finishers, MatchOver);
    }

    /// <summary>A token's place among those standing on its square (those walking back home left out); one not listed yet comes last.</summary>
    private static int ArrivalRank(PlayerScript token)
    {
        if (token.currentPosition is not { } square)
        {
            return 0;
        }

        var rank = 0;
        foreach (var other in square.playerList)
        {
            if (ReferenceEquals(other, token))
            {
                return rank;
            }

            if (!other.IsWalkingBack)
            {
                rank++;
            }
        }

        return rank;
    }
}
