using Ludo.Platform.Logging;
using Ludo.Platform.Randomness;
using Ludo.Platform.Routines;
using Ludo.Platform.Timing;

namespace Ludo.Platform.Scenes;

/// <summary>
/// A piece of behaviour on a <see cref="SceneObject"/>.
/// Things to know:
/// <list type="bullet">
/// <item>The constructor gives the construction defaults; the scene builder then fills the public
/// fields (the scene data); then <see cref="OnCreate"/> runs. In a scene being loaded every component
/// is created (in scene order) before any component starts.</item>
/// <item><see cref="OnStart"/> runs once, just before the first <see cref="OnUpdate"/>, in the first
/// frame in which the object is active in the hierarchy. Components added at run time start on the
/// next frame.</item>
/// <item>Routines started here belong to this component: <see cref="StopAllRoutines"/> stops them, and
/// they are stopped when the object is destroyed, but not when it is deactivated.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private List<Routine> routines = [];
    private List<Routine>? spareRoutines;
    private SceneObject? sceneObject;
    private Engine? engine;

    public ComponentState State { get; internal set; } = ComponentState.Constructed;

    /// <summary>The object this component sits on.</summary>
    public SceneObject Object => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Scene Scene => Object.Scene;

    // The engine never changes for a component: kept when it is attached, as the log, the clock and
    // the random streams are reached through it at every step of the game's work.
    public Engine Engine => engine ?? Object.Scene.Engine;

    public GameClock Time => Engine.Clock;

    public Log Log => Engine.Log;

    /// <summary>The play stream: the draws that decide how a game goes.</summary>
    public IRandomSource Random => Engine.Random;

    /// <summary>The cosmetic stream: draws that only change what is shown.</summary>
    public IRandomSource CosmeticRandom => Engine.CosmeticRandom;

    public string Tag => Object.Tag;

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        engine = owner.Scene.Engine;
    }

    /// <summary>Runs once, when the component is created (see the class summary for the order).</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Runs once, just before the component's first every-frame hook.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>
    /// Runs every frame while the object is active in the hierarchy, after the taps of the frame.
    /// This base hook only tells the scene that the component has nothing to do every frame, and the
    /// scene stops calling it: an override does its own work and does not call it.
    /// </summary>
    protected internal virtual void OnUpdate() => HasNoEveryFrameWork = true;

    /// <summary>True once the base every-frame hook has run: the component has no every-frame work.</summary>
    internal bool HasNoEveryFrameWork { get; private set; }

    /// <summary>
    /// Whether the every-frame hook runs (it does unless the component turns it off). A component
    /// with nothing to do for a while, such as an animation at rest, turns it off and turns it on
    /// again when there is work; meanwhile the frame's walk passes it by at no cost. Turned on by a
    /// hook earlier in the frame's walk, it runs in that same frame.
    /// </summary>
    public bool RunsEveryFrame
    {
        get => runsEveryFrame;
        protected set
        {
            if (runsEveryFrame == value)
            {
                return;
            }

            runsEveryFrame = value;
            if (sceneObject is { } o)
            {
                if (value)
                {
                    o.Scene.EveryFrame.Woken(this);
                }
                else
                {
                    o.Scene.EveryFrame.Slept();
                }
            }
        }
    }

    private bool runsEveryFrame = true;
    private Action? wakeUp;

    /// <summary>
    /// Turns the every-frame hook back on. A component that sleeps until something changes hangs
    /// this on the events that say so; it is one delegate for the component's life, so the same
    /// one can be taken off again.
    /// </summary>
    protected Action WakeUp => wakeUp ??= () => RunsEveryFrame = true;

    /// <summary>Whether the component is in its scene's every-frame walk (awake, or asleep and not dropped yet).</summary>
    internal bool InEveryFrameList { get; set; }

    /// <summary>Whether the component is out of the every-frame walk until its object is shown again (see <see cref="EveryFrameWalk"/>).</summary>
    internal bool WaitsForShow { get; set; }

    /// <summary>The component's place in its scene's order, as last worked out (the every-frame walk keeps to it).</summary>
    internal int SceneOrder { get; set; }

    /// <summary>Runs when the object is destroyed (also when its scene is unloaded), after its routines are stopped.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> steps)
    {
        if (State == ComponentState.Destroyed)
        {
            throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' is destroyed and cannot start routines");
        }

        routines.RemoveAll(static r => r.IsFinished);
        var routine = Engine.Routines.Start(steps, this);
        if (!routine.IsFinished)
        {
            routines.Add(routine);
        }

        return routine;
    }

    /// <summary>Stops one routine by its handle; a null or finished handle is ignored.</summary>
    public static void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started. The one running now, if any, finishes its step.</summary>
    public void StopAllRoutines()
    {
        if (routines.Count == 0)
        {
            return;
        }

        // A routine stopped here may start others on this component: those are kept.
        var all = routines;
        routines = spareRoutines ?? [];
        spareRoutines = null;
        foreach (var r in all)
        {
            r.Stop();
        }

        all.Clear();
        spareRoutines = all;
    }

    /// <summary>How many routines of this component have not finished.</summary>
    public int ActiveRoutineCount => routines.Count(r => !r.IsFinished);

    /// <summary>The first component of a type on the same object.</summary>
    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    public override string ToString() => sceneObject is null ? GetType().Name : $"{GetType().Name} on '{sceneObject.Name}'";
}
