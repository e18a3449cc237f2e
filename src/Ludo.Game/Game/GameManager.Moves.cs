namespace Ludo.Game.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// A token has started to move (or to enter) for the roll being handled. From then on taps on
    /// tokens, and a second start of the computer's move, do nothing until a die hands over a new
    /// value, which clears it (see <see cref="stepToMove"/>). One roll moves one token.
    /// </summary>
    internal bool MoveUnderWay { get; set; }

    /// <summary>
    /// Whether the roll being handled is the person's to play, so that taps on tokens count. True
    /// unless the dispatch says otherwise; it is the place to hold taps back until the roll has been
    /// looked at.
    /// </summary>
    internal bool RollHandedToPerson { get; set; } = true;
}
