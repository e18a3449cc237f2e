using Ludo.Game.Match;

namespace Ludo.Game.Dice;

/// <summary>Green's computer die: the same weighted rule as a person's die.</summary>
public sealed class AutoGreenDiceCont : ComputerDice
{
    public RollingDice? greenDice;

    protected override RollingDice? ReportedDie => greenDice;

    protected override int Draw(GameManager gm) => Weighted(gm);
}
