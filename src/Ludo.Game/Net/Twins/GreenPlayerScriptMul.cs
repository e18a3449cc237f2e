namespace Ludo.Game.Net.Twins;

/// <summary>A networked green token.</summary>
public sealed class GreenPlayerScriptMul : AutoPlayerScriptMul
{
    public RollingDiceMul? greenRollingDice;

    public override int ColourCode => Colours.Green;

    protected override RollingDice? ColourDie => greenRollingDice;

    /// <summary>Runs on the token's first frame: takes the die of the GreenHomeMul above it.</summary>
    protected override void OnStart() => greenRollingDice = DieOfHome<GreenHomeMul, RollingDiceMul>();
}
