namespace Ludo.Game.Net.Twins;

/// <summary>A networked yellow token. Every tap on it makes it the manager's <c>playerScript</c>, also a tap that moves nothing.</summary>
public sealed class YellowPlayerSCriptMul : PlayerScriptMul
{
    public RollingDiceMul? yellowRollingDice;

    public override int ColourCode => Colours.Yellow;

    protected override RollingDice? ColourDie => yellowRollingDice;

    /// <summary>Runs on the token's first frame: takes the die of the YellowHomeMul above it.</summary>
    protected override void OnStart() => yellowRollingDice = DieOfHome<YellowHomeMul, RollingDiceMul>();

    protected override void TapTrace()
    {
        if (this.MatchManager() is { } manager)
        {
            manager.playerScript = this;
        }

        Log.Info($"{parentPath?.yellowPathPoints.Length ?? 0}");
    }
}
