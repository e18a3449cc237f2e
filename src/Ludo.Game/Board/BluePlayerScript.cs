using Ludo.Game.Match;

namespace Ludo.Game.Board;

/// <summary>A blue token; the computer can play blue.</summary>
public sealed class BluePlayerScript : AutoPlayerScript
{
    public RollingDice? blueRollingDice;

    public override int ColourCode => Colours.Blue;

    protected override RollingDice? ColourDie => blueRollingDice;

    /// <summary>Runs on the token's first frame: takes the die of the BlueHome above it.</summary>
    protected override void OnStart() => blueRollingDice = DieOfHome<BlueHome, RollingDice>();
}
