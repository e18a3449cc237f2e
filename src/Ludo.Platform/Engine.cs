using System.Numerics;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;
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
/// </summary>
public sealed class Engine
{
    private readonly List<IOverlay> overlays = [];
    private readonly List<(UIElement Element, Matrix3x2 World)> uiBuffer = [];
    private readonly List<(SpriteRenderer Renderer, int Index)> spriteBuffer = [];
    private readonly List<(Canvas Canvas, int Index)> canvasBuffer = [];

    public Engine(Log? log = null, IRandomSource? random = null, SettingsStore? settings = null, IAudioOutput? audio = null)
    {
        Log = log ?? new Log();
        Random = random ?? SeededRandom.Unseeded();
        Settings = settings ?? new SettingsStore(null, Log);
        Clock = new GameClock();
        Audio = audio ?? new SilentAudio();
        Routines = new RoutineScheduler(Clock, Log);
        Scenes = new SceneManager(this);
        Context = new EngineSynchronizationContext();
        Focus = new InterfaceFocus(this);
    }

    public GameClock Clock { get; }

    public Log Log { get; }

    public IRandomSource Random { get; }

    public SettingsStore Settings { get; }

    /// <summary>Set by the host before the first frame, when it has found (or failed to find) a device.</summary>
    public IAudioOutput Audio { get; set; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public ResourceRegistry Resources { get; } = new();

    public PointerInput Pointer { get; } = new();

    public KeyboardInput Keys { get; } = new();

    /// <summary>Where the keyboard is on the interface (the ring that arrows and Tab move).</summary>
    public InterfaceFocus Focus { get; }

    /// <summary>The player's volumes, which every sound source follows.</summary>
    public AudioMix Mix { get; } = new();

    /// <summary>The dialogs that halt game time while they are open (see <see cref="HaltsTime"/>).</summary>
    internal List<HaltsTime> TimeHalts { get; } = [];

    public Display Display { get; } = new();

    public EngineSynchronizationContext Context { get; }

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
    public Camera? MainCamera => ActiveScene?.FindFirst<Camera>();

    public IReadOnlyList<IOverlay> Overlays => overlays;

    public void AddOverlay(IOverlay overlay)
    {
        if (!overlays.Contains(overlay))
        {
            overlays.Add(overlay);
        }
    }

    public void RemoveOverlay(IOverlay overlay) => overlays.Remove(overlay);

    /// <summary>Maps reference pixels of the screen (1080 × 1920, centre origin, y up) into the world through the camera.</summary>
    public Matrix3x2 ReferenceToWorld
    {
        get
        {
            var (size, at) = ViewOf(MainCamera);
            return Matrix3x2.CreateScale(ReferenceScale(size)) * Matrix3x2.CreateTranslation(at);
        }
    }

    /// <summary>Maps a pixel of the game's view (origin top-left, y down, <see cref="Display"/> large) into the world.</summary>
    public Vector2 ViewToWorld(Vector2 viewPixel)
    {
        var reference = new Vector2(
            ((viewPixel.X / Math.Max(1, Display.Width)) - 0.5f) * Canvas.ReferenceWidth,
            (0.5f - (viewPixel.Y / Math.Max(1, Display.Height))) * Canvas.ReferenceHeight);
        return Vector2.Transform(reference, ReferenceToWorld);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> (see the class summary for the order).</summary>
    public void Frame(double realDeltaSeconds) => RunFrame(() => Clock.Advance(realDeltaSeconds), realDeltaSeconds);

    /// <summary>Runs one frame that ends exactly at a game time (the headless host's jump).</summary>
    internal void FrameTo(double gameTime) => RunFrame(() => Clock.AdvanceTo(gameTime), null);

    private void RunFrame(Action advance, double? realDelta)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Clock.Halted = AnyHaltOpen();
            advance();
            Routines.BeginFrame(Clock.FrameCount);
            Context.RunPending(ex => Log.Error($"work posted to the engine thread failed: {ex.GetType().Name}: {ex.Message}"));
            var scene = ActiveScene;
            scene?.RunStarts();
            LayoutCanvases();
            foreach (var overlay in overlays.ToArray())
            {
                try
                {
                    overlay.Update(realDelta ?? Clock.RealDeltaTime);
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

            DeliverKeys();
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
        list.Clear();
        var camera = MainCamera;
        (list.OrthographicSize, list.CameraPosition) = ViewOf(camera);
        list.Background = camera?.BackgroundColor ?? Color.Black;
        var scene = ActiveScene;
        if (scene is not null)
        {
            FollowCamera(scene);
            foreach (var (renderer, _) in WorldSprites(scene))
            {
                if (renderer.Sprite is { } sprite && renderer.DrawColor.A > 0)
                {
                    var unit = Matrix3x2.CreateScale(sprite.Size) * renderer.Object.WorldMatrix;
                    list.AddSprite(unit, sprite, renderer.DrawColor, renderer.Object.Name);
                }
            }

            foreach (var (element, world) in UiElements(scene))
            {
                element.Draw(list, world);
            }

            Focus.Draw(list);
        }

        var referenceToWorld = ReferenceToWorld;
        foreach (var overlay in overlays.OrderBy(o => o.Order))
        {
            overlay.Draw(list, referenceToWorld);
        }
    }

    private bool AnyHaltOpen()
    {
        foreach (var halt in TimeHalts)
        {
            if (halt.State != ComponentState.Destroyed && ReferenceEquals(halt.Scene, ActiveScene) && halt.Object.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Hands each key of the frame to the overlays, then the scene's key handlers, then the interface's focus; the first that answers takes it.</summary>
    private void DeliverKeys()
    {
        foreach (var press in Keys.Presses)
        {
            if (!OfferKey(press))
            {
                Focus.OnKey(press);
            }
        }
    }

    private bool OfferKey(KeyPress press)
    {
        foreach (var overlay in overlays.OrderByDescending(o => o.Order))
        {
            try
            {
                if (overlay.OnKey(press))
                {
                    return true;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"overlay {overlay} failed to take the key {press}: {ex.GetType().Name}: {ex.Message}");
                return true;
            }
        }

        foreach (var handler in ActiveScene?.FindAll<IKeyHandler>() ?? [])
        {
            try
            {
                if (handler.OnKey(press))
                {
                    return true;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"key handler {handler} failed on the key {press}: {ex.GetType().Name}: {ex.Message}");
                return true;
            }
        }

        return false;
    }

    /// <summary>Delivers a tap at a world point as step 4 of a frame would. Answers what took it, if anything.</summary>
    public object? DeliverTap(Vector2 worldPoint)
    {
        if (Matrix3x2.Invert(ReferenceToWorld, out var worldToReference))
        {
            var reference = Vector2.Transform(worldPoint, worldToReference);
            foreach (var overlay in overlays.OrderByDescending(o => o.Order))
            {
                try
                {
                    if (overlay.OnPointerDown(reference))
                    {
                        return overlay;
                    }
                }
                catch (Exception ex)
                {
                    // It had the pointer when it failed: let nothing under it be pressed by mistake.
                    Log.Error($"overlay {overlay} failed to take a tap: {ex.GetType().Name}: {ex.Message}");
                    return overlay;
                }
            }
        }

        var scene = ActiveScene;
        if (scene is null)
        {
            return null;
        }

        FollowCamera(scene);
        var ui = UiElements(scene);
        for (var i = ui.Count - 1; i >= 0; i--)
        {
            var element = ui[i].Element;
            if (!element.Contains(worldPoint))
            {
                continue;
            }

            var handlers = element.Object.Components.OfType<ITapHandler>().ToArray();
            if (handlers.Length > 0)
            {
                Deliver(handlers, worldPoint);
                return element.Object;
            }

            if (element.BlocksTaps)
            {
                return element.Object;
            }
        }

        SceneObject? best = null;
        var bestOrder = int.MinValue;
        var bestIndex = -1;
        var index = 0;
        foreach (var o in scene.AllObjects())
        {
            index++;
            if (!o.ActiveInHierarchy || o.GetComponentInParent<Canvas>() is not null || !o.Components.Any(c => c is ITapHandler))
            {
                continue;
            }

            if (!HitWorld(o, worldPoint, out var order))
            {
                continue;
            }

            if (best is null || order > bestOrder || (order == bestOrder && index > bestIndex))
            {
                best = o;
                bestOrder = order;
                bestIndex = index;
            }
        }

        if (best is not null)
        {
            Deliver(best.Components.OfType<ITapHandler>().ToArray(), worldPoint);
        }

        return best;
    }

    private void Deliver(ITapHandler[] handlers, Vector2 point)
    {
        foreach (var h in handlers)
        {
            try
            {
                h.OnTap(point);
            }
            catch (Exception ex)
            {
                Log.Error($"tap handler {h} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private static bool HitWorld(SceneObject o, Vector2 point, out int order)
    {
        var renderer = o.GetComponent<SpriteRenderer>() ?? o.GetComponentInChildren<SpriteRenderer>();
        order = renderer?.SortingOrder ?? 0;
        var area = o.GetComponent<TapArea>();
        Vector2 size;
        SceneObject frame;
        if (area is not null)
        {
            size = area.Size;
            frame = o;
        }
        else if (renderer?.Sprite is { } sprite)
        {
            size = sprite.Size;
            frame = renderer.Object;
        }
        else
        {
            return false;
        }

        return frame.BoxContains(point, size);
    }

    /// <summary>Places every screen canvas of the scene in front of the camera (done each frame before taps and drawing).</summary>
    public void LayoutCanvases()
    {
        if (ActiveScene is { } scene)
        {
            FollowCamera(scene);
        }
    }

    private void FollowCamera(Scene scene)
    {
        var (size, at) = ViewOf(MainCamera);
        var s = ReferenceScale(size);
        foreach (var canvas in scene.Canvases)
        {
            if (canvas.ScreenSpace && canvas.Object.ActiveInHierarchy)
            {
                canvas.Object.SetParent(null, keepWorldPlace: false);
                canvas.Object.LocalPosition = new Vector3(at.X, at.Y, 0);
                canvas.Object.LocalRotation = 0;
                canvas.Object.LocalScale = new Vector3(s, s, 1);
            }
        }
    }

    /// <summary>What the camera sees: half the view's height in world units, and its centre (with no camera, 10 about the origin).</summary>
    private static (float Size, Vector2 At) ViewOf(Camera? camera)
    {
        if (camera is null)
        {
            return (10f, Vector2.Zero);
        }

        var at = camera.Object.Position;
        return (camera.OrthographicSize, new Vector2(at.X, at.Y));
    }

    /// <summary>World units per reference pixel for a view of this half height.</summary>
    private static float ReferenceScale(float orthographicSize) => 2f * orthographicSize / Canvas.ReferenceHeight;

    /// <summary>The active sprites of the world (not of a canvas), bottom first: by draw order, then scene order.</summary>
    private List<(SpriteRenderer Renderer, int Index)> WorldSprites(Scene scene)
    {
        spriteBuffer.Clear();
        var index = 0;
        foreach (var o in scene.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.GetComponent<SpriteRenderer>() is null || o.GetComponentInParent<Canvas>() is not null)
            {
                continue;
            }

            foreach (var c in o.Components)
            {
                if (c is SpriteRenderer r)
                {
                    spriteBuffer.Add((r, index++));
                }
            }
        }

        spriteBuffer.Sort(static (a, b) => a.Renderer.SortingOrder != b.Renderer.SortingOrder ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder) : a.Index.CompareTo(b.Index));
        return spriteBuffer;
    }

    /// <summary>The interface elements of the active canvases, bottom first: canvases by sort order, then scene order.</summary>
    internal List<(UIElement Element, Matrix3x2 World)> UiElements(Scene scene)
    {
        uiBuffer.Clear();
        canvasBuffer.Clear();
        foreach (var canvas in scene.Canvases)
        {
            if (canvas.Object.ActiveInHierarchy)
            {
                canvasBuffer.Add((canvas, canvasBuffer.Count));
            }
        }

        canvasBuffer.Sort(static (a, b) => a.Canvas.SortOrder != b.Canvas.SortOrder ? a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder) : a.Index.CompareTo(b.Index));
        foreach (var (canvas, _) in canvasBuffer)
        {
            foreach (var element in canvas.Object.GetComponentsInChildren<UIElement>())
            {
                uiBuffer.Add((element, element.Object.WorldMatrix));
            }
        }

        return uiBuffer;
    }
}
