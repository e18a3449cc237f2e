/*
 * Installs into a temporary home and compares what is on disk with what UserInstall reports. The
 * first test goes through a whole life in order: install, install again from another path,
 * uninstall, and uninstall with nothing left. The others cover a folder that cannot be written and
 * the choice of the data folder from the environment.
 */
using System.Buffers.Binary;
using Ludo.Desktop.Install;
using Ludo.Desktop.Tests.Hosting;
using Ludo.Game.Assets.Art;

namespace Ludo.Desktop.Tests.Install;

public class UserInstallTests
{
    /// <summary>
    /// Only the text of this path is used; the tests create no such file.
    /// </summary>
    private const string Game = "/opt/ludo/Ludo";

    [Fact]
    public void InstallWritesTheEntryAndEveryIconAndUninstallRemovesThemAndNothingElse()
    {
        using var home = new TempFolder();
        // The settings lie outside this folder, so the listings of it below do not include them
        // and they are checked by content.
        var data = Path.Combine(home.Path, ".local", "share");
        // What must survive: the player's settings and another program's menu entry beside ours.
        var settings = Path.Combine(home.Path, ".config", "ludo", "settings.json");
        var other = Path.Combine(data, "applications", "other.desktop");
        foreach (var (file, text) in new[] { (settings, "{\"ints\":{\"coins\":900}}"), (other, "[Desktop Entry]\n") })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        var output = new StringWriter();
        var install = new UserInstall(data, output);
        Assert.Equal(0, install.Install(Game));

        var entry = Path.Combine(data, "applications", "ludo-desktop.desktop");
        Assert.Equal(entry, install.EntryPath);
        var (code, validation) = ExternalTool.Run("desktop-file-validate", [entry]);
        Assert.True(code == 0, $"desktop-file-validate: {validation}");
        Assert.Contains($"Exec={Game}", File.ReadAllLines(entry));
        foreach (var size in GameIcon.Sizes)
        {
            var png = File.ReadAllBytes(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "ludo-desktop.png"));
            // In a PNG the width and height are big-endian integers at bytes 16 and 20, after the
            // 8-byte signature and the header chunk's length and type.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }

        // Installing again (the game moved) replaces the entry and leaves no temporary files.
        Assert.Equal(0, install.Install("/srv/games/Ludo"));
        Assert.Contains("Exec=/srv/games/Ludo", File.ReadAllLines(entry));
        var written = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Order().ToList();
        // Compares the full listing both ways, so a leftover file fails as surely as a missing
        // one. Both sides are sorted because the folder gives no fixed order.
        Assert.Equal(install.Files.Append(other).Order(), written);

        Assert.Equal(0, install.Uninstall());
        // Looks at files only; empty folders would not show.
        Assert.Equal([other], Directory.GetFiles(data, "*", SearchOption.AllDirectories));
        Assert.Equal("{\"ints\":{\"coins\":900}}", File.ReadAllText(settings));
        Assert.Contains("your settings are kept", output.ToString());

        // A second uninstall is no failure: it returns 0 and says there was nothing to do.
        var again = new StringWriter();
        Assert.Equal(0, new UserInstall(data, again).Uninstall());
        Assert.Contains("nothing to remove", again.ToString());
    }

    [Fact]
    public void AnInstallThatCannotWriteSaysWhyAndLeavesNoEntry()
    {
        using var home = new TempFolder();
        var data = home.File("share");
        Directory.CreateDirectory(data);
        // A file where the icon folder must go.
        File.WriteAllText(Path.Combine(data, "icons"), "in the way");
        var output = new StringWriter();

        // No icon folder can be made beneath a plain file, so the install fails with 1. The
        // applications folder is not blocked, yet no entry may appear there, as it would be a menu
        // item from a failed install.
        Assert.Equal(1, new UserInstall(data, output).Install(Game));
        Assert.Contains($"could not write under {data}", output.ToString());
        Assert.False(File.Exists(Path.Combine(data, "applications", "ludo-desktop.desktop")));
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME is taken; relative, empty or unset, it gives way to
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/data/ann", "/home/ann", "/data/ann")]
    [InlineData("relative/share", "/home/ann", "/home/ann/.local/share")]
    [InlineData("", "/home/ann", "/home/ann/.local/share")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share")]
    public void TheDataFolderFollowsTheXdgRules(string? xdgDataHome, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        Assert.Equal(expected, UserInstall.DataHome(name => environment.GetValueOrDefault(name)));
    }
}
