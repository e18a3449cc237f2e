using System.Numerics;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;
using Ludo.Platform.Layout;
using Ludo.Platform.Logging;
using Ludo.Platform.Randomness;
using Ludo.Platform.Routines;
using Ludo.Platform.Scenes;
using Ludo.Platform.Storage;
using Ludo.Platform.Timing;

namespace Ludo.Platform;

/// <summary>
/// The engine: one per run, driven one frame at a time by a host. It keeps the frame's order
/// (<see cref="RunFrame"/>) and hands each step to the part that does it. What every scene needs
/// (log, clock, random streams, settings, audio) comes in through the constructor; the outside
/// services that only the game knows of (the ads client, ...) are registered by type in <see cref="Services"/>.
/// </summary>
public sealed class Engine
{
    private readonly OverlayList overlays;
    private readonly SceneView sceneView = new();
    private readonly TapRouter taps;
    private readonly KeyRouter keys;
    private readonly DrawListBuilder drawing;

    public Engine(Log? log = null, RandomStreams? random = null, SettingsStore? settings = null, IAudioOutput? audio = null)
    {
        Log = log ?? new Log();
        var streams = random ?? RandomStreams.Unseeded();
        Random = streams.Play;
        CosmeticRandom = streams.Cosmetic;
        Settings = settings ?? new SettingsStore(null, Log);
        Audio = audio ?? new SilentAudio();
        Routines = new RoutineScheduler(Clock, Log);
        Scenes = new SceneManager(this);
        overlays = new OverlayList(Log);
        var elements = new InterfaceElements();
        taps = new TapRouter(Log, elements);
        keys = new KeyRouter(Log);
        Focus = new InterfaceFocus(this, elements);
        drawing = new DrawListBuilder(new WorldSprites(), elements, Focus);
    }

    public GameClock Clock { get; } = new();

    public Log Log { get; }

    /// <summary>The play stream: the draws that decide how a game goes.</summary>
    public IRandomSource Random { get; }

    /// <summary>The cosmetic stream, from the same seed: draws that only change what is shown.</summary>
    public IRandomSource CosmeticRandom { get; }

    public SettingsStore Settings { get; }

