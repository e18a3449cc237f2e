namespace Ludo.Game.Tests.Simulation;

/// <summary>One breach of the game's rules found in a match record: the line (from 1), the match and what is wrong.</summary>
public sealed record MatchLogViolation(int Line, int Match, string Message)
{
    public override string ToString() => $"line {Line} (match {Match}): {Message}";
}
