/*
 * Opens the real game window on WindowTestScene and asks the X tools what the desktop knows about
 * it. The query has to run inside the frame callback, since the window is gone once host.Run
 * returns; the text it leaves in properties is checked afterwards.
 */
using System.Text.RegularExpressions;
using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Hosting;
using Ludo.Game.Assets.Art;
using Ludo.Platform.Logging;

namespace Ludo.Desktop.Tests.Hosting;

public partial class WindowIconTests
{
    [DisplayFact]
    public void TheOpenWindowIsNamedForTheGameAndCarriesItsIconAtEverySize()
    {
        using var folder = new TempFolder();
        string? properties = null;
        var host = new DesktopHost(
            new DesktopOptions { Scene = WindowTestScene.Index, ScreenshotPath = folder.File("shot.png"), ScreenshotAfterSeconds = 0, SettingsPath = folder.File("settings.json"), CacheFolder = folder.File("cache") },
            new Log())
        {
            RegisterGame = WindowTestScene.Register,
            BeforeEachFrame = engine =>
            {
                // Read the window back as the desktop sees it, while it is open.
                if (engine.Clock.FrameCount == 2)
                {
                    // The search goes by process id, so windows of other programs do not match. It
                    // prints one id on each line, and the last is used.
                    var (found, ids) = ExternalTool.Run("xdotool", ["search", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                    Assert.True(found == 0, $"xdotool found no window of this process: {ids}");
                    var window = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
                    // The large -len keeps xprop from cutting the icon data short, which would
                    // lose the later sizes.
                    properties = ExternalTool.Run("xprop", ["-len", "1000000", "-id", window, "WM_NAME", "WM_CLASS", "_NET_WM_ICON"]).Output;
                }
            },
        };

        Assert.Equal(0, host.Run());
        // Still null if the second frame never came, in which case nothing was read back.
        Assert.NotNull(properties);
        Assert.Contains("WM_NAME(STRING) = \"Ludo\"", properties);
        Assert.Contains("WM_CLASS(STRING) = \"Ludo\", \"Ludo\"", properties);
        var sizes = IconSize().Matches(properties).Select(m => (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)));
        // The order counts too: the icons must be listed as GameIcon.Sizes lists them.
        Assert.Equal(GameIcon.Sizes.Select(s => (s, s)), sizes);
    }

    [GeneratedRegex(@"Icon \((\d+) x (\d+)\)")]
    private static partial Regex IconSize();
}
