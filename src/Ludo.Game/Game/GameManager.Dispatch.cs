namespace Ludo.Game.Game;

public sealed partial class GameManager
{
    /// <summary>The computer match's dispatch of the latest die value.</summary>
    private IEnumerator<Wait?> diceManager()
    {
        yield return Wait.Seconds(0.8f);
        StopAllRoutines();
    }

    /// <summary>Pass-and-play's dispatch of the latest die value.</summary>
    private IEnumerator<Wait?> diceManagerClickPlayer()
    {
        yield return Wait.Seconds(0.8f);
        StopAllRoutines();
    }
}