    /// <summary>Set by the host before the first frame, when it has found (or failed to find) a device.</summary>
    public IAudioOutput Audio { get; set; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public ResourceRegistry Resources { get; } = new();

    public PointerInput Pointer { get; } = new();

    public KeyboardInput Keys { get; } = new();

    /// <summary>The clipboard that text fields copy to and paste from: the system's, when the host has one.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Where the keyboard is on the interface (the ring that arrows and Tab move).</summary>
    public InterfaceFocus Focus { get; }

    /// <summary>The player's volumes, which every sound source follows.</summary>
    public AudioMix Mix { get; } = new();

    public Display Display { get; } = new();

    public EngineSynchronizationContext Context { get; } = new();

    /// <summary>Where work too long for a frame is done: a thread of the pool unless the host says otherwise (see <see cref="BackgroundWork"/>).</summary>
    public BackgroundWork Background { get; set; } = BackgroundWork.Pool;

    /// <summary>Shared services the game reaches by type (the advertisement client, the social login, ...).</summary>
    public ServiceRegistry Services { get; } = new();

    public bool QuitRequested { get; private set; }

    /// <summary>What took the tap of the last frame (an overlay or a scene object), if anything did.</summary>
    public object? LastTapTarget { get; private set; }

    public Scene? ActiveScene => Scenes.ActiveScene;

    /// <summary>The scene's first active camera.</summary>
    public Camera? MainCamera => sceneView.MainCamera(ActiveScene);

    /// <summary>What the scene's camera sees now.</summary>
    public CameraView View => CameraView.Of(MainCamera);

    /// <summary>Maps reference pixels of the screen (1080 × 1920, centre origin, y up) into the world through the camera.</summary>
    public Matrix3x2 ReferenceToWorld => View.ReferenceToWorld;

    public IReadOnlyList<IOverlay> Overlays => overlays.All;

    /// <summary>True when the next frame has work regardless of time (a frame wait, a finished task, posted work, a scene load).</summary>
    public bool HasImmediateWork => Routines.HasWorkForNextFrame() || Context.HasPending || Scenes.HasPendingLoad;

    /// <summary>Raised in the frame in which the active scene was arranged anew for another shape of the view.</summary>
    public event Action<ScreenShape>? ShapeSwitched
    {
        add => sceneView.ShapeSwitched += value;
        remove => sceneView.ShapeSwitched -= value;
    }

    public void AddOverlay(IOverlay overlay) => overlays.Add(overlay);

    public void RemoveOverlay(IOverlay overlay) => overlays.Remove(overlay);

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// The player closed the window: answers whether to close now, or false when the scene put a
    /// question up first (see <see cref="ICloseGuard"/>).
    /// </summary>
    public bool CloseRequested() => CloseGuards.MayClose(this);

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> (see <see cref="RunFrame"/> for the order).</summary>
    public void Frame(double realDeltaSeconds) => RunFrame(realDeltaSeconds, toGameTime: false);

    /// <summary>Runs one frame that ends exactly at a game time (the headless host's jump).</summary>
    internal void FrameTo(double gameTime) => RunFrame(gameTime, toGameTime: true);

    /// <summary>A frame, the same on both hosts; the host may then ask for the draw list (<see cref="BuildDrawList"/>).</summary>
    private void RunFrame(double time, bool toGameTime)
    {
        using var onEngineThread = Context.Install();

        // 1. Game time advances by the real frame time × time scale (unless an open dialog halts it).
        Clock.Halted = sceneView.HaltOpen(ActiveScene);
        var realDelta = Clock.AdvanceFrame(time, toGameTime);
        Routines.BeginFrame(Clock.FrameCount);

        // 2. Work posted to the engine thread runs (finished requests, await continuations).
        Context.RunPending(Log);

        // 3. Due start hooks run; the scene is arranged for the view's shape; the overlays update.
        var scene = ActiveScene;
        scene?.Starts.Run();
        LayoutCanvases();
        overlays.Update(realDelta);

        // 4. The tap goes to the topmost thing under the pointer, then each key to the first that takes it.
        LastTapTarget = null;
        if (Pointer.PrimaryDownThisFrame && Pointer.WorldPosition is Vector2 point)
        {
            Focus.PointerPressed();
            LastTapTarget = DeliverTap(point);
        }

        keys.Deliver(Keys.Presses, Keys.Typed, ActiveScene, overlays.All, Focus);

        // 5. Every-frame hooks run.
        scene?.EveryFrame.Run();

        // 6. Due routines resume, unless a dialog opened by this frame's tap or key holds them back.
        Clock.Halted = sceneView.HaltOpen(ActiveScene);
        if (!Clock.Halted)
        {
            Routines.RunDue(Clock.FrameCount);
        }

        // 7. Due destroys happen, and a requested scene load.
        scene?.RunDestroys();
        Audio.Update();
        Scenes.RunPendingLoad();
        Pointer.EndFrame();
        Keys.EndFrame();
    }

    /// <summary>Runs a piece of code on the engine thread's context, as a frame would (hosts use it for set-up).</summary>
    public void RunOnEngineContext(Action action)
    {
        using var onEngineThread = Context.Install();
        action();
    }

    /// <summary>The next game time at which something is due (a routine's wait or a delayed destroy).</summary>
    public double? NextDueTime() => (Routines.NextSecondsDue(), ActiveScene?.NextDestroyDue()) switch
    {
        (double routine, double destroy) => Math.Min(routine, destroy),
        (var routine, var destroy) => routine ?? destroy,
    };

    /// <summary>Fills <paramref name="list"/> with what the frame shows, bottom first.</summary>
    public void BuildDrawList(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        drawing.Build(list, LaidOutScene(), MainCamera, overlays.All);
    }

    /// <summary>Delivers a tap at a world point as step 4 of a frame would. Answers what took it, if anything.</summary>
    public object? DeliverTap(Vector2 worldPoint) => taps.Deliver(worldPoint, LaidOutScene(), View, overlays.All);

    /// <summary>The topmost shown interface element at a world point that takes or stops taps (overlays aside), without tapping it; null when a tap there reaches the world.</summary>
    public SceneObject? InterfaceAt(Vector2 worldPoint) => LaidOutScene() is { } scene ? taps.InterfaceAt(worldPoint, scene) : null;

    /// <summary>Arranges the scene for the view's shape, then places every screen canvas in front of the camera (each only when something changed).</summary>
    public void LayoutCanvases() => LaidOutScene();

    private Scene? LaidOutScene() => sceneView.Layout(ActiveScene, Display.Shape);

    /// <summary>Maps a pixel of the game's view (origin top-left, y down, <see cref="Display"/> large) into the world.</summary>
    public Vector2 ViewToWorld(Vector2 viewPixel) => Vector2.Transform(Display.PixelToReference(viewPixel), ReferenceToWorld);
}
