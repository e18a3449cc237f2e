namespace Ludo.Game.Scenes;

/// <summary>Builds the board, its squares, the home bases and their tokens in a match scene.</summary>
public static class BoardBuilder
{
    /// <summary>Adds the board to the scene; <paramref name="dice"/> are the four colours' dice by colour code.</summary>
    public static void Build(Scene scene, GameAssets assets, GameManager gm, RollingDice[] dice)
    {
    }
}
