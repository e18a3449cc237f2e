namespace Ludo.Game.Net.Twins;

/// <summary>A networked blue token.</summary>
public sealed class BluePlayerScriptMul : AutoPlayerScriptMul
{
    public RollingDiceMul? blueRollingDice;

    public override int ColourCode => Colours.Blue;

    protected override RollingDice? ColourDie => blueRollingDice;

    /// <summary>Runs on the token's first frame: takes the die of the BlueHomeMul above it.</summary>
    protected override void OnStart() => blueRollingDice = DieOfHome<BlueHomeMul, RollingDiceMul>();
}
