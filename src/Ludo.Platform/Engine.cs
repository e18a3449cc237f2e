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
/// The engine: one per run, driven one frame at a time by a host.
/// A frame, in order: 1. game time advances by the real frame time × time scale; 2. work posted to
/// the engine thread runs (finished requests, <c>await</c> continuations); 3. due start hooks run;
/// 4. if the primary pointer went down, the topmost thing under it takes the tap (overlays, then the
/// interface, then sprites), then each key typed goes to the first that takes it (overlays, key
/// handlers, the interface's focus); 5. every-frame hooks run; 6. due routines resume; 7. due destroys happen
/// (and a requested scene load); 8. the host may ask for the draw list.
/// The engine keeps the order; its helpers do the work: <see cref="TapRouter"/> finds what a tap
/// lands on, <see cref="KeyRouter"/> who takes a key, <see cref="ScreenCanvasLayout"/> puts the screen canvases in front of the camera and
/// <see cref="DrawListBuilder"/> fills the draw list, and <see cref="SceneArrangement"/> puts every
/// object that has a wide place (<see cref="WidePlace"/>) where the view's shape wants it, after the
/// start hooks and before anything is tapped or drawn. What every scene needs (log, clock, random
/// streams, settings, audio) comes in through the constructor; the outside services that only the
/// game knows of (the ads client, the social login, ...) are registered by type in <see cref="Services"/>.
/// </summary>
public sealed class Engine
{
    private readonly List<IOverlay> overlays = [];
    private readonly ScreenCanvasLayout canvasLayout = new();
    private readonly SceneArrangement arrangement = new();
    private readonly TapRouter taps;
    private readonly KeyRouter keys;
    private readonly DrawListBuilder drawing;

    // Which camera is first and whether a dialog halts time: each is looked for again only after the
    // tree changed or an object holding one (or above one) was shown or hidden.
    private readonly FirstShownWatch<Camera> mainCamera = new();
    private readonly FirstShownWatch<HaltsTime> haltOpen = new();

    // The overlays a frame walks, copied again only after one was added or removed: an overlay that
    // adds or removes overlays as it runs leaves the walk under way as it began.
    private IOverlay[] overlayWalk = [];
    private bool overlaysChanged;
    private readonly Action<Exception> postedWorkFailed;

    public Engine(Log? log = null, RandomStreams? random = null, SettingsStore? settings = null, IAudioOutput? audio = null)
    {
        Log = log ?? new Log();
        var streams = random ?? RandomStreams.Unseeded();
        Random = streams.Play;
        CosmeticRandom = streams.Cosmetic;
        Settings = settings ?? new SettingsStore(null, Log);
        Clock = new GameClock();
        Audio = audio ?? new SilentAudio();
        Routines = new RoutineScheduler(Clock, Log);
        Scenes = new SceneManager(this);
        Context = new EngineSynchronizationContext();
        var elements = new InterfaceElements();
        taps = new TapRouter(Log, elements);
        keys = new KeyRouter(Log);
        Focus = new InterfaceFocus(this, elements);
        drawing = new DrawListBuilder(new WorldSprites(), elements, Focus);
        postedWorkFailed = ex => Log.Error($"work posted to the engine thread failed: {ex.GetType().Name}: {ex.Message}");
    }

    public GameClock Clock { get; }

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

    public EngineSynchronizationContext Context { get; }

    /// <summary>Where work too long for a frame is done: a thread of the pool unless the host says otherwise (see <see cref="BackgroundWork"/>).</summary>
    public BackgroundWork Background { get; set; } = BackgroundWork.Pool;

    /// <summary>Shared services the game reaches by type (the advertisement client, the social login, ...).</summary>
    public ServiceRegistry Services { get; } = new();

    public bool QuitRequested { get; private set; }

    /// <summary>What took the tap of the last frame (an overlay or a scene object), if anything did.</summary>
    public object? LastTapTarget { get; private set; }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// The player closed the window: answers whether to close now, or false when the scene put a
    /// question up first (see <see cref="ICloseGuard"/>).
    /// </summary>
    public bool CloseRequested()
    {
        var close = true;
        RunOnEngineContext(() =>
        {
            try
            {
                close = ActiveScene?.FindFirst<ICloseGuard>()?.AskBeforeClosing() != true;
            }
            catch (Exception ex)
            {
                Log.Error($"asking before closing failed: {ex.GetType().Name}: {ex.Message}");
            }
        });
        return close;
    }

    public Scene? ActiveScene => Scenes.ActiveScene;

    /// <summary>The scene's first active camera.</summary>
    public Camera? MainCamera
    {
        get => ActiveScene is { } scene ? mainCamera.In(scene) : null;
    }

    /// <summary>What the scene's camera sees now.</summary>
    public CameraView View => CameraView.Of(MainCamera);

    public IReadOnlyList<IOverlay> Overlays => overlays;

    public void AddOverlay(IOverlay overlay)
    {
        if (!overlays.Contains(overlay))
        {
            overlays.Add(overlay);
            overlaysChanged = true;
        }
    }

    public void RemoveOverlay(IOverlay overlay) => overlaysChanged |= overlays.Remove(overlay);

