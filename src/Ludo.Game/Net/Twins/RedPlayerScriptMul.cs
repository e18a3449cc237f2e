namespace Ludo.Game.Net.Twins;

/// <summary>A networked red token.</summary>
public sealed class RedPlayerScriptMul : AutoPlayerScriptMul
{
    public RollingDiceMul? redRollingDice;

    public override int ColourCode => Colours.Red;

    protected override RollingDice? ColourDie => redRollingDice;

    /// <summary>Runs on the token's first frame: takes the die of the RedHomeMul above it.</summary>
    protected override void OnStart() => redRollingDice = DieOfHome<RedHomeMul, RollingDiceMul>();
}
