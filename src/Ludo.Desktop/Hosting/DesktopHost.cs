using System.Diagnostics;
using Ludo.Desktop.Audio;
using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Input;
using Ludo.Desktop.Layout;
using Ludo.Desktop.Rendering;
using Ludo.Game;
using Ludo.Game.Assets;
using Ludo.Game.Assets.Art;
using Ludo.Game.Preferences;
using Ludo.Platform;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;
using Ludo.Platform.Input;
using Ludo.Platform.Layout;
using Ludo.Platform.Logging;
using Ludo.Platform.Randomness;
using Ludo.Platform.Storage;
using Raylib_cs;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Runs the engine in a Raylib window: real frame times, the mouse as the pointer, the audio device
/// and the draw list drawn in the view the window's shape gives: a letterboxed 9:16 one in a window
/// taller than wide, the wide one beside it otherwise (see <see cref="Letterbox"/>).
/// Things to know:
/// <list type="bullet">
/// <item>Each frame: the window's size gives the view and its shape, and a change of shape is logged
/// with the time until the first frame drawn in the new layout was shown; the mouse is mapped through the view and the
/// camera into the world and set as the pointer; the engine runs its frame; its draw list is drawn.</item>
/// <item>A frame longer than <see cref="MaxFrameSeconds"/> (the window was dragged, the machine
/// slept) counts as that long, so game time does not leap.</item>
/// <item>Without an audio device the game runs on in silence after one log line.</item>
/// <item>The game's wish that the screen never sleep (<see cref="Display.NeverSleep"/>) is a phone's
/// concern: a desktop window has no portable way to hold the screen awake, so it is not acted on.</item>
/// </list>
/// </summary>
public sealed class DesktopHost(DesktopOptions options, Log log)
{
    public const int FramesPerSecond = 60;

    public const double MaxFrameSeconds = 0.25;

    /// <summary>How long an unchanged picture stays up before it is drawn again all the same (tests stretch it).</summary>
    internal TimeSpan RefreshUnchangedEvery { get; init; } = TimeSpan.FromSeconds(1);


    /// <summary>Registers the game's scenes on the engine; tests give scenes of their own.</summary>
    internal Action<Engine> RegisterGame { get; init; } = GameBootstrap.Register;

    /// <summary>
    /// How many frames are drawn at least before the screenshot, whatever the seconds: a few, so that
    /// start hooks and the first routines have shown their work. Tests that act on given frames set
    /// it past them, so a slow machine cannot take the picture before they ran.
    /// </summary>
    internal int ScreenshotAfterFrames { get; init; } = 3;

    /// <summary>A kept match to open in its replay instead of the menu.</summary>
    internal Ludo.Game.History.KeptMatch? Replay { get; init; }

    /// <summary>Runs before each frame with the pointer already set (tests press buttons through it).</summary>
    internal Action<Engine>? BeforeEachFrame { get; init; }

