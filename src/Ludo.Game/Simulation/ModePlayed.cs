namespace Ludo.Game.Simulation;

/// <summary>A mode of a simulation: how many of its matches were played, and who sat where in them.</summary>
public sealed record ModePlayed(string Name, long Matches, IReadOnlyList<int> Seats, IReadOnlyList<int> People);
