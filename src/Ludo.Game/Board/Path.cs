namespace Ludo.Game.Board;

/// <summary>One square of the board, keeping the tokens on it in order of arrival.</summary>
public sealed class Path : Component
{
    public List<PlayerScript> playerList = [];

    /// <summary>Re-arranges the tokens standing here.</summary>
    public void rescaleThePlayerAtStopes(bool here)
    {
    }
}
