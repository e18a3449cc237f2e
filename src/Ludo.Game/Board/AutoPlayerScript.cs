namespace Ludo.Game.Board;

/// <summary>
/// A token of a colour the computer can play (red, green, blue). The game manager starts the
/// computer's move through one designated token of the colour: <see cref="autoMove"/> waits 0.3
/// seconds and then lets the automatic choice pick and move a token, which need not be this one.
/// </summary>
public abstract class AutoPlayerScript : PlayerScript
{
    /// <summary>Starts the delayed computer move on this token.</summary>
    public void autoMove() => StartRoutine(autoMoveCor());

    /// <summary>The delayed computer move: waits 0.3 seconds, then makes the computer's choice once.</summary>
    public IEnumerator<Wait?> autoMoveCor() => DelayedComputerChoice();

    /// <summary>The computer's choice, made at once (see <see cref="PlayerScript.ComputerChoice"/>).</summary>
    public void callThisAfterCor() => ComputerChoice();
}
