namespace Ludo.Game.History;

/// <summary>What the history asks of the next match scene: to replay a kept match, or to take one up again where it was left.</summary>
public sealed record KeptRequest(KeptMatch Match, bool Continue)
{
    /// <summary>The scene that plays the match: a computer match in its own scene, pass-and-play and a match between devices on the pass-and-play board.</summary>
    public int Scene => Match.Mode == KeptMatchFormat.ComputerMode ? LudoGame.ComputerMatchScene : LudoGame.PassAndPlayScene;
}
