using Ludo.Desktop.Audio;
using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Hosting;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Tests.Hosting;

public class DesktopHostTests
{
    private static (Log Log, MemoryLogSink Lines) NewLog()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (log, lines);
    }

    [Fact]
    public void AnUnknownSceneIsRefusedBeforeAnyWindowOpens()
    {
        using var folder = new TempFolder();
        var (log, lines) = NewLog();

        var code = new DesktopHost(new DesktopOptions { Scene = 42, SettingsPath = folder.File("settings.json") }, log).Run();

        Assert.Equal(2, code);
        Assert.Contains("there is no scene 42", lines.Lines);
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedEndsTheRunWithAnError()
    {
        using var folder = new TempFolder();
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where a folder should be");

        Assert.Equal(1, Launcher.Play(new DesktopOptions { LogPath = Path.Combine(blocker, "game.log"), SettingsPath = folder.File("settings.json") }));
    }

    [DisplayFact]
    public void TheWindowDrawsTheSceneLetterboxedPlaysItsSoundsAndSavesWhatTheViewShows()
    {
        using var folder = new TempFolder();
        var (log, lines) = NewLog();
        var pressed = 0;
        bool? humHeard = null;
        var options = new DesktopOptions
        {
            Scene = WindowTestScene.Index,
            ScreenshotPath = folder.File("shots/wide.png"),
            ScreenshotAfterSeconds = 0.5,
            SettingsPath = folder.File("settings.json"),
            WindowSize = (800, 450),
        };
        var host = new DesktopHost(options, log)
        {
            RegisterGame = WindowTestScene.Register,
            BeforeEachFrame = engine =>
            {
                // Press the button a few frames in, as a tap on it would.
                if (engine.Clock.FrameCount == 5 && engine.ActiveScene is { } scene)
                {
                    scene.FindAll<Button>().Single().Click();
                    pressed++;
                }

                // With a device the looping hum must still be playing well after its press; without one, nothing plays.
                if (engine.Clock.FrameCount == 12 && engine.ActiveScene is { } later)
                {
                    var hum = later.FindAll<SoundSource>().Single(s => s.Loop);
                    humHeard = hum.IsPlaying == (engine.Audio is RaylibAudio);
                }
            },
        };

        Assert.Equal(0, host.Run());

        Assert.Equal(1, pressed);
        Assert.True(humHeard);
        Assert.DoesNotContain(lines.Entries, e => e.Level == LogLevel.Error);
        var image = Raylib.LoadImage(options.ScreenshotPath!);
        try
        {
            // 450 high gives a view of 253 × 450: the bars on either side are not in the picture.
            Assert.Equal((253, 450), (image.Width, image.Height));
            Assert.True(DistinctColours(image) > 64, "the screenshot looks blank");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe int DistinctColours(Image image)
    {
        var pixels = Raylib.LoadImageColors(image);
        try
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                var c = pixels[i];
                seen.Add((c.R << 16) | (c.G << 8) | c.B);
            }

            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImageColors(pixels);
        }
    }
}
