namespace Ludo.Game.Board;

public sealed class BluePlayerScript : PlayerScript
{
    /// <summary>Starts the computer's delayed move for this colour.</summary>
    public void autoMove() => StartRoutine(autoMoveCor());

    /// <summary>Waits 0.3 seconds, then makes the computer's move for this colour.</summary>
    public IEnumerator<Wait?> autoMoveCor()
    {
        yield return Wait.Seconds(0.3f);
    }
}
