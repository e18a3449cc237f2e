/*
 * Checks that a build can be identified from its version text, from --version and from the log.
 * The first test covers the formatting alone. The other two go through the command line and the
 * launcher, and compare against the project file, git and the banner.
 */
using System.Xml.Linq;
using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests.Hosting;

public class BuildVersionTests
{
    /// <summary>
    /// Text after the plus sign is the commit, cut to 12 digits if longer; a missing or empty one
    /// reads as unknown.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+a7e3c54ef6f19556785e6fbd5b003854606339d5", "0.1.0 (commit a7e3c54ef6f1)")]
    [InlineData("2.0.0-beta.1+abc", "2.0.0-beta.1 (commit abc)")]
    [InlineData("0.1.0", "0.1.0 (commit unknown)")]
    [InlineData("0.1.0+", "0.1.0 (commit unknown)")]
    [InlineData("", "(version unknown)")]
    [InlineData(null, "(version unknown)")]
    public void TheStampedVersionReadsAsVersionAndCommit(string? informational, string shown) =>
        Assert.Equal(shown, BuildVersion.Describe(informational));

    [Fact]
    public void VersionPrintsTheProjectFilesVersionAndTheCommitItWasBuiltFrom()
    {
        var output = new StringWriter();
        Assert.Equal(0, new AppCommandLine(_ => throw new InvalidOperationException("no game for --version")).Invoke(["--version"], output));

        var project = XDocument.Load(Path.Combine(Repository.Root, "src", "Ludo.Desktop", "Ludo.Desktop.csproj"));
        var version = project.Descendants("Version").Single().Value;
        var (code, head) = ExternalTool.Run("git", ["-C", Repository.Root, "rev-parse", "HEAD"]);
        // HEAD must still be the commit the build was stamped with. If git runs but fails, as
        // outside a repository, the build is expected to say unknown.
        var commit = code == 0 ? head.Trim()[..BuildVersion.CommitDigits] : "unknown";
        Assert.Equal($"Ludo {version} (commit {commit})", output.ToString().Trim());
    }

    [Fact]
    public void TheLogsFirstLineNamesTheBuild()
    {
        using var folder = new TempFolder();
        var log = folder.File("game.log");

        // An unknown scene ends the run before any window opens, after the log has begun.
        Launcher.Play(new DesktopOptions { Scene = 42, LogPath = log, SettingsPath = folder.File("settings.json") });

        // The order matters: the banner must precede even the error that ends the run.
        var lines = File.ReadAllLines(log);
        Assert.Contains(BuildVersion.Banner, lines[0]);
        Assert.Contains("there is no scene 42", lines[1]);
    }
}
