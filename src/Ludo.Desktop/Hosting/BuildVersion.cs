using System.Reflection;
using Ludo.Game;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The version a player reports: the project's version and the commit the build was made from.
/// The build stamps both into the assembly's informational version as "VERSION+COMMIT" (the commit
/// is missing when the source was built outside a git checkout).
/// </summary>
public static class BuildVersion
{
    /// <summary>How many hex digits of the commit are shown: enough to find it, short enough to read out.</summary>
    public const int CommitDigits = 12;

    /// <summary>This build's version, for example "0.1.0 (commit 0123456789ab)".</summary>
    public static string Current { get; } = Describe(
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The game's name and version, as the log's first line and <c>--version</c> print it.</summary>
    public static string Banner => $"{GameInfo.Title} {Current}";

    /// <summary>Turns an informational version ("0.1.0+0123…", or "0.1.0" alone) into the text a player sees.</summary>
    public static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational))
        {
            return "(version unknown)";
        }

        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return $"{informational} (commit unknown)";
        }

        var version = informational[..plus];
        var commit = informational[(plus + 1)..];
        if (commit.Length == 0)
        {
            return $"{version} (commit unknown)";
        }

        return $"{version} (commit {(commit.Length > CommitDigits ? commit[..CommitDigits] : commit)})";
    }
}
