using System.Diagnostics;
using Ludo.Desktop.Audio;
using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Hosting;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;
using Ludo.Platform.Logging;
using Ludo.Platform.Scenes;
using Ludo.Platform.Storage;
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

    /// <summary>A run that did not end cleanly fails with what the game logged, so a window that would not open says why.</summary>
    private static void AssertRanClean(DesktopHost host, MemoryLogSink lines)
    {
        var code = host.Run();
        Assert.True(code == 0, $"the run ended with {code}; the log: {string.Join(" | ", lines.Lines)}");
    }

    [Fact]
    public void AnUnknownSceneIsRefusedBeforeAnyWindowShows()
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
            ScreenshotAfterSeconds = 0,
            SettingsPath = folder.File("settings.json"),
            CacheFolder = folder.File("cache"),
            WindowSize = (900, 1000),
        };
        var host = new DesktopHost(options, log)
        {
            RegisterGame = WindowTestScene.Register,

            // Counted in frames, not seconds, so the press and the check below always come first.
            ScreenshotAfterFrames = 20,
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

        AssertRanClean(host, lines);

        Assert.Equal(1, pressed);
        Assert.True(humHeard);
        Assert.DoesNotContain(lines.Entries, e => e.Level == LogLevel.Error);
        var image = Raylib.LoadImage(options.ScreenshotPath!);
        try
        {
            // A window taller than wide shows the portrait view, 562 × 1000: the bars on either side are not in the picture.
            Assert.Equal((562, 1000), (image.Width, image.Height));
            Assert.True(DistinctColours(image) > 64, "the screenshot looks blank");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void AnUnchangedWindowDrawsNothingNewAndAChangeAfterTheIdleStretchIsDrawnInItsFrame()
    {
        using var folder = new TempFolder();
        var (log, lines) = NewLog();
        var options = new DesktopOptions { Scene = WindowTestScene.Index, SettingsPath = folder.File("settings.json"), CacheFolder = folder.File("cache"), WindowSize = (450, 800) };
        DesktopHost? host = null;
        var drawnBy = new Dictionary<long, int>();
        host = new DesktopHost(options, log)
        {
            RegisterGame = WindowTestScene.Register,

            // Only a hang could take this long: the idle stretch below is never cut by the refresh.
            RefreshUnchangedEvery = TimeSpan.FromMinutes(10),
            BeforeEachFrame = engine =>
            {
                // Frames counted before this one's engine frame: what had been drawn up to the last.
                drawnBy[engine.Clock.FrameCount] = host!.FrameCounts.Drawn;
                if (engine.Clock.FrameCount == 60)
                {
                    engine.ActiveScene!.FindFirst<TextLabel>()!.Text = "changed";
                }

                if (engine.Clock.FrameCount == 70)
                {
                    engine.Quit();
                }
            },
        };

        AssertRanClean(host, lines);

        // Frames 20 to 59 show what frame 19 showed; frame 60 draws the new text, and 61 on keep it.
        Assert.Equal(drawnBy[20], drawnBy[60]);
        Assert.Equal(drawnBy[60] + 1, drawnBy[61]);
        Assert.Equal(drawnBy[61], drawnBy[70]);
    }

    [DisplayFact]
    public void EveryQuickClickPressesTheButtonAndTypedKeysReachTheScene()
    {
        using var folder = new TempFolder();
        var (log, lines) = NewLog();
        const int clicks = 10;
        var sent = 0;
        Process? xdotool = null;
        long settledAt = 0;
        var clicked = 0;
        List<KeyPress>? keys = null;
        var fullscreen = new List<(bool On, int Height)>();
        var monitorHeight = 0;
        var options = new DesktopOptions { Scene = WindowTestScene.Index, SettingsPath = folder.File("settings.json"), CacheFolder = folder.File("cache"), WindowSize = (450, 800) };
        var host = new DesktopHost(options, log)
        {
            RegisterGame = WindowTestScene.Register,
            BeforeEachFrame = engine =>
            {
                var scene = engine.ActiveScene!;
                if (engine.Clock.FrameCount == 3)
                {
                    scene.FindAll<Button>().Single().OnClick += () => clicked++;
                    keys = scene.FindFirst<WindowTestScene.KeyRecorder>()!.Keys;
                }

                // One xdotool at a time: each press and release is sent at once, as a fast click is;
                // a few frames after it has finished its events have reached the window.
                if (engine.Clock.FrameCount < 5 || (xdotool is { HasExited: false }) || engine.Clock.FrameCount < settledAt)
                {
                    return;
                }

                if (xdotool is not null)
                {
                    Assert.Equal(0, xdotool.ExitCode);
                }

                if (sent < clicks)
                {
                    var at = WindowDriver.ScreenPoint(WindowTestScene.ButtonAt);
                    xdotool = WindowDriver.Xdotool("mousemove", $"{at.X}", $"{at.Y}", "click", "1");
                    sent++;
                }
                else if (sent == clicks)
                {
                    xdotool = WindowDriver.Xdotool("key", "space", "4", "Escape");
                    sent++;
                }
                else if (sent == clicks + 1)
                {
                    // The modifiers are read as the frame begins, so a held Shift goes in a call of its own.
                    xdotool = WindowDriver.Xdotool("key", "shift+Tab");
                    sent++;
                }
                else if (sent == clicks + 2)
                {
                    // F11 is the window's own: the scene never sees it.
                    xdotool = WindowDriver.Xdotool("key", "F11");
                    sent++;
                }
                else if (sent == clicks + 3)
                {
                    fullscreen.Add((Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), Raylib.GetScreenHeight()));
                    monitorHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
                    xdotool = WindowDriver.Xdotool("key", "F11");
                    sent++;
                }
                else
                {
                    fullscreen.Add((Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), Raylib.GetScreenHeight()));
                    engine.Quit();
                }

                settledAt = engine.Clock.FrameCount + 5;
            },
        };

        AssertRanClean(host, lines);

        Assert.Equal(clicks, clicked);
        Assert.Equal([new(Key.Space), new(Key.Digit4), new(Key.Escape), new(Key.Tab, KeyModifiers.Shift)], keys!);

        // F11 filled the monitor and gave the window back; the settings keep the windowed place, not the monitor's.
        Assert.Equal([(true, monitorHeight), (false, 800)], fullscreen);
        var stored = Ludo.Desktop.Layout.WindowPlaceStore.Read(new Ludo.Platform.Storage.SettingsStore(options.SettingsPath, Log.Silent));
        Assert.Equal((450, 800, false), (stored!.Value.Width, stored.Value.Height, stored.Value.Fullscreen));
    }

    [DisplayFact]
    public void QuittingUnloadsTheSceneAndSavesWhatWasKeptForLater()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var (log, lines) = NewLog();
        var options = new DesktopOptions { Scene = WindowTestScene.Index, SettingsPath = path, CacheFolder = folder.File("cache"), WindowSize = (450, 800) };
        var host = new DesktopHost(options, log)
        {
            RegisterGame = WindowTestScene.Register,
            BeforeEachFrame = engine =>
            {
                if (engine.Clock.FrameCount == 3)
                {
                    engine.Settings.SetIntLater("rolls", 5);
                    engine.ActiveScene!.CreateObject("keeper").AddComponent<CountsWhenItGoes>();
                }

                if (engine.Clock.FrameCount == 6)
                {
                    engine.Quit();
                }
            },
        };

        AssertRanClean(host, lines);
        var reopened = new SettingsStore(path, Log.Silent);
        Assert.Equal(5, reopened.GetInt("rolls"));
        Assert.Equal(1, reopened.GetInt("goneWithTheScene"));
    }

    /// <summary>Keeps a count for later as its scene goes, as the match does with the rolls of its last turn.</summary>
    private sealed class CountsWhenItGoes : Component
    {
        protected override void OnDestroy() => Engine.Settings.SetIntLater("goneWithTheScene", 1);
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