    /// <summary>Maps reference pixels of the screen (1080 × 1920, centre origin, y up) into the world through the camera.</summary>
    public Matrix3x2 ReferenceToWorld => View.ReferenceToWorld;

    /// <summary>Raised in the frame in which the active scene was arranged anew for another shape of the view.</summary>
    public event Action<ScreenShape>? ShapeSwitched
    {
        add => arrangement.Switched += value;
        remove => arrangement.Switched -= value;
    }

    /// <summary>Maps a pixel of the game's view (origin top-left, y down, <see cref="Display"/> large) into the world.</summary>
    public Vector2 ViewToWorld(Vector2 viewPixel)
    {
        var reference = new Vector2(
            ((viewPixel.X / Math.Max(1, Display.Width)) - 0.5f) * Display.ReferenceWidth,
            (0.5f - (viewPixel.Y / Math.Max(1, Display.Height))) * Canvas.ReferenceHeight);
        return Vector2.Transform(reference, ReferenceToWorld);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> (see the class summary for the order).</summary>
    public void Frame(double realDeltaSeconds) => RunFrame(realDeltaSeconds, toGameTime: false);

    /// <summary>Runs one frame that ends exactly at a game time (the headless host's jump).</summary>
    internal void FrameTo(double gameTime) => RunFrame(gameTime, toGameTime: true);

    private void RunFrame(double time, bool toGameTime)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Clock.Halted = AnyHaltOpen();
            if (toGameTime)
            {
                Clock.AdvanceTo(time);
            }
            else
            {
                Clock.Advance(time);
            }

            var realDelta = toGameTime ? Clock.RealDeltaTime : time;
            Routines.BeginFrame(Clock.FrameCount);
            Context.RunPending(postedWorkFailed);
            var scene = ActiveScene;
            scene?.RunStarts();
            LayoutCanvases();
            if (overlaysChanged)
            {
                overlayWalk = [.. overlays];
                overlaysChanged = false;
            }

            foreach (var overlay in overlayWalk)
            {
                try
                {
                    overlay.Update(realDelta);
                }
                catch (Exception ex)
                {
                    Log.Error($"overlay {overlay} failed: {ex.GetType().Name}: {ex.Message}");
                }
            }

            LastTapTarget = null;
            if (Pointer.PrimaryDownThisFrame && Pointer.WorldPosition is Vector2 point)
            {
                Focus.PointerPressed();
                LastTapTarget = DeliverTap(point);
            }

            keys.Deliver(Keys.Presses, Keys.Typed, ActiveScene, overlays, Focus);
            scene?.RunUpdates();

            // A dialog opened by this frame's tap or key holds back the routines that were due in it.
            Clock.Halted = AnyHaltOpen();
            if (!Clock.Halted)
            {
                Routines.RunDue(Clock.FrameCount);
            }

            scene?.RunDestroys();
            Audio.Update();
            Scenes.RunPendingLoad();
            Pointer.EndFrame();
            Keys.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs a piece of code on the engine thread's context, as a frame would (hosts use it for set-up).</summary>
    public void RunOnEngineContext(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The next game time at which something is due (a routine's wait or a delayed destroy).</summary>
    public double? NextDueTime()
    {
        var routine = Routines.NextSecondsDue();
        var destroy = ActiveScene?.NextDestroyDue();
        return (routine, destroy) switch
        {
            (null, null) => null,
            (double r, null) => r,
            (null, double d) => d,
            (double r, double d) => Math.Min(r, d),
        };
    }

    /// <summary>True when the next frame has work regardless of time (a frame wait, a finished task, posted work, a scene load).</summary>
    public bool HasImmediateWork => Routines.HasWorkForNextFrame() || Context.HasPending || Scenes.HasPendingLoad;

    /// <summary>Fills <paramref name="list"/> with what the frame shows, bottom first.</summary>
    public void BuildDrawList(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        LayoutCanvases();
        var camera = MainCamera;
        drawing.Build(list, ActiveScene, CameraView.Of(camera), camera?.BackgroundColor ?? Color.Black, overlays);
    }

    private bool AnyHaltOpen() => ActiveScene is { } scene && haltOpen.In(scene) is not null;

    /// <summary>Delivers a tap at a world point as step 4 of a frame would. Answers what took it, if anything.</summary>
    public object? DeliverTap(Vector2 worldPoint)
    {
        LayoutCanvases();
        return taps.Deliver(worldPoint, ActiveScene, View, overlays);
    }

    /// <summary>The scene object a tap at a world point would land on now (what covers it, overlays aside), without tapping it; null for none.</summary>
    public SceneObject? TapTargetAt(Vector2 worldPoint)
    {
        LayoutCanvases();
        return taps.Find(worldPoint, ActiveScene);
    }

    /// <summary>
    /// Arranges the scene for the view's shape, then places every screen canvas in front of the
    /// camera (each only when something changed).
    /// </summary>
    public void LayoutCanvases()
    {
        if (ActiveScene is { } scene)
        {
            // Not before the scene's first start hooks: those may fit what the arrangement moves (the camera).
            if (scene.StartsHaveRun)
            {
                arrangement.Arrange(scene, Display.Shape);
            }

            canvasLayout.Place(scene, View);
        }
    }
}
