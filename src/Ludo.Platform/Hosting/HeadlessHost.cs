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

namespace Ludo.Platform.Hosting;

/// <summary>
/// Runs the engine with no window: a manual clock, synthetic taps, a recording of the draw list and
/// of the sounds. Things to know:
/// <list type="bullet">
/// <item><see cref="Step"/> runs frames of a fixed length; <see cref="RunFor"/> and
/// <see cref="RunUntil(Func{bool}, double)"/> jump from one due wait to the next, so a whole match costs only the work
/// done in it.</item>
/// <item>A tap runs one frame of no length with the pointer down at the given place.</item>
/// <item>While routines wait for tasks (real requests on loopback), the run waits for them in real
/// time, a millisecond at a time, up to <see cref="TaskPatience"/>.</item>
/// <item>Work the game hands to the engine's <see cref="Engine.Background"/> is done at once, in the
/// frame that asks for it, unless a test sets another.</item>
/// </list>
/// </summary>
public sealed class HeadlessHost
{
    private const int MaxFramesPerRun = 5_000_000;

    public HeadlessHost(int seed = 1, string? settingsPath = null, double frameTime = 1.0 / 60, bool captureLog = true, bool recordSounds = true)
    {
        FrameTime = frameTime;
        var log = new Log();
        if (captureLog)
        {
            log.AddSink(LogSink);
        }

        Engine = new Engine(log, RandomStreams.Seeded(seed), new SettingsStore(settingsPath, log))
        {
            // No real time passes between the frames of a virtual clock: long work is done at once.
            Background = BackgroundWork.AtOnce,
        };
        Sounds = new SoundRecorder(Engine.Clock, keepEvents: recordSounds);
        Engine.Audio = Sounds;
    }

    public Engine Engine { get; }

    public MemoryLogSink LogSink { get; } = new();

    public SoundRecorder Sounds { get; }

    public double FrameTime { get; }

    /// <summary>How long a run waits in real time for tasks that routines wait on.</summary>
    public TimeSpan TaskPatience { get; set; } = TimeSpan.FromSeconds(10);

    public double Time => Engine.Clock.Time;

    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>Loads a scene now and runs one frame of no length so its start hooks run.</summary>
    public Scene Load(int buildIndex)
    {
        Engine.RunOnEngineContext(() => Engine.Scenes.LoadNow(buildIndex));
        Engine.FrameTo(Engine.Clock.Time);
        return Scene;
    }

    /// <summary>Runs frames of the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Pointer.Set(null, false, false);
            Engine.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of game time have passed, jumping between due waits.</summary>
    public void RunFor(double gameSeconds)
    {
        var target = Engine.Clock.Time + gameSeconds;
        RunUntil(() => Engine.Clock.Time >= target, gameSeconds, stopAt: target);
    }

    /// <summary>
    /// Runs until <paramref name="condition"/> holds (checked after every frame) or
    /// <paramref name="maxGameSeconds"/> have passed; answers whether the condition came true.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxGameSeconds) => RunUntil(condition, maxGameSeconds, null);

    private bool RunUntil(Func<bool> condition, double maxGameSeconds, double? stopAt)
    {
        var limit = stopAt ?? (Engine.Clock.Time + maxGameSeconds);
        var realStart = Engine.Clock.RealTime;
        var waitedSince = (long?)null;
        for (var frames = 0; frames < MaxFramesPerRun; frames++)
        {
            if (condition())
            {
                return true;
            }

            Engine.Pointer.Set(null, false, false);

            // Whether a task is still running is asked before whether one has ended: a task that
            // ends between the two questions is then seen by one or the other. Asked the other way
            // round, it could be seen by neither, and the run would take it that only time can move
            // things on and jump to the limit.
            var tasksRunning = Engine.Routines.HasPendingTasks();
            if (Engine.HasImmediateWork)
            {
                Engine.FrameTo(Engine.Clock.Time);
                continue;
            }

            var next = Engine.NextDueTime();
            if (tasksRunning && (next is null || next > limit))
            {
                // Only real work elsewhere (a request) can move things on: give it real time.
                waitedSince ??= TimeProvider.System.GetTimestamp();
                if (TimeProvider.System.GetElapsedTime(waitedSince.Value) > TaskPatience)
                {
                    return condition();
                }

                Thread.Sleep(1);
                Engine.FrameTo(Engine.Clock.Time);
                continue;
            }

            waitedSince = null;
            if (Engine.Clock.EffectiveScale <= 0)
            {
                // Game time stands still: frames of real time still run hooks and posted work.
                Engine.Frame(FrameTime);
                // While game time stands still, the bound is counted in the real seconds of these frames.
                if (Engine.Clock.RealTime - realStart > maxGameSeconds)
                {
                    return condition();
                }

                continue;
            }

            if (next is null || next > limit)
            {
                if (Engine.Clock.Time < limit)
                {
                    Engine.FrameTo(limit);
                    continue;
                }

                return condition();
            }

            Engine.FrameTo(next.Value);
        }

        throw new InvalidOperationException($"more than {MaxFramesPerRun} frames without the condition coming true: something spins");
    }

