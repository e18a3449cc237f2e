namespace Ludo.Game.Simulation;

/// <summary>How one simulated match went.</summary>
public sealed record MatchResult(int Index, string Mode, bool Ended, IReadOnlyList<int> Winners, int Rolls, int Captures, double GameSeconds, double CpuMilliseconds);
