namespace Ludo.Game.Tests.Simulation;

/// <summary>What the computer's order of preference does with a roll: bring a token out, move one, or nothing.</summary>
internal readonly record struct ComputerChoice(ComputerChoiceKind Kind, int Token, string Why)
{
    public static readonly ComputerChoice Nothing = new(ComputerChoiceKind.Nothing, -1, "no token can use the roll");

    public override string ToString() => Kind switch
    {
        ComputerChoiceKind.Enter => $"bring out token {Token} ({Why})",
        ComputerChoiceKind.Move => $"move token {Token} ({Why})",
        _ => $"move nothing ({Why})",
    };
}

internal enum ComputerChoiceKind
{
    Nothing,
    Enter,
    Move,
}
