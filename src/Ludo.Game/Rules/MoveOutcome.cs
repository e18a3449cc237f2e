namespace Ludo.Game.Rules;

/// <summary>
/// Everything one move caused, in the order the board shows it: the token entered or walked from
/// <see cref="From"/> to <see cref="To"/>, may have reached its final square, may have captured a
/// token (which is back in its base), may have finished its colour or the match, and the turn either
/// stayed or passed.
/// </summary>
public readonly record struct MoveOutcome(
    int Colour,
    int Token,
    int From,
    int To,
    bool Entered,
    bool Arrived,
    int CapturedColour,
    int CapturedToken,
    int CaptureSquare,
    bool Finished,
    int Rank,
    bool MatchOver,
    bool TurnPassed,
    int NextTurn)
{
    /// <summary>Whether the arrival captured a token of another colour.</summary>
    public bool Captured => CapturedColour >= 0;
}
