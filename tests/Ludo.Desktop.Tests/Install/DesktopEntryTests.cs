/*
 * Checks the text of the Linux menu entry made for the game: how its path is quoted, which keys
 * and actions it holds, and which paths are refused. The quoting is tested alone first, then
 * within a whole entry that desktop-file-validate must accept.
 */
using Ludo.Desktop.Install;
using Ludo.Desktop.Tests.Hosting;

namespace Ludo.Desktop.Tests.Install;

public class DesktopEntryTests
{
    /// <summary>
    /// A space, quote, backtick, dollar or backslash puts the path in double quotes, and all of
    /// these but the space and the apostrophe also get a backslash. A percent sign is doubled, as
    /// it would otherwise start a field code, but needs no quotes.
    /// </summary>
    [Theory]
    [InlineData("/opt/ludo/Ludo", "/opt/ludo/Ludo")]
    [InlineData("/home/ann/My Games/Ludo", "\"/home/ann/My Games/Ludo\"")]
    [InlineData("/home/ann/100%/Ludo", "/home/ann/100%%/Ludo")]
    [InlineData("/home/$USER/Ludo", "\"/home/\\$USER/Ludo\"")]
    [InlineData("/a \"b\"/`c`/Ludo", "\"/a \\\"b\\\"/\\`c\\`/Ludo\"")]
    [InlineData("/a\\b/Ludo", "\"/a\\\\b/Ludo\"")]
    [InlineData("/it's/Ludo", "\"/it's/Ludo\"")]
    public void TheGamesPathIsQuotedAndEscapedAsTheMenuReadsIt(string path, string exec) =>
        Assert.Equal(exec, DesktopEntry.QuoteExec(path));

    [Fact]
    public void AnEntryForAnAwkwardPathPassesTheValidatorAndStartsThatFile()
    {
        using var folder = new TempFolder();
        const string game = "/home/ann/Board Games/50% off $ale/Ludo";
        var path = folder.File("ludo-desktop.desktop");
        File.WriteAllText(path, DesktopEntry.For(game, "ludo-desktop"));

        var (code, output) = ExternalTool.Run("desktop-file-validate", [path]);
        // Output must be empty as well, so a mere warning from the validator fails the test.
        Assert.True(code == 0 && output.Length == 0, $"desktop-file-validate: {output}");

        var lines = File.ReadAllLines(path);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // The dollar carries two backslashes here: quoting adds one, and the entry's string
        // escaping doubles it. TryExec below takes the plain path, with no quotes and a single
        // percent sign.
        Assert.Contains("Exec=\"/home/ann/Board Games/50%% off \\\\$ale/Ludo\"", lines);
        Assert.Contains($"TryExec={game}", lines);
        Assert.Contains("Icon=ludo-desktop", lines);
        Assert.Contains("StartupWMClass=Ludo", lines);

        // The menu's actions start the same file into online play and into hosting a match.
        Assert.Contains("Actions=play-online;host-match;", lines);
        Assert.Equal(["Name=Play online", "Exec=\"/home/ann/Board Games/50%% off \\\\$ale/Ludo\" --online"], lines.SkipWhile(l => l != "[Desktop Action play-online]").Skip(1).Take(2));
        Assert.Equal(["Name=Host a match", "Exec=\"/home/ann/Board Games/50%% off \\\\$ale/Ludo\" --host"], lines.SkipWhile(l => l != "[Desktop Action host-match]").Skip(1).Take(2));
    }

    /// <summary>
    /// The first two paths are relative, and a line break would split the Exec line.
    /// </summary>
    [Theory]
    [InlineData("Ludo")]
    [InlineData("bin/Ludo")]
    [InlineData("/opt/lu\ndo/Ludo")]
    public void APathTheMenuCouldNotStartIsRefused(string path) =>
        Assert.Throws<ArgumentException>(() => DesktopEntry.For(path, "ludo-desktop"));
}