    /// <summary>Opens the window, plays until it is closed (or the screenshot is saved) and answers the exit code.</summary>
    public int Run()
    {
        var timeline = new StartupTimeline();
        var settings = new SettingsStore(options.SettingsPath ?? SettingsStore.DefaultPath(), log);

        // Multisampling is fixed when the window opens, so the smooth-edges setting applies at the next start.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.HighDpiWindow;
        var smoothEdges = new PlayerPreferences(settings, log).SmoothEdges;
        if (smoothEdges)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        // While the window opens, which is all the main thread does meanwhile, other threads make the
        // engine, register the game, paint (or read) the pictures and the window's icon, rasterise the
        // fonts, build the first scene and make its sprites' pixels ready to upload; nothing else
        // touches the engine or the textures until that has been joined. The window opens hidden, so
        // a run that then finds no such scene ends without showing one.
        using var xServer = new X11Display.Probe();
        var problem = DisplayProbe.Problem(Environment.GetEnvironmentVariable, File.Exists, xServer.Answers);
        var preparing = Task.Run(() => Prepare(settings, problem is null, timeline));
        var rasters = problem is null ? Task.Run(() => FontLibrary.Rasterise(log)) : null;
        if (problem is null)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            RaylibLog.SendTo(log);
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight, GameInfo.Title);
            xServer.Dispose();
            timeline.Mark("window");
        }

        var (engine, pictureCache, textures, icons, first, known) = preparing.GetAwaiter().GetResult();
        timeline.Mark("waiting for the scene");
        if (!known)
        {
            log.Error($"there is no scene {first}");
            if (problem is null)
            {
                Raylib.CloseWindow();
            }

            engine.Services.Get<Ludo.Platform.Services.OutsideServices>()?.Dispose();
            return 2;
        }

        if (problem is not null)
        {
            log.Error($"could not open a window: {problem}");
            engine.Services.Get<Ludo.Platform.Services.OutsideServices>()?.Dispose();
            return 1;
        }

        if (!Raylib.IsWindowReady())
        {
            log.Error("could not open a window (is there a display? under a headless machine use xvfb-run)");
            engine.RunOnEngineContext(engine.Scenes.UnloadActive);
            engine.Services.Get<Ludo.Platform.Services.OutsideServices>()?.Dispose();
            Raylib.CloseWindow();
            return 1;
        }

        IButtonPresses? presses = null;
        RaylibAudio? audio = null;
        FontLibrary? fonts = null;
        RaylibRenderer? renderer = null;

        // What the start changes (a new player's coins, the window's place) is saved once the first
        // frame is up: a save locks, merges and flushes the file, which the first frame need not wait for.
        settings.HoldSaves();
        try
        {
            var window = new WindowKeeper(settings, log);
            window.Open(options.WindowSize);
            timeline.Mark("window placed");
            presses = ButtonPresses.Open(log);
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            engine.Display.RefreshRate = refresh > 0 ? refresh : FramesPerSecond;
            // The loop keeps its own pace (see Loop): frames that draw nothing must wait too.
            Raylib.SetTargetFPS(0);

            // Only the window's close button ends the game; Escape is no way to lose a match by accident.
            Raylib.SetExitKey(KeyboardKey.Null);
            timeline.Mark("clicks");
            fonts = FontLibrary.Upload(rasters!.GetAwaiter().GetResult(), log);
            timeline.Mark("fonts");
            renderer = new RaylibRenderer(fonts, log, textures: textures, keepStillPicture: !smoothEdges);

            // Paint and upload every sprite a scene holds (shown or not yet) as it loads, so none is painted in the middle of play.
            var painter = renderer;
            painter.Prepare(engine.Scenes.ActiveScene!);
            engine.Scenes.SceneLoaded += painter.Prepare;
            timeline.Mark("sprites");
            log.Info($"playing scene {first} in a {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window");
            return Loop(engine, renderer, window, presses, timeline, () =>
            {
                log.Info(timeline.Summary());
                settings.ReleaseSaves();

                // The icon is for the window manager's task list, which the first frame need not wait for.
                WindowIcon.Apply(icons!.GetAwaiter().GetResult());

                // Nothing plays before the player has done something, and opening the device (a
                // sound server's connection on a desktop) held the first frame back.
                audio = OpenAudio(engine);

                // Temporary files of runs stopped between writing a picture and renaming it.
                _ = Task.Run(() => pictureCache.RemoveLeftovers(DateTime.UtcNow));

                // Nothing plays before the player has done something; rendered beside the window's
                // opening, the sounds slowed it.
                engine.Services.Get<GameAssets>()?.RenderSoundsAhead();
            });
        }
        finally
        {
            // The scene's destroy hooks save what it kept in memory (the rolls of the turn under way).
            engine.RunOnEngineContext(engine.Scenes.UnloadActive);
            settings.ReleaseSaves();
            presses?.Dispose();
            // Ends a login still under way and lets go of the connections.
            engine.Services.Get<Ludo.Platform.Services.OutsideServices>()?.Dispose();
            renderer?.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.CloseAudioDevice();
            }

            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Makes the engine and registers the game and, when its first scene is known and a window can
    /// open, builds that scene and makes its sprites ready to upload, with the window's icon read
    /// beside it. Answers all that, the first scene's build index and whether it is known.
    /// </summary>
    private Prepared Prepare(SettingsStore settings, bool windowCanOpen, StartupTimeline timeline)
    {
        var engine = new Engine(log, RandomStreams.Unseeded(), settings) { Clipboard = new RaylibClipboard() };
        engine.Clock.TimeScale = options.Speed;
        if (options.Network is { } network)
        {
            engine.Services.Set(network);
        }

        // The engine's volumes follow the player's settings from the start.
        PlayerPreferences.For(engine);
        var pictureCache = OpenPictureCache();
        var textures = new TextureCache(log);
        var icons = windowCanOpen ? Task.Run(() => WindowIcon.Pictures(pictureCache)) : null;
        RegisterGame(engine);
        timeline.Mark("game registered", onMainThread: false);
        var matches = new Ludo.Game.History.KeptMatchFolder(options.MatchesFolder ?? MatchesFolder(), BuildVersion.Current, log);
        engine.Services.Set(matches);
        var first = options.Network is not null ? LudoGame.NetworkedScene : options.Scene ?? (engine.Scenes.HasScene(0) ? 0 : 1);
        if (Replay is not null)
        {
            matches.Pending = new Ludo.Game.History.KeptRequest(Replay, Continue: false);
            first = matches.Pending.Scene;
        }

        if (!engine.Scenes.HasScene(first) || !windowCanOpen)
        {
            return new(engine, pictureCache, textures, icons, first, engine.Scenes.HasScene(first));
        }

        PaintAhead(engine.Services.Get<GameAssets>(), pictureCache, timeline);
        engine.RunOnEngineContext(() => engine.Scenes.LoadNow(first));
        timeline.Mark("scene built", onMainThread: false);
        textures.ReadyAll(RaylibRenderer.SpritesOf(engine.Scenes.ActiveScene!));
        return new(engine, pictureCache, textures, icons, first, true);
    }

    /// <summary>Kept matches go beside the run logs in the state folder: <c>…/ludo/matches</c> next to <c>…/ludo/logs</c>.</summary>
    private string MatchesFolder()
    {
        var logs = options.LogFolder ?? RunLogs.DefaultFolder(Environment.GetEnvironmentVariable);
        return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(logs)) ?? logs, "matches");
    }

    /// <summary>What <see cref="Prepare"/> made; a class, so that its task uses the runtime's precompiled code.</summary>
    private sealed record Prepared(Engine Engine, PictureCache PictureCache, TextureCache Textures, Task<PixelImage[]>? Icons, int First, bool Known);

    /// <summary>The painted pictures of earlier runs, in the cache folder the options name or the user's.</summary>
    private PictureCache OpenPictureCache() => new(
        CacheFolder.Pictures(CacheFolder.Of(options)),
        ArtVersion.Current,
        ArtCatalog.DefaultPixelsPerCell,
        log);

    private void PaintAhead(GameAssets? assets, PictureCache cache, StartupTimeline timeline)
    {
        if (assets is null)
        {
            return;
        }

        assets.KeepPicturesIn(cache);
        assets.PaintAhead().ContinueWith(
            _ =>
            {
                timeline.Mark("pictures ready", onMainThread: false);
                var (painted, kept) = assets.Counts;
                log.Info($"pictures: {kept} read from {cache.Folder}, {painted} painted");
            },
            TaskScheduler.Default);
    }

    /// <summary>How many frames were drawn and how many were left as they were (tests read them).</summary>
    internal (int Drawn, int Kept) FrameCounts { get; private set; }

    private int Loop(Engine engine, RaylibRenderer renderer, WindowKeeper window, IButtonPresses presses, StartupTimeline timeline, Action firstFrameShown)
    {
        var gate = new RedrawGate(RefreshUnchangedEvery);
        using var exposure = WindowExposure.Watch(Environment.ProcessId, log);
        var clock = Stopwatch.StartNew();
        var period = TimeSpan.FromSeconds(1.0 / FramesPerSecond);
        var frameStart = clock.Elapsed;
        var deadline = frameStart + period;
        var drawn = 0;
        var kept = 0;
        var shownShape = ScreenShape.Portrait;
        TimeSpan? switchedAt = null;
        while (true)
        {
            if (Raylib.WindowShouldClose() && engine.CloseRequested())
            {
                window.Save();
                return ScreenshotMissed();
            }

            var (view, shape) = Letterbox.ForWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (drawn > 0 && shape != shownShape)
            {
                // Measured from the frame that first sees the window's new shape to the one that shows it.
                switchedAt = clock.Elapsed;
                log.Info($"the window is {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: the {Describe(shape)} layout");
            }

            shownShape = shape;
            engine.Display.Width = view.Width;
            engine.Display.Height = view.Height;

            // The pointer is mapped through the arrangement the window shows.
            engine.LayoutCanvases();
            FeedPointer(engine, view, presses);
            FeedKeys(engine, window);
            BeforeEachFrame?.Invoke(engine);
            var now = clock.Elapsed;
            engine.Frame(Math.Min((now - frameStart).TotalSeconds, MaxFrameSeconds));
            if (drawn == 0)
            {
                timeline.Mark("first frame's hooks");
            }

            frameStart = now;
            if (engine.QuitRequested)
            {
                log.Info("the game asked to quit");
                window.Save();
                return ScreenshotMissed();
            }

            engine.BuildDrawList(gate.Next);
            var screenshot = options.ScreenshotPath is string && drawn + kept + 1 >= ScreenshotAfterFrames && clock.Elapsed.TotalSeconds >= options.ScreenshotAfterSeconds;
            var state = new RedrawGate.WindowState(Raylib.IsWindowFocused(), Raylib.IsWindowFullscreen(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Input is read right after the wait, as late as can be before the next frame uses it (the
            // window library's mouse state must be as fresh as the raw presses read beside it).
            // A part of the window another window uncovered, or the window shown again, is drawn at once.
            var exposed = exposure?.TakeExposed() == true;
            if ((Raylib.IsWindowMinimized() && !screenshot) || !gate.MustDraw(view, state, now, screenshot || options.RedrawEveryFrame || Raylib.IsWindowResized() || renderer.SharperReady || exposed))
            {
                // Nothing of the window shows, or it shows what it showed: draw nothing.
                kept++;
                FrameCounts = (drawn, kept);
                deadline = WaitForNextFrame(clock, deadline, period);
                Raylib.PollInputEvents();
            }
            else
            {
                Raylib.BeginDrawing();
                renderer.Draw(gate.Next, view);
                if (drawn == 0)
                {
                    timeline.Mark("drawing it");
                }

                drawn++;
                if (screenshot)
                {
                    var path = options.ScreenshotPath!;
                    var saved = ScreenCapture.SaveView(view, path);
                    Raylib.EndDrawing();
                    FrameCounts = (drawn, kept);
                    if (!saved)
                    {
                        log.Error($"could not save the screenshot to {path}");
                        return 1;
                    }

                    log.Info($"saved a {view.Width}x{view.Height} screenshot to {path} after {drawn + kept} frames ({drawn} drawn) in {clock.Elapsed.TotalSeconds:F2} s");
                    return 0;
                }

                gate.Drawn(view, state, now);
                FrameCounts = (drawn, kept);
                if (drawn == 1)
                {
                    // The first picture goes up as soon as it is drawn, and the frames' pace starts from it.
                    Raylib.EndDrawing();
                    timeline.Mark("showing it");
                    firstFrameShown();
                    deadline = clock.Elapsed + period;
                    continue;
                }

                deadline = WaitForNextFrame(clock, deadline, period);

                // Shows the picture and reads input.
                Raylib.EndDrawing();
                if (switchedAt is { } since)
                {
                    switchedAt = null;
                    log.Info($"the first frame in the {Describe(shownShape)} layout was on the screen {(clock.Elapsed - since).TotalMilliseconds:F1} ms after the switch ({view.Width}x{view.Height} view)");
                }
            }
        }
    }

    private static string Describe(ScreenShape shape) => shape == ScreenShape.Wide ? "wide" : "portrait";

    /// <summary>Sleeps until the frame's deadline and answers the next one; a late frame starts the count afresh.</summary>
    private static TimeSpan WaitForNextFrame(Stopwatch clock, TimeSpan deadline, TimeSpan period)
    {
        var wait = deadline - clock.Elapsed;
        if (wait > TimeSpan.Zero)
        {
            Thread.Sleep(wait);
        }

        var next = deadline + period;
        var now = clock.Elapsed;
        return next < now ? now + period : next;
    }

    /// <summary>The exit code of a run that ended early: a screenshot was asked for and never taken.</summary>
    private int ScreenshotMissed()
    {
        if (options.ScreenshotPath is null)
        {
            return 0;
        }

        log.Error($"the run ended before the screenshot for {options.ScreenshotPath} was taken");
        return 1;
    }

    private static void FeedPointer(Engine engine, ViewRect view, IButtonPresses presses)
    {
        // The view is laid out in the framebuffer's pixels, which a high-density screen makes more
        // than the window's own units that the mouse is given in.
        var scale = new System.Numerics.Vector2(
            Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()),
            Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));
        var viewPixel = Raylib.IsCursorOnScreen() ? view.ToView(Raylib.GetMousePosition() * scale) : null;
        var world = viewPixel is { } p ? engine.ViewToWorld(p) : (System.Numerics.Vector2?)null;
        var pressed = presses.TakePress();
        engine.Pointer.Set(world, pressed, pressed || Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMove());
    }

    /// <summary>Hands the keys typed to the engine; F11 and Alt+Enter switch fullscreen here, in the window's own business.</summary>
    private static void FeedKeys(Engine engine, WindowKeeper window)
    {
        engine.Keys.Type(KeyMap.TypedText());
        foreach (var press in KeyMap.Typed())
        {
            if (press.Key == Key.F11 || (press.Key == Key.Enter && press.Alt))
            {
                window.ToggleFullscreen();
                continue;
            }

            engine.Keys.Press(press);
        }
    }

    private RaylibAudio? OpenAudio(Engine engine)
    {
        // Raylib's own warning and ALSA's lines would only repeat the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrorSilencer.Quietly(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("no audio device: playing without sound");
            engine.Audio = new SilentAudio();
            return null;
        }

        log.Info("sound plays through the default audio device");
        var audio = new RaylibAudio(log);
        engine.Audio = audio;
        return audio;
    }
}
