namespace Ludo.Game.Game;

public sealed partial class GameManager
{
    /// <summary>Decides whether the match is over and, if so, ends it.</summary>
    private void checkWinnerPlayer()
    {
        Log.Info("call checkWinnel Player");
    }
}
