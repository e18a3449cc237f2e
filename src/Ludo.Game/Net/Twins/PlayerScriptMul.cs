using Ludo.Platform.Drawing;

namespace Ludo.Game.Net.Twins;

/// <summary>
/// A networked token: the single-device token, except that a tap does not stop its running
/// routines, and each square it steps on is cleared by a routine of its own held in
/// <c>changeTrans</c> instead of by the walk. Taps on a token already on its way still do nothing.
/// </summary>
public abstract class PlayerScriptMul : PlayerScript
{
    protected override bool TapStopsRoutines => false;

    /// <summary>In a match with seats a tap that could move the token asks the server; only the input it sends back moves it.</summary>
    protected override void TapRule()
    {
        if (MultiPlayerGameManager.MatchToAsk(this) is { } match)
        {
            // The host judges by the same rule: a token the board would not let its player choose is not asked for.
            if (MayBeChosen)
            {
                match.AskToMove(ColourCode, indexOfPlayer);
            }

            return;
        }

        base.TapRule();
    }

    /// <summary>Tints the square for the token's colour and starts the routine that clears it.</summary>
    public new void changePathColor(Path pathToMove, int pl)
    {
        var sr = base.changePathColor(pathToMove, pl);
        changeTrans = StartRoutine(changeColorToTransparent(pl, sr));
    }

    /// <summary>Clears a tint 0.4 seconds after it was set, then stops the clearing routine started last.</summary>
    public new IEnumerator<Wait?> changeColorToTransparent(int pl, SpriteRenderer? sr)
    {
        yield return Wait.Seconds(MatchTimings.StepSeconds);
        base.changeColorToTransparent(pl, sr);
        StopRoutine(changeTrans);
    }

    /// <summary>The walk keeps nothing: the square clears itself.</summary>
    protected override SpriteRenderer? TintForStep(Path square, int pl)
    {
        changePathColor(square, pl);
        return null;
    }
}
