using System.Runtime.CompilerServices;

namespace Ludo.Platform.Scenes;

/// <summary>
/// Which components' every-frame hooks run at step 5 of a frame, and in what order.
/// What it keeps to:
/// <list type="bullet">
/// <item>A hook runs only for a component that has started, is awake (<see cref="Component.RunsEveryFrame"/>),
/// has every-frame work and whose object is shown in the hierarchy as the walk reaches it; the walk
/// goes in scene order.</item>
/// <item>A hook may show or hide objects, wake or put to sleep other components, or change the
/// tree; the walk goes on over its list, each component looked at as the walk reaches it. So a
/// component hidden or put to sleep by an earlier hook is passed by, and so is one destroyed there
/// and then (its scene unloaded by a hook); one whose destroy a hook asked for still runs, as the
/// destroy waits for the frame's end. One woken, or shown, before the walk reaches its place runs
/// in this frame, and one woken after, in the next. A component a hook adds starts, and so runs, in
/// the next frame.</item>
/// <item>A hook that throws is logged and the walk goes on.</item>
/// <item>The list holds only what can run: it is made again from the scene order after the tree
/// changes or a component starts; a component woken goes in at its place; what left it (asleep,
/// with no every-frame work, destroyed) is dropped after the walk. What the walk found hidden
/// waits out of it, in scene order, until its object or one above it is shown, and then goes back
/// in at its place; so hiding a part of the scene costs the frames nothing.</item>
/// </list>
/// </summary>
internal sealed class EveryFrameWalk(Scene scene, SceneOrder order)
{
    private readonly List<ComponentSlot> walk = [];

    // Components that the walk found on hidden objects, in scene order: out of the walk until their
    // object, or one above it, is shown, when they go back in at their place. A part of the scene
    // that started while shown and was hidden before its first frame (the side panel of a portrait
    // window) then costs no frame anything, where it would otherwise be looked at in every one; and
    // a component with no every-frame work that never got to say so waits here for good. Emptied
    // whenever the walk's list is made again, which takes them all in again.
    private readonly List<ComponentSlot> waitingForShow = [];
    private bool stale = true;
    private bool hasLeavers;

    // Where the walk under way is in its list; -1 between walks.
    private int walkAt = -1;

    /// <summary>The list is made again before the next walk (the tree changed, or a component started).</summary>
    public void MarkStale() => stale = true;

    // Many frames no every-frame hook is awake: with the list as it stands and empty, there is
    // nothing to walk, which the frame sees where it asks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Run()
    {
        if (!order.IsStale && !stale && walk.Count == 0)
        {
            hasLeavers = false;
            return;
        }

        Walk();
    }

    /// <summary>A component turned its every-frame hook back on: it joins the walk at its place, this frame if the walk has not passed it.</summary>
    public void Woken(Component c)
    {
        if (c.State != ComponentState.Started || c.HasNoEveryFrameWork || (stale && walkAt < 0))
        {
            // Not started yet, or the list is made again before the next walk: it is taken in then.
            return;
        }

        // Asleep but not dropped yet, it is still there; waiting on a hidden object, its showing brings it.
        if (c.InEveryFrameList || c.WaitsForShow)
        {
            return;
        }

        // A walk under way goes on in the order it began with, which the scene orders still give.
        var at = SceneOrder.FirstAtOrAfter(walk, 0, c.SceneOrder);
        walk.Insert(at, c);
        c.InEveryFrameList = true;
        if (walkAt >= 0 && at < walkAt)
        {
            walkAt++;
        }
    }

    /// <summary>A component turned its every-frame hook off: the walk passes it by, and drops it afterwards.</summary>
    public void Slept() => hasLeavers = true;

    /// <summary>An object was shown or hidden: shown, what waited under it for a showing goes back in.</summary>
    public void ActivityChanged(SceneObject o)
    {
        if (waitingForShow.Count > 0 && o.ActiveSelf)
        {
            BackFromHiding(o);
        }
    }

    /// <summary>An object moved to another parent: moved under a shown one, what waited on it for a showing may be shown now.</summary>
    public void Moved()
    {
        // Outside a walk the list is made again (the tree changed) with all of them in it; inside one,
        // a component moved into view runs in this walk, as one woken would.
        if (walkAt >= 0 && waitingForShow.Count > 0)
        {
            BackFromHiding(null);
        }
    }

