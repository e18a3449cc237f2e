namespace Ludo.Game.Match;

/// <summary>A colour whose player has left a match between devices for good.</summary>
public partial class GameManager
{
    /// <summary>
    /// Takes a colour out of the match at rest: its tokens leave their squares (nothing can capture
    /// them or be blocked by them), its base is no longer in play so the turn skips it, and when it
    /// was the colour to roll, the turn passes on. The match then needs one finisher fewer; when one
    /// colour is left to play, it has won: it takes the next place and the match ends.
    /// </summary>
    internal void RemoveColour(int colour)
    {
        if (HomeOf(colour) is not { } home || !InPlay(colour))
        {
            return;
        }

        foreach (var token in home.playerPins)
        {
            token.currentPosition?.removeFromPlayerList(token);
            token.currentPosition = null;
        }

        foreach (var square in pathList.Where(p => p.playerList.Count == 0).ToArray())
        {
            pathList.Remove(square);
        }

        home.Object.SetActive(false);
        ReportLeft(colour);
        var stillPlaying = Enumerable.Range(0, 4).Where(c => InPlay(c) && !IsFinished(c)).ToList();
        playerNumber = Math.Max(1, Math.Min(playerNumber, stillPlaying.Count - 1));
        if (whichHomeAtNow == colour && NextColourInPlay(colour) is int next)
        {
            whichHomeAtNow = next;
            TurnPassed?.Invoke(next);
        }

        if (stillPlaying.Count <= 1 && !MatchOver)
        {
            winner.AddRange(stillPlaying);
            if (winner.Count > 0)
            {
                playerNumber = winner.Count;
                checkWinnerPlayer();
            }
        }
    }
}
