using Ludo.Game.Match;

namespace Ludo.Game.Board;

/// <summary>A yellow token. Yellow is always played by a person.</summary>
public sealed class YellowPlayerSCript : PlayerScript
{
    public RollingDice? yellowRollingDice;

    public override int ColourCode => Colours.Yellow;

    protected override RollingDice? ColourDie => yellowRollingDice;

    /// <summary>Runs on the token's first frame: takes the die of the YellowHome above it.</summary>
    protected override void OnStart() => yellowRollingDice = DieOfHome<YellowHome, RollingDice>();
}
