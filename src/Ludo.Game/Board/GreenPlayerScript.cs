using Ludo.Game.Match;

namespace Ludo.Game.Board;

/// <summary>A green token; the computer can play green.</summary>
public sealed class GreenPlayerScript : AutoPlayerScript
{
    public RollingDice? greenRollingDice;

    public override int ColourCode => Colours.Green;

    protected override RollingDice? ColourDie => greenRollingDice;

    /// <summary>Runs on the token's first frame: takes the die of the GreenHome above it.</summary>
    protected override void OnStart() => greenRollingDice = DieOfHome<GreenHome, RollingDice>();
}
