namespace Ludo.Game.Simulation;

/// <summary>What a simulation run plays: how many matches, from which seed, in which mode ("all" cycles through them), with which dice.</summary>
public sealed record SimulationOptions(int Matches, int Seed, string Mode = "all", string? EventsPath = null, DiceRules Dice = DiceRules.Designed)
{
    /// <summary>Game seconds after which a match that has not ended counts as stuck.</summary>
    public double MatchTimeLimit { get; init; } = 4 * 60 * 60;
}
