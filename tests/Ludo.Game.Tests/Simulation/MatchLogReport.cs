namespace Ludo.Game.Tests.Simulation;

/// <summary>What a check of a match record found: every violation in line order, how many matches began and ended, and the faces each die showed.</summary>
public sealed record MatchLogReport(IReadOnlyList<MatchLogViolation> Violations, int Matches, int EndedMatches, IReadOnlyDictionary<string, long[]> Faces)
{
    public bool Clean => Violations.Count == 0;

    /// <summary>The first violations, one a line, for an assertion message.</summary>
    public string Summary(int max = 20) =>
        Clean
            ? $"{Matches} matches, {EndedMatches} ended, no violation"
            : $"{Matches} matches, {EndedMatches} ended, {Violations.Count} violations:{Environment.NewLine}"
              + string.Join(Environment.NewLine, Violations.Take(max));
}