    /// <summary>
    /// Runs one frame that ends when the next thing is due (or a frame of no length when something
    /// waits for the next frame), at most <paramref name="maxGameSeconds"/> ahead. Answers whether
    /// anything was due within that bound.
    /// </summary>
    public bool StepToNextDue(double maxGameSeconds)
    {
        Engine.Pointer.Set(null, false, false);
        if (Engine.HasImmediateWork)
        {
            Engine.FrameTo(Engine.Clock.Time);
            return true;
        }

        var next = Engine.NextDueTime();
        var limit = Engine.Clock.Time + maxGameSeconds;
        if (next is null || next > limit || Engine.Clock.EffectiveScale <= 0)
        {
            Engine.FrameTo(limit);
            return false;
        }

        Engine.FrameTo(next.Value);
        return true;
    }

    /// <summary>
    /// Gives the game a view of this many pixels, as a window of that shape would, and arranges the
    /// scene for it at once, as the window shows the new arrangement before anything is clicked on it.
    /// </summary>
    public void ShowIn(int width, int height)
    {
        Engine.Display.Width = width;
        Engine.Display.Height = height;
        Engine.LayoutCanvases();
    }

    /// <summary>
    /// Taps a pixel of the view (origin top-left, y down), as a click there would: through the
    /// view's shape and the camera into the world. Answers what took the tap.
    /// </summary>
    public object? TapPixel(Vector2 viewPixel)
    {
        Engine.LayoutCanvases();
        return TapAt(Engine.ViewToWorld(viewPixel));
    }

    /// <summary>Where a world point shows in the view, in its pixels (origin top-left, y down): the inverse of a click's mapping.</summary>
    public Vector2 PixelOf(Vector2 worldPoint)
    {
        Engine.LayoutCanvases();
        Matrix3x2.Invert(Engine.ReferenceToWorld, out var toReference);
        var reference = Vector2.Transform(worldPoint, toReference);
        var display = Engine.Display;
        return new Vector2(
            ((reference.X / display.ReferenceWidth) + 0.5f) * display.Width,
            (0.5f - (reference.Y / Canvas.ReferenceHeight)) * display.Height);
    }

    /// <summary>Taps the centre of an object (its tap area, sprite or interface element) in a frame of no length.</summary>
    public object? Tap(SceneObject target)
    {
        Engine.LayoutCanvases();
        var at = target.Position;
        return TapAt(new Vector2(at.X, at.Y));
    }

    /// <summary>Taps a world point in a frame of no length; answers what took the tap (null: nothing).</summary>
    public object? TapAt(Vector2 worldPoint)
    {
        Engine.Pointer.Set(worldPoint, true, true);
        Engine.FrameTo(Engine.Clock.Time);
        Engine.Pointer.Set(null, false, false);
        return Engine.LastTapTarget;
    }

    /// <summary>Turns the mouse wheel by <paramref name="steps"/> notches (positive away from the player) with the pointer at a world point, in a frame of no length.</summary>
    public void Wheel(Vector2 worldPoint, float steps)
    {
        Engine.Pointer.Set(worldPoint, false, false, steps);
        Engine.FrameTo(Engine.Clock.Time);
        Engine.Pointer.Set(null, false, false);
    }

    /// <summary>
    /// Drags with the primary button from one world point to another over <paramref name="frames"/>
    /// frames of no length: down (a tap) at the first, held along the way, let go at the last.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        Engine.Pointer.Set(from, true, true);
        Engine.FrameTo(Engine.Clock.Time);
        for (var i = 1; i <= frames; i++)
        {
            Engine.Pointer.Set(Vector2.Lerp(from, to, i / (float)frames), false, true);
            Engine.FrameTo(Engine.Clock.Time);
        }

        Engine.Pointer.Set(to, false, false);
        Engine.FrameTo(Engine.Clock.Time);
        Engine.Pointer.Set(null, false, false);
    }

    /// <summary>Types keys, one frame of no length each, as the window would hand them over.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Press(new KeyPress(key));
        }
    }

    /// <summary>Types text in one frame of no length, as the window's text input would hand it over.</summary>
    public void Type(string text)
    {
        Engine.Pointer.Set(null, false, false);
        Engine.Keys.Type(text);
        Engine.FrameTo(Engine.Clock.Time);
    }

    public void Press(KeyPress press)
    {
        Engine.Pointer.Set(null, false, false);
        Engine.Keys.Press(press);
        Engine.FrameTo(Engine.Clock.Time);
    }

    /// <summary>Presses a button as a tap on it would.</summary>
    public void Click(Button button) => Tap(button.Object);

    /// <summary>What the current frame shows.</summary>
    public DrawList Render()
    {
        var list = new DrawList();
        Engine.BuildDrawList(list);
        return list;
    }
}
