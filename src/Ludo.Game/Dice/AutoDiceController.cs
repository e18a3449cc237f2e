using Ludo.Game.Match;

namespace Ludo.Game.Dice;

/// <summary>Red's computer die: always a five or a six unless a six is ruled out.</summary>
public sealed class AutoDiceController : ComputerDice
{
    public RollingDice? redDice;

    protected override RollingDice? ReportedDie => redDice;

    protected override int Draw(GameManager gm) => Fixed(gm, 4, 6);
}
