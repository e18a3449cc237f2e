using Ludo.Game.Match;

namespace Ludo.Game.Board;

/// <summary>A red token; the computer can play red.</summary>
public sealed class RedPlayerScript : AutoPlayerScript
{
    public RollingDice? redRollingDice;

    public override int ColourCode => Colours.Red;

    protected override RollingDice? ColourDie => redRollingDice;

    /// <summary>Runs on the token's first frame: takes the die of the RedHome above it.</summary>
    protected override void OnStart() => redRollingDice = DieOfHome<RedHome, RollingDice>();
}
