using Ludo.Game.Net.Lockstep;

namespace Ludo.Game.Match;

/// <summary>A match laid out again from a position another device sent, at once and in silence.</summary>
public partial class GameManager
{
    /// <summary>
    /// Puts every token where <paramref name="position"/> says, gives the turn and the six count to
    /// it, takes out the colours no longer in play and records the finishers: what is under way (a
    /// walk, a walk back, a rolling die, a dispatch) stops where it is, no token walks, nothing
    /// sounds, and the match waits for the next roll. A position that ends the match ends it here.
    /// </summary>
    internal void LayOut(MatchPosition position)
    {
        ArgumentNullException.ThrowIfNull(position);
        StopAllRoutines();
        for (var colour = 0; colour < 4; colour++)
        {
            if (HomeOf(colour) is not { } home)
            {
                continue;
            }

            if (home.rollingDice is { } die)
            {
                die.StopRolling();
            }

            foreach (var token in home.playerPins)
            {
                token.Lift();
            }
        }

        foreach (var square in pathList)
        {
            square.playerList.Clear();
        }

        pathList.Clear();
        for (var colour = 0; colour < 4; colour++)
        {
            OutOf(colour)?.Clear();
            HomeListOf(colour)?.Clear();
            if (HomeOf(colour) is not { } home)
            {
                continue;
            }

            var route = home.playerPins.FirstOrDefault()?.OwnRoute ?? [];
            for (var i = 0; i < home.playerPins.Length && i < 4; i++)
            {
                var at = position.Tokens[colour][i];
                if (at == MatchPosition.InBase || at >= route.Length || !position.InPlay[colour])
                {
                    continue;
                }

                home.playerPins[i].SetDown(route[at]);
                addToPathList(route[at]);
                OutOf(colour)?.Add(i);
                if (at == BoardGeometry.FinalIndex)
                {
                    HomeListOf(colour)?.Add(HomeListOf(colour)!.Count + 1);
                }
            }
        }

        foreach (var square in pathList)
        {
            square.rescaleThePlayerAtStopes(true);
        }

        winner.Clear();
        winner.AddRange(position.Finishers);
        (isYellowHome, isRedHome, isGreenHome, isBlueHome) = (winner.Contains(Colours.Yellow), winner.Contains(Colours.Red), winner.Contains(Colours.Green), winner.Contains(Colours.Blue));
        _stepToMove = 0;
        rolledDice = null;
        (isSix, home, isPLayerKilled, MoveUnderWay, RollHandedToPerson, canDiceRollAfterMove) = (false, false, false, false, false, true);
        count = position.Sixes;
        for (var colour = 0; colour < 4; colour++)
        {
            if (!position.InPlay[colour] && InPlay(colour))
            {
                RemoveColour(colour);
            }
        }

        if (MatchOver || InPlay(position.Turn) is false)
        {
            return;
        }

        whichHomeAtNow = position.Turn;
        TurnPassed?.Invoke(position.Turn);
        if (winner.Count > 0)
        {
            checkWinnerPlayer();
        }
    }
}
