namespace Ludo.Game.Tests.Simulation;

/// <summary>A test of the match record named by LUDO_MATCH_RECORD: skipped when the variable names no file.</summary>
public sealed class MatchRecordFactAttribute : FactAttribute
{
    public const string Variable = "LUDO_MATCH_RECORD";

    public MatchRecordFactAttribute()
    {
        if (Path is null)
        {
            Skip = $"set {Variable} to a match record (simulate --events FILE) to check it";
        }
    }

    /// <summary>The record to check, or null.</summary>
    public static string? Path => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } p && System.IO.File.Exists(p) ? p : null;
}
