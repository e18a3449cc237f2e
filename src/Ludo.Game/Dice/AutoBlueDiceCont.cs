using Ludo.Game.Match;

namespace Ludo.Game.Dice;

/// <summary>Blue's computer die: a six every time unless a six is ruled out.</summary>
public sealed class AutoBlueDiceCont : ComputerDice
{
    public RollingDice? blueDice;

    protected override RollingDice? ReportedDie => blueDice;

    protected override int Draw(GameManager gm) => Fixed(gm, 5, 6);
}
