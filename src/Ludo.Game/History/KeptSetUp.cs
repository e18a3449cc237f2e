namespace Ludo.Game.History;

/// <summary>
/// What the mode panel was set to for a kept match, as its "match_start" line says: the people, the
/// colours picked, the computers asked for, the bases in play and the computer's, the finishers that
/// end the match, the colour the first player picked, the dice, and the computer (a line that does
/// not name one was played by the designed computer).
/// </summary>
public sealed record KeptSetUp(int Players, int[] Picked, int Computers, int[] Bases, int[] Cpu, int FinishersNeeded, int Chosen, string Dice,
    Computer.ComputerKind Computer = Computer.ComputerKind.Designed)
{
    public static readonly KeptSetUp None = new(0, [], 0, [], [], 0, 0, string.Empty);
}
