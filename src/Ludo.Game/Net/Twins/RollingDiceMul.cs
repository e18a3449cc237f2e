namespace Ludo.Game.Net.Twins;

/// <summary>
/// The networked scene's die: the player die, rolling against the networked game manager of its
/// own scene. A plain scene component: on its own a roll stays on the device where the die was
/// tapped; in a match with seats the server draws every face and every device rolls it.
/// </summary>
public sealed class RollingDiceMul : RollingDice
{
    /// <summary>In a match with seats a tap asks the server to roll; only the face it sends back rolls the die.</summary>
    internal override void Roll()
    {
        if (MultiPlayerGameManager.MatchToAsk(this) is { } match)
        {
            match.AskToRoll(Colours.OfDieTag(Tag));
            return;
        }

        base.Roll();
    }

    /// <summary>Rolls the die to show a face the server drew.</summary>
    internal void RollWithFace(int face) => StartRoll(face);
}
