namespace Ludo.Game.Net.Twins;

/// <summary>A networked token of red, green or blue, with the computer's entry points; nothing in the networked match calls them.</summary>
public abstract class AutoPlayerScriptMul : PlayerScriptMul
{
    /// <summary>Starts the delayed computer move on this token.</summary>
    public void autoMove() => StartRoutine(autoMoveCor());

    /// <summary>The delayed computer move: waits 0.3 seconds, then makes the computer's choice once.</summary>
    public IEnumerator<Wait?> autoMoveCor() => DelayedComputerChoice();

    /// <summary>The computer's choice, made at once.</summary>
    public void callThisAfterCor() => ComputerChoice();
}