    /// <summary>
    /// Puts back into the walk the waiting components that are shown now: those in the part of the
    /// tree under <paramref name="shown"/>, or all of them (null).
    /// </summary>
    private void BackFromHiding(SceneObject? shown)
    {
        if (stale && walkAt < 0)
        {
            // The list is made again before the next walk, with every one of them in it.
            return;
        }

        // A part of the tree is a run of the scene order, while the order stands as the walk's list
        // was made from.
        int from = 0, to = waitingForShow.Count;
        if (shown is not null && !stale)
        {
            // Most showings are of parts far from any that waits (a turn's base, a die's face).
            if (shown.EndInSceneOrder <= waitingForShow[0].Component.SceneOrder || shown.StartInSceneOrder > waitingForShow[^1].Component.SceneOrder)
            {
                return;
            }

            from = SceneOrder.FirstAtOrAfter(waitingForShow, 0, shown.StartInSceneOrder);
            to = SceneOrder.FirstAtOrAfter(waitingForShow, from, shown.EndInSceneOrder);
        }

        for (var i = from; i < to;)
        {
            var c = waitingForShow[i].Component;
            if (c.State == ComponentState.Started && !c.Object.ActiveInHierarchy)
            {
                i++;
                continue;
            }

            waitingForShow.RemoveAt(i);
            to--;
            c.WaitsForShow = false;
            if (c.RunsEveryFrame)
            {
                Woken(c);
            }
        }
    }

    private void Walk()
    {
        var all = scene.ComponentsInOrder();
        if (stale)
        {
            Remake(all);
        }

        var list = walk;
        walkAt = 0;
        try
        {
            while (walkAt < list.Count)
            {
                var c = list[walkAt++].Component;
                if (c.State != ComponentState.Started || !c.RunsEveryFrame)
                {
                    hasLeavers = true;
                }
                else if (!c.Object.ActiveInHierarchy)
                {
                    // Hidden: it waits for a showing out of the walk (unless it is shown again before the walk ends).
                    hasLeavers = true;
                }
                else
                {
                    // Called straight, not through Hooks: this is the one hook every frame runs.
                    try
                    {
                        c.OnUpdate();
                    }
                    catch (Exception ex)
                    {
                        scene.Engine.Log.Error($"every-frame hook of {c} failed: {ex.GetType().Name}: {ex.Message}");
                    }

                    hasLeavers |= c.HasNoEveryFrameWork;
                }
            }
        }
        finally
        {
            walkAt = -1;
        }

        if (hasLeavers && !stale)
        {
            DropLeavers(list);
        }

        hasLeavers = false;
    }

    /// <summary>Makes the list again from the scene order, with everything that waited for a showing in it.</summary>
    private void Remake(List<Component> all)
    {
        foreach (var slot in walk)
        {
            slot.Component.InEveryFrameList = false;
        }

        foreach (var slot in waitingForShow)
        {
            slot.Component.WaitsForShow = false;
        }

        walk.Clear();
        waitingForShow.Clear();
        foreach (var c in all)
        {
            if (c.State == ComponentState.Started && c.RunsEveryFrame && !c.HasNoEveryFrameWork)
            {
                walk.Add(c);
                c.InEveryFrameList = true;
            }
        }

        stale = false;
        hasLeavers = false;
    }

    /// <summary>Drops from the list what left it: what has nothing to do, and what is hidden, which waits for a showing.</summary>
    private void DropLeavers(List<ComponentSlot> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var slot = list[i];
            var c = slot.Component;
            if (c.State != ComponentState.Started || !c.RunsEveryFrame || c.HasNoEveryFrameWork)
            {
                c.InEveryFrameList = false;
                continue;
            }

            if (!c.Object.ActiveInHierarchy)
            {
                // The scene order stands as the list was made from it (the list is not stale).
                c.InEveryFrameList = false;
                c.WaitsForShow = true;
                waitingForShow.Insert(SceneOrder.FirstAtOrAfter(waitingForShow, 0, c.SceneOrder), slot);
                continue;
            }

            list[kept++] = slot;
        }

        list.RemoveRange(kept, list.Count - kept);
    }
}
