namespace Ludo.Game.Match;

public partial class GameManager
{
    /// <summary>
    /// A token has started to move (or to enter) for the roll being handled. From then on taps on
    /// tokens, and a second start of the computer's move, do nothing until a die hands over a new
    /// value, which clears it (see <see cref="stepToMove"/>). One roll moves one token.
    /// </summary>
    internal bool MoveUnderWay { get; set; }

    /// <summary>
    /// Whether the dispatch has looked at the roll being handled and left it to be played, so that
    /// taps on tokens count. A new die value in a game scene holds taps back until then; a scene
    /// without a dispatch leaves it true.
    /// </summary>
    internal bool RollHandedToPerson
    {
        get => rollHandedToPerson;
        set
        {
            rollHandedToPerson = value;
            if (value && TokenChoiceOpen)
            {
                WakeChoiceRings();
            }
        }
    }

    private bool rollHandedToPerson = true;

    /// <summary>
    /// True while no token choice can open before the roll is handed over anew: the match is over,
    /// the roll is settled, a token already moves for it, or the dispatch has not looked at it yet.
    /// Only <see cref="stepToMove"/>'s setter and <see cref="RollHandedToPerson"/>'s end it, and
    /// both wake the glows under the tokens when a choice opens. (A roll handed over to the
    /// computer opens none: who plays a colour is settled before the first roll.)
    /// </summary>
    internal bool ChoiceShutUntilNextRoll => MatchOver || stepToMove == 0 || MoveUnderWay || !RollHandedToPerson;

    /// <summary>
    /// True while a person may choose a token for the roll in hand: the dispatch has handed it over,
    /// no token has started to move for it, and the roll is a person's.
    /// </summary>
    public bool TokenChoiceOpen =>
        !MatchOver && stepToMove != 0 && RollHandedToPerson && !MoveUnderWay && RolledColour >= 0 && PlayedByPerson(RolledColour);
}
