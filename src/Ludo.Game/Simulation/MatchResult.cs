namespace Ludo.Game.Simulation;

/// <summary>How one simulated match went.</summary>
public sealed record MatchResult(int Index, string Mode, bool Ended, IReadOnlyList<int> Winners, int Rolls, int Captures, double GameSeconds, double CpuMilliseconds)
{
    /// <summary>The colours whose bases took part, by colour code.</summary>
    public IReadOnlyList<int> Seats { get; init; } = [];

    /// <summary>The colours of <see cref="Seats"/> that people played (the rest the computer played).</summary>
    public IReadOnlyList<int> People { get; init; } = [];
}
