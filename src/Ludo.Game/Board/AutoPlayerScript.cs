using Ludo.Game.Match;

namespace Ludo.Game.Board;

/// <summary>
/// A token of a colour the computer can play (red, green, blue). The game manager starts the
/// computer's move through one designated token of the colour: <see cref="autoMove"/> waits 0.3
/// seconds and then lets the automatic choice pick and move a token, which need not be this one.
/// </summary>
public abstract class AutoPlayerScript : PlayerScript
{
    /// <summary>Seconds between the game manager's call and the computer's choice.</summary>
    public const double ChoiceDelaySeconds = 0.3;

    /// <summary>Starts the delayed computer move on this token.</summary>
    public void autoMove() => StartRoutine(autoMoveCor());

    /// <summary>The delayed computer move: waits 0.3 seconds, then makes the computer's choice once.</summary>
    public IEnumerator<Wait?> autoMoveCor()
    {
        yield return Wait.Seconds(ChoiceDelaySeconds);
        callThisAfterCor();
    }

    /// <summary>
    /// Makes the computer's choice when this colour's die is still the one rolled last and no token
    /// has moved for the roll yet; otherwise the delayed move is dropped.
    /// </summary>
    public void callThisAfterCor()
    {
        BeforeChoice();
        var gm = GameManager.gm;
        if (gm?.rolledDice is not null && ReferenceEquals(gm.rolledDice, ColourDie) && !gm.MoveUnderWay)
        {
            autoMovePlayerCorotineCaller(OwnRoute, ColourCode);
        }
    }

    /// <summary>A colour's own trace line before the choice.</summary>
    protected virtual void BeforeChoice()
    {
    }
}
