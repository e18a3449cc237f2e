using Ludo.Game.Match;

namespace Ludo.Game.Dice;

/// <summary>Yellow's computer die: the weighted rule, rolled silently. Nothing in the game starts it.</summary>
public sealed class AutoYellowDiceCont : ComputerDice
{
    public RollingDice? yellowDice;

    protected override RollingDice? ReportedDie => yellowDice;

    protected override bool PlaysSound => false;

    protected override int Draw(GameManager gm) => Weighted(gm);
}
