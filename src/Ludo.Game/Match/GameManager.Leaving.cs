namespace Ludo.Game.Match;

/// <summary>A colour whose player has left a match between devices for good.</summary>
public partial class GameManager
{
    /// <summary>
    /// Takes a colour out of the match at rest: its tokens leave their squares (nothing can capture
    /// them or be blocked by them), its base is no longer in play so the turn skips it, and when it
    /// was the colour to roll, the turn passes on. The match then needs one finisher fewer.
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
        var stillPlaying = Enumerable.Range(0, 4).Count(c => InPlay(c) && !IsFinished(c));
        playerNumber = Math.Max(1, Math.Min(playerNumber, stillPlaying - 1));
        if (whichHomeAtNow == colour && NextColourInPlay(colour) is int next)
        {
            whichHomeAtNow = next;
            TurnPassed?.Invoke(next);
        }
    }
}
