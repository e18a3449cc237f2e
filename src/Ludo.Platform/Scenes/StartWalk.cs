using System.Runtime.CompilerServices;

namespace Ludo.Platform.Scenes;

/// <summary>
/// When the creation and start hooks of a scene's components run.
/// What it keeps to:
/// <list type="bullet">
/// <item>Each component is created once and started once, in that order, and never started before
/// every component of the batch it came in with (the scene being built, a template) is created.</item>
/// <item>In a batch, creation hooks wait until the batch ends, then run in scene order, whatever
/// order the components were added in; one whose object was destroyed meanwhile is never created. A
/// component added outside a batch is created at once.</item>
/// <item>Start hooks run at step 3 of a frame, in scene order, each in the first frame in which its
/// object is shown in the hierarchy. An object hidden by an earlier start hook of the same walk
/// keeps its components from starting.</item>
/// <item>The walk goes on over the list it began with: a component a start hook adds starts in the
/// next frame's walk; one a start hook shows starts in this walk if the walk has not passed it yet,
/// otherwise in the next frame's.</item>
/// <item>Most frames nothing can start: a walk that found nothing to start, with nothing changed
/// meanwhile, is not made again until the tree changes, a part of the tree holding an unstarted
/// component is shown, or a component is created (each moves <see cref="Version"/> on).</item>
/// </list>
/// </summary>
internal sealed class StartWalk(Scene scene, SceneOrder order, EveryFrameWalk everyFrame)
{
    // Up to this many components, a batch is ordered by comparing their places in the tree.
    private const int SmallBatch = 64;

    // The components not started yet, in scene order, as of the last refill of the order. Replaced,
    // never changed in place, while a walk is under way: a hook that creates or destroys objects
    // sees the frame's own list go on.
    private List<ComponentSlot> unstarted = [];
    private bool walking;
    private long version;
    private long idleAt = -1;
    private int batchDepth;
    private List<Component> batchMade = [];
    private List<Component>? spareBatch;

    /// <summary>Grows whenever something may have become able to start.</summary>
    public long Version => version;

    /// <summary>Whether a frame has run the start hooks yet (until then, nothing of the scene has started).</summary>
    public bool HasRun { get; private set; }

    /// <summary>Something may be able to start now (the tree changed, a part holding unstarted components was shown).</summary>
    public void SomethingMayStart() => version++;

    /// <summary>Refills the scene order, and with it the list the next walk goes over; a walk under way keeps its own.</summary>
    public void RefillOrder()
    {
        var fresh = walking ? [] : unstarted;
        fresh.Clear();
        order.Refill(fresh);
        unstarted = fresh;
    }

    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0)
        {
            return;
        }

        // A small batch (a template made at run time) is put in order by itself; a large one (the
        // scene being built) from the whole scene's order, which it changes anyway.
        var made = batchMade;
        batchMade = spareBatch ?? [];
        spareBatch = null;
        List<Component> ordered;
        if (made.Count <= SmallBatch)
        {
            made.RemoveAll(static c => c.State != ComponentState.Constructed || c.Object.IsDestroyed);
            made.Sort(order.Comparer);
            ordered = made;
        }
        else
        {
            ordered = [];
            foreach (var c in scene.ComponentsInOrder())
            {
                if (c.State == ComponentState.Constructed)
                {
                    ordered.Add(c);
                }
            }
        }

        foreach (var c in ordered)
        {
            Create(c);
        }

        made.Clear();
        spareBatch = made;
    }

    /// <summary>A component was added to an object: created now, or when its batch ends.</summary>
    public void Added(Component component)
    {
        if (batchDepth == 0)
        {
            Create(component);
        }
        else if (batchMade.Count <= SmallBatch)
        {
            // Past the small size the batch is ordered from the whole scene: the list stops growing.
            batchMade.Add(component);
        }
    }

    // Most frames nothing can start, which the frame sees where it asks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Run()
    {
        HasRun = true;
        if (order.IsStale || version != idleAt)
        {
            Walk();
        }
    }

    private void Walk()
    {
        scene.ComponentsInOrder();
        var at = version;
        if (at == idleAt)
        {
            return;
        }

        // What started (or went) leaves the list as the walk passes it, in the same pass; a list
        // replaced meanwhile is no one's any more, so packing it does no harm.
        var walked = unstarted;
        var started = false;
        var kept = 0;
        var tree = scene.TreeVersion;
        walking = true;
        try
        {
            for (var i = 0; i < walked.Count; i++)
            {
                var c = walked[i].Component;
                if (c.State == ComponentState.Created)
                {
                    var hidden = c.Object.TopmostHidden();
                    if (hidden is null && !c.Object.IsDestroyed)
                    {
                        c.State = ComponentState.Started;
                        started = true;
                        Hooks.Run(scene.Engine.Log, c, "start", static x => x.OnStart());
                    }
                    else if (hidden is not null && scene.TreeVersion == tree)
                    {
                        // Most components waiting to start sit in parts of the scene that are hidden
                        // (a closed screen, a panel not shown yet), next to each other in scene order:
                        // none of the hidden part can start, and nothing runs while it is passed, so
                        // the walk keeps them all and goes on after it. The list is in scene order
                        // while the tree stands as it was when the walk began.
                        var end = SceneOrder.FirstAtOrAfter(walked, i + 1, hidden.EndInSceneOrder);
                        for (; i < end; i++)
                        {
                            if (kept != i)
                            {
                                walked[kept] = walked[i];
                            }

                            kept++;
                        }

                        i--;
                        continue;
                    }
                }

                if (c.State is ComponentState.Constructed or ComponentState.Created)
                {
                    if (kept != i)
                    {
                        walked[kept] = c;
                    }

                    kept++;
                }
            }
        }
        finally
        {
            walking = false;
        }

        if (kept < walked.Count)
        {
            walked.RemoveRange(kept, walked.Count - kept);
        }

        if (started)
        {
            everyFrame.MarkStale();
        }
        else if (at == version)
        {
            // Nothing could start, and nothing changed while looking: nothing can until something does.
            idleAt = at;
        }
    }

    private void Create(Component c)
    {
        if (c.State != ComponentState.Constructed)
        {
            return;
        }

        c.State = ComponentState.Created;
        version++;
        Hooks.Run(scene.Engine.Log, c, "creation hook", static x => x.OnCreate());
    }
}
