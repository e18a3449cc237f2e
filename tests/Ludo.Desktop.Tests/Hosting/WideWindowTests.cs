/*
 * Plays a real match in a real window and resizes it midway, checking that the layout follows, the
 * pause menu opens from a click and the match goes on. The host calls a hook before each frame,
 * and the hook walks a small state machine whose step, turn count and roll count live in locals
 * shared with the checks after the run. Each step waits for the effect of the one before, then
 * acts once and moves on. Mouse and keys come from xdotool, so input takes the same way as a
 * player's. The run ends when the last step quits the engine or the frame limit is reached.
 */
using System.Diagnostics;
using System.Numerics;
using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Layout;
using Ludo.Game.Match;
using Ludo.Platform;
using Ludo.Platform.Layout;
using Ludo.Platform.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Tests.Hosting;

/// <summary>The game's own window turned from portrait to wide and back while it plays a computer match by itself.</summary>
public class WideWindowTests
{
    /// <summary>
    /// The window goes from 450x800 to 1280x720, back to 450x800 and again to 1280x720, which makes
    /// three turns: two into the wide layout and one into portrait.
    /// </summary>
    [DisplayFact]
    public void TheWindowTurnsWideAndBackInTheMiddleOfAMatchAndAClickOnTheSidePanelsMenuButtonOpensThePauseMenu()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var options = new DesktopOptions
        {
            Scene = 1,
            SettingsPath = folder.File("settings.json"),
            CacheFolder = folder.File("cache"),
            MatchesFolder = folder.File("matches"),
            WindowSize = (450, 800),
            Speed = 6,
        };
        var pilot = new AutoPilot(7);
        var turns = 0;
        var rollsAfterTurning = 0;
        var pausedByTheClick = false;
        var step = 0;
        long waitUntil = 0;
        Process? xdotool = null;
        GameManager? gm = null;
        var host = new DesktopHost(options, log)
        {
            BeforeEachFrame = engine =>
            {
                // The match manager is not there until its scene is up, so each frame looks again.
                // Once found it is kept, which also keeps the Rolled handler from being added
                // twice and counting double.
                if (gm is null && engine.ActiveScene?.MatchManager() is { } manager)
                {
                    gm = manager;
                    gm.Rolled += (_, _, _) => rollsAfterTurning += turns > 0 ? 1 : 0;
                }

                var frame = engine.Clock.FrameCount;
                if (frame > 60 * 60 * 10)
                {
                    // Ten minutes of frames: only a hang gets here, and the asserts below say where it stood.
                    engine.Quit();
                    return;
                }

                // Nothing happens while a step settles or xdotool still runs, and the pilot is
                // held back too.
                if (frame < waitUntil || xdotool is { HasExited: false })
                {
                    return;
                }

                // A picker that is missing gives null, which is not equal to false, so the match
                // counts as on only when the picker exists and is hidden.
                var matchOn = gm is not null && engine.ActiveScene!.FindObject("optionPicker")?.ActiveSelf == false;
                switch (step)
                {
                    // A case whose condition does not hold yet falls to the default branch, which
                    // leaves the step as it is for the next frame.
                    case 0 when matchOn:
                        // Wide in the middle of the match, as a player drags the window.
                        Raylib.SetWindowSize(1280, 720);
                        turns++;
                        step++;
                        break;
                    case 1 when engine.Display.Shape == ScreenShape.Wide && !engine.Clock.Halted:
                        // The button's position is read only now, after the layout has turned
                        // wide, because the click must land where the button is drawn beside the
                        // board.
                        var menu = engine.ActiveScene!.FindObject("BackToMainMenu")!;
                        var at = ScreenPixel(engine, new Vector2(menu.Position.X, menu.Position.Y));
                        // Started without waiting for it: this code runs inside the game's own
                        // frame, and the window could not take the click while the frame was
                        // blocked.
                        xdotool = Process.Start("xdotool", ["mousemove", $"{at.X}", $"{at.Y}", "click", "1"]);
                        step++;
                        break;
                    // A halted clock is the sign that the pause menu is open; Escape then closes
                    // it, and the next step waits for the clock to run again.
                    case 2 when engine.Clock.Halted:
                        pausedByTheClick = true;
                        xdotool = Process.Start("xdotool", ["key", "Escape"]);
                        step++;
                        break;
                    case 3 when !engine.Clock.Halted:
                        Raylib.SetWindowSize(450, 800);
                        turns++;
                        step++;
                        break;
                    case 4 when engine.Display.Shape == ScreenShape.Portrait:
                        Raylib.SetWindowSize(1280, 720);
                        turns++;
                        step++;
                        break;
                    // Rolls count from the first turn on, so six of them show that the match
                    // survived the resizing.
                    case 5 when engine.Display.Shape == ScreenShape.Wide && rollsAfterTurning >= 6:
                        engine.Quit();
                        step++;
                        break;
                    default:
                        // The pilot plays for the person before the first turn and after the last; in between the match waits for it.
                        if (step is 0 or 5)
                        {
                            pilot.BeforeFrame(engine);
                        }

                        return;
                }

                // Reached only when a step has acted, since the default branch returns. It gives
                // the window five frames to respond.
                waitUntil = frame + 5;
            },
        };

        var code = host.Run();

        Assert.True(code == 0, $"the run ended with {code}: {string.Join(" | ", lines.Lines)}");
        // Only the last case brings the step to 6; after the frame limit the number tells which
        // step hung.
        Assert.Equal(6, step);
        Assert.True(pausedByTheClick, "the click on the Menu button beside the board did not open the pause menu");
        Assert.DoesNotContain(lines.Entries, e => e.Level == LogLevel.Error);
        // The window also opens in portrait, yet one portrait line is expected below: the lines
        // stand for turns, not for the opening.
        Assert.Equal(2, lines.Lines.Count(l => l.StartsWith("the first frame in the wide layout was on the screen", StringComparison.Ordinal)));
        Assert.Single(lines.Lines, l => l.StartsWith("the first frame in the portrait layout was on the screen", StringComparison.Ordinal));
    }

    /// <summary>Where a world point shows on the screen, for xdotool: through the camera and the view into the window.</summary>
    private static (int X, int Y) ScreenPixel(Engine engine, Vector2 world)
    {
        Matrix3x2.Invert(engine.ReferenceToWorld, out var toReference);
        var reference = Vector2.Transform(world, toReference);
        var (view, _) = Letterbox.ForWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var window = Raylib.GetWindowPosition();
        // Reference coordinates have their origin in the middle of the view, so x = 0 lands at
        // half its width.
        var x = window.X + view.X + (((reference.X / engine.Display.ReferenceWidth) + 0.5f) * view.Width);
        // Reference y points up and screen y down, hence the subtraction. In a view 720 high, y =
        // 480 gives (0.5 - 0.25) * 720 = 180 from its top.
        var y = window.Y + view.Y + ((0.5f - (reference.Y / 1920f)) * view.Height);
        return ((int)x, (int)y);
    }
}
