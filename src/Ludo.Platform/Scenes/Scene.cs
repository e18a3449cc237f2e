using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Platform.Logging;

namespace Ludo.Platform.Scenes;

/// <summary>
/// One loaded scene: its objects and the bookkeeping of their lifecycle.
/// Things to know:
/// <list type="bullet">
/// <item>Scene order is depth first: top-level objects in creation order, each followed by its
/// children in order. Finding walks it and, unless asked, skips inactive objects.</item>
/// <item>While the scene is being built, and while a template runs, creation hooks wait; they then
/// run in scene order, all before any start hook. A component added at any other time is created at
/// once.</item>
/// <item>Destroys wait for the end of the frame (step 7), so the objects of a frame never change in
/// the middle of an iteration.</item>
/// </list>
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<(SceneObject Target, double Due)> pendingDestroys = [];
    // The tracked lists by a number each type is given once per process: the engine asks for some
    // of them several times a frame, and an array is found faster than a dictionary by type.
    private ITrackedList?[] tracked = new ITrackedList?[8];
    private static int trackedTypes;

    // What the game keeps with the scene (see Keep), one object of each type, by a number each type
    // is given once per process: looked up many times a frame, it goes with the scene when it goes.
    private object?[] kept = [];
    private static int keptTypes;

    // Every live component in scene order, refilled in place after the tree changes: nothing walks
    // it while hooks run (those who need a steady list copy from it).
    private readonly List<Component> order = [];
    private bool orderStale = true;
    private List<ComponentSlot> starting = [];
    private bool startsWalking;

    // What the start hooks walk each frame is worked out again only when something could change
    // it: the tree, an object's first showing, a component's creation. A scene of hundreds of
    // components, most of them on hidden objects, then costs a frame only what is live in it.
    private long startVersion;
    private long idleStartsAt = -1;

    /// <summary>Grows whenever something may have become able to start (see <see cref="SceneObject"/>'s look at what it shows).</summary>
    internal long StartVersion => startVersion;

    // The components whose every-frame hook may run: started, with every-frame work, not asleep; in
    // scene order. Whether the object is shown is looked at as the walk reaches it, so hiding objects
    // costs nothing here. Made again from the scene order after the tree changes or a component
    // starts; a component waking up goes in at its place; what left it (asleep, with no every-frame
    // work, destroyed) is dropped after the walk, and so is what the walk found hidden, which waits
    // in waitingForShow.
    private readonly List<ComponentSlot> everyFrame = [];

    // Components that the every-frame walk found on hidden objects, in scene order: out of the walk
    // until their object, or one above it, is shown, when they go back in at their place. A part of
    // the scene that started while shown and was hidden before its first frame (the side panel of a
    // portrait window) then costs no frame anything, where it would otherwise be looked at in every
    // one; and a component with no every-frame work that never got to say so waits here for good.
    // Emptied whenever the walk's list is made again, which takes them all in again.
    private readonly List<ComponentSlot> waitingForShow = [];
    private bool everyFrameStale = true;
    private bool everyFrameHasLeavers;
    private int everyFrameWalkAt = -1;
    private int batchDepth;

    // The objects shown or hidden since the interface last looked, up to a few (see ShownOrHiddenSince).
    private const int MostShownOrHiddenKept = 32;
    private readonly List<SceneObject> shownOrHidden = [];
    private bool tooManyShownOrHidden;
    private List<Component> batchMade = [];
    private List<Component>? spareBatch;
    private Comparison<Component>? inSceneOrder;
    private long nextSequence;

    internal Scene(Engine engine, int buildIndex, string name)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Name = name;
        LoadedAt = engine.Clock.Time;
    }

    public Engine Engine { get; }

    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>The game time at which the scene was loaded.</summary>
    public double LoadedAt { get; }

    /// <summary>Game seconds since the scene was loaded.</summary>
    public double TimeSinceLoad => Engine.Clock.Time - LoadedAt;

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>
    /// Grows by one whenever objects or components join, leave or move in the tree. Whatever is
    /// worked out from the tree (the tracked lists, an interface's elements) stays good while this
    /// is unchanged.
    /// </summary>
    public int TreeVersion { get; private set; }

    private Log Log => Engine.Log;

    /// <summary>Creates an empty object under a parent (null: at the top level).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, string tag = "Untagged")
    {
        var o = new SceneObject(this, name, tag, nextSequence++);
        roots.Add(o);
        TreeChanged();
        if (parent is not null)
        {
            o.SetParent(parent, keepWorldPlace: false);
        }

        return o;
    }

    /// <summary>Builds a template's objects; their creation hooks run when it returns, in scene order.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject root;
        BeginBatch();
        try
        {
            root = template(this, parent);
        }
        finally
        {
            EndBatch();
        }

        return root;
    }

    /// <summary>Builds a template at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, float rotation, SceneObject? parent = null)
    {
        BeginBatch();
        try
        {
            var root = template(this, parent);
            root.Position = position;
            root.LocalRotation = rotation - (root.Parent?.Rotation ?? 0);
            return root;
        }
        finally
        {
            EndBatch();
        }
    }

    /// <summary>Builds the template registered under <paramref name="name"/>; null (and a log line) when there is none.</summary>
    public SceneObject? Instantiate(string name, SceneObject? parent = null)
    {
        if (!Engine.Resources.TryGet(name, out var template))
        {
            Log.Error($"no resource named '{name}'");
            return null;
        }

        return Instantiate(template, parent);
    }

    /// <summary>Destroys the object and its descendants after <paramref name="delaySeconds"/> game seconds (at the end of a frame).</summary>
    public void Destroy(SceneObject target, double delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            return;
        }

        pendingDestroys.Add((target, Engine.Clock.Time + Math.Max(0, delaySeconds)));
    }

    /// <summary>The earliest pending destroy, if any (the headless host jumps to it).</summary>
    // The host asks before every frame, and nearly always no destroy waits: that is seen where it asks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double? NextDestroyDue() => pendingDestroys.Count == 0 ? null : EarliestDestroyDue();

    private double? EarliestDestroyDue()
    {
        double? next = null;
        foreach (var p in pendingDestroys)
        {
            if (next is null || p.Due < next)
            {
                next = p.Due;
            }
        }

        return next;
    }

    /// <summary>The first component of a type in scene order (unless asked, the first on a shown object).</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        // The tracked list holds the type's components in scene order: asked again while the tree
        // stands, it answers without a walk, and a type the scene lacks costs nothing.
        foreach (var found in Tracked<T>())
        {
            if (includeInactive || Unsafe.As<Component>(found).Object.ActiveInHierarchy)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of a type, in scene order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var all = new List<T>();
        foreach (var root in roots)
        {
            all.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }

        return all;
    }

    /// <summary>The first object with this name in scene order, active or not.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var o in AllObjects())
        {
            if (o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Every object in scene order, active or not.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            stack.Push(roots[i]);
        }

        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(o.Children[i]);
            }
        }
    }

    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0)
        {
            return;
        }

        // Components of a batch are created in scene order, whatever order they were added in. A
        // small batch (a template made at run time) is put in order by itself; a large one (the
        // scene being built) from the whole scene's order, which it changes anyway.
        var made = batchMade;
        batchMade = spareBatch ?? [];
        spareBatch = null;
        List<Component> ordered;
        if (made.Count <= SmallBatch)
        {
            made.RemoveAll(static c => c.State != ComponentState.Constructed || c.Object.IsDestroyed);
            made.Sort(inSceneOrder ??= InSceneOrder);
            ordered = made;
        }
        else
        {
            ordered = [];
            foreach (var c in ComponentsInOrder())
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

    internal void Register(Component component)
    {
        TreeChanged();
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

    // Up to this many components, a batch is ordered by comparing their places in the tree.
    private const int SmallBatch = 64;

    /// <summary>Compares two components by scene order: an object's components in order, then its children's, depth first.</summary>
    private int InSceneOrder(Component x, Component y)
    {
        SceneObject a = x.Object, b = y.Object;
        if (ReferenceEquals(a, b))
        {
            return IndexOfSame(a.Components, x).CompareTo(IndexOfSame(a.Components, y));
        }

        // Up to the same depth: when one object is above the other, its components come first.
        var (depthA, depthB) = (Depth(a), Depth(b));
        while (depthA > depthB)
        {
            a = a.Parent!;
            depthA--;
        }

        while (depthB > depthA)
        {
            b = b.Parent!;
            depthB--;
        }

        if (ReferenceEquals(a, b))
        {
            return ReferenceEquals(a, x.Object) ? -1 : 1;
        }

        while (!ReferenceEquals(a.Parent, b.Parent))
        {
            a = a.Parent!;
            b = b.Parent!;
        }

        IReadOnlyList<SceneObject> siblings = a.Parent is { } parent ? parent.Children : roots;
        return IndexOfSame(siblings, a).CompareTo(IndexOfSame(siblings, b));

        static int Depth(SceneObject o)
        {
            var depth = 0;
            for (var p = o.Parent; p is not null; p = p.Parent)
            {
                depth++;
            }

            return depth;
        }

        static int IndexOfSame<T>(IReadOnlyList<T> list, T item)
            where T : class
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i], item))
                {
                    return i;
                }
            }

            return -1;
        }
    }

    internal void Reparent(SceneObject child, SceneObject? from, SceneObject? to)
    {
        if (from is null)
        {
            roots.Remove(child);
        }

        if (to is null)
        {
            roots.Add(child);
        }

        TreeChanged();
    }

    /// <summary>
    /// The live components of a type (a class or an interface) in scene order, active or not. The
    /// list is kept for the scene's life and made again after the tree changes (a list handed out
    /// before stays as it was), so the layers above the scene (drawing, taps, the interface) ask for
    /// what they need without walking the tree.
    /// </summary>
    public TrackedComponents<T> Tracked<T>()
        where T : class
    {
        var all = ComponentsInOrder();
        var slot = TrackedSlot<T>.Number;
        if (slot >= tracked.Length)
        {
            Array.Resize(ref tracked, Math.Max(slot + 1, tracked.Length * 2));
        }

        if (tracked[slot] is not TrackedList<T> typed)
        {
            typed = new TrackedList<T>();
            tracked[slot] = typed;
        }

        if (typed.BuiltAt != TreeVersion)
        {
            typed.Rebuild(all, TreeVersion);
        }

        return new TrackedComponents<T>(typed.Items);
    }

    /// <summary>The object of type <typeparamref name="T"/> kept with this scene by <see cref="Keep{T}"/>, or null.</summary>
    public T? Kept<T>()
        where T : class
    {
        var slot = KeptSlot<T>.Number;
        return slot < kept.Length ? Unsafe.As<T>(kept[slot]) : null;
    }

    /// <summary>Keeps one object of type <typeparamref name="T"/> with this scene (null: none), in place of the one kept before.</summary>
    public void Keep<T>(T? value)
        where T : class
    {
        var slot = KeptSlot<T>.Number;
        if (slot >= kept.Length)
        {
            Array.Resize(ref kept, Math.Max(slot + 1, kept.Length * 2));
        }

        kept[slot] = value;
    }

    private void TreeChanged()
    {
        orderStale = true;
        TreeVersion++;
        startVersion++;
        everyFrameStale = true;
    }

    /// <summary>An object has moved to another parent: moved under a shown one, what waited on it for a showing may be shown now.</summary>
    internal void Moved()
    {
        // Outside a walk the list is made again (the tree changed) with all of them in it; inside one,
        // a component moved into view runs in this walk, as one woken would.
        if (everyFrameWalkAt >= 0 && waitingForShow.Count > 0)
        {
            BackFromHiding(null);
        }
    }

    /// <summary>An object was shown or hidden: the start hooks look again when that may start something.</summary>
    internal void ActivityChanged(SceneObject o, bool mayStartSomething)
    {
        if (mayStartSomething)
        {
            startVersion++;
        }

        if (waitingForShow.Count > 0 && o.ActiveSelf)
        {
            BackFromHiding(o);
        }

        if (!tooManyShownOrHidden)
        {
            if (shownOrHidden.Count < MostShownOrHiddenKept)
            {
                shownOrHidden.Add(o);
            }
            else
            {
                tooManyShownOrHidden = true;
                shownOrHidden.Clear();
            }
        }
    }

    /// <summary>
    /// The objects shown or hidden since <see cref="ForgetShownOrHidden"/>, or null when there were
    /// too many to keep: the interface's elements are worked out again only if they depend on one.
    /// </summary>
    internal List<SceneObject>? ShownOrHiddenSince => tooManyShownOrHidden ? null : shownOrHidden;

    internal void ForgetShownOrHidden()
    {
        shownOrHidden.Clear();
        tooManyShownOrHidden = false;
    }

    /// <summary>A component turned its every-frame hook back on: it joins the walk at its place, this frame if the walk has not passed it.</summary>
    internal void EveryFrameWoken(Component c)
    {
        if (c.State != ComponentState.Started || c.HasNoEveryFrameWork || (everyFrameStale && everyFrameWalkAt < 0))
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
        var at = FirstAtOrAfter(everyFrame, 0, c.SceneOrder);
        everyFrame.Insert(at, c);
        c.InEveryFrameList = true;
        if (everyFrameWalkAt >= 0 && at < everyFrameWalkAt)
        {
            everyFrameWalkAt++;
        }
    }

    /// <summary>A component turned its every-frame hook off: the walk passes it by, and drops it afterwards.</summary>
    internal void EveryFrameSlept() => everyFrameHasLeavers = true;

    /// <summary>
    /// Puts back into the every-frame walk the waiting components that are shown now: those in the
    /// part of the tree under <paramref name="shown"/>, or all of them (null).
    /// </summary>
    private void BackFromHiding(SceneObject? shown)
    {
        if (everyFrameStale && everyFrameWalkAt < 0)
        {
            // The list is made again before the next walk, with every one of them in it.
            return;
        }

        // A part of the tree is a run of the scene order, while the order stands as the walk's list
        // was made from.
        int from = 0, to = waitingForShow.Count;
        if (shown is not null && !everyFrameStale)
        {
            // Most showings are of parts far from any that waits (a turn's base, a die's face).
            if (shown.EndInSceneOrder <= waitingForShow[0].Component.SceneOrder || shown.StartInSceneOrder > waitingForShow[^1].Component.SceneOrder)
            {
                return;
            }

            from = FirstAtOrAfter(waitingForShow, 0, shown.StartInSceneOrder);
            to = FirstAtOrAfter(waitingForShow, from, shown.EndInSceneOrder);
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
                EveryFrameWoken(c);
            }
        }
    }

    /// <summary>Every live component in scene order; worked out again only after the tree changes.</summary>
    // Asked several times a frame, nearly always with the tree as it was: that is seen where it asks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal List<Component> ComponentsInOrder() => orderStale ? RefillOrder() : order;

    private List<Component> RefillOrder()
    {
        var all = order;
        all.Clear();

        // The start walk goes on over the list it began with; otherwise the list is refilled.
        var fresh = startsWalking ? [] : starting;
        fresh.Clear();

        foreach (var root in roots)
        {
            AddInOrder(root, all, fresh);
        }

        orderStale = false;
        starting = fresh;
        everyFrameStale = true;
        return order;
    }

    /// <summary>Adds an object's components and then its children's, depth first (nothing here runs game code).</summary>
    private static void AddInOrder(SceneObject o, List<Component> all, List<ComponentSlot> fresh)
    {
        o.StartInSceneOrder = all.Count;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.SceneOrder = all.Count;
            all.Add(c);
            if (c.State is ComponentState.Constructed or ComponentState.Created)
            {
                fresh.Add(c);
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            AddInOrder(children[i], all, fresh);
        }

        o.EndInSceneOrder = all.Count;
    }

    /// <summary>The first place from <paramref name="from"/> on in a list in scene order whose component comes at or after <paramref name="sceneOrder"/>.</summary>
    private static int FirstAtOrAfter(List<ComponentSlot> list, int from, int sceneOrder)
    {
        int lo = from, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].Component.SceneOrder < sceneOrder)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>Whether a frame has run the scene's start hooks yet (until then, nothing of it has started).</summary>
    internal bool StartsHaveRun { get; private set; }

    // Both hook lists are replaced, never changed in place, while a walk may be under way: a hook
    // that creates or destroys objects sees the frame's own list go on. Each walk then drops from
    // the list it walked what no longer needs the hook (started, or with nothing to do every frame).
    // Most frames nothing can start, which the frame sees where it asks: the walk is left for a
    // change of the tree, a first showing or a component's creation.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RunStarts()
    {
        StartsHaveRun = true;
        if (orderStale || startVersion != idleStartsAt)
        {
            WalkStarts();
        }
    }

    private void WalkStarts()
    {
        ComponentsInOrder();
        var version = startVersion;
        if (version == idleStartsAt)
        {
            return;
        }

        // What started (or went) leaves the list as the walk passes it, in the same pass; a list the
        // scene replaced meanwhile is no one's any more, so packing it does no harm.
        var walked = starting;
        var started = false;
        var kept = 0;
        var tree = TreeVersion;
        startsWalking = true;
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
                        Guard(c, "start", static x => x.OnStart());
                    }
                    else if (hidden is not null && TreeVersion == tree)
                    {
                        // Most components waiting to start sit in parts of the scene that are hidden
                        // (a closed screen, a panel not shown yet), next to each other in scene order:
                        // none of the hidden part can start, and nothing runs while it is passed, so
                        // the walk keeps them all and goes on after it. The list is in scene order
                        // while the tree stands as it was when the walk began.
                        var end = FirstAtOrAfter(walked, i + 1, hidden.EndInSceneOrder);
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
            startsWalking = false;
        }

        if (kept < walked.Count)
        {
            walked.RemoveRange(kept, walked.Count - kept);
        }

        if (started)
        {
            everyFrameStale = true;
        }
        else if (version == startVersion)
        {
            // Nothing could start, and nothing changed while looking: nothing can until something does.
            idleStartsAt = version;
        }
    }

    // Many frames no every-frame hook is awake: with the list as it stands and empty, there is
    // nothing to walk, which the frame sees where it asks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RunUpdates()
    {
        if (!orderStale && !everyFrameStale && everyFrame.Count == 0)
        {
            everyFrameHasLeavers = false;
            return;
        }

        WalkUpdates();
    }

    private void WalkUpdates()
    {
        var all = ComponentsInOrder();
        if (everyFrameStale)
        {
            foreach (var slot in everyFrame)
            {
                slot.Component.InEveryFrameList = false;
            }

            foreach (var slot in waitingForShow)
            {
                slot.Component.WaitsForShow = false;
            }

            everyFrame.Clear();
            waitingForShow.Clear();
            foreach (var c in all)
            {
                if (c.State == ComponentState.Started && c.RunsEveryFrame && !c.HasNoEveryFrameWork)
                {
                    everyFrame.Add(c);
                    c.InEveryFrameList = true;
                }
            }

            everyFrameStale = false;
            everyFrameHasLeavers = false;
        }

        // A hook may show or hide objects, wake or put to sleep other components, or change the
        // tree; the walk goes on over this list, each component looked at as the walk reaches it.
        var list = everyFrame;
        everyFrameWalkAt = 0;
        try
        {
            while (everyFrameWalkAt < list.Count)
            {
                var c = list[everyFrameWalkAt++].Component;
                if (c.State != ComponentState.Started || !c.RunsEveryFrame)
                {
                    everyFrameHasLeavers = true;
                }
                else if (!c.Object.ActiveInHierarchy)
                {
                    // Hidden: it waits for a showing out of the walk (unless it is shown again before the walk ends).
                    everyFrameHasLeavers = true;
                }
                else
                {
                    // Called straight, not through Guard: this is the one hook every frame runs.
                    try
                    {
                        c.OnUpdate();
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"every-frame hook of {c} failed: {ex.GetType().Name}: {ex.Message}");
                    }

                    everyFrameHasLeavers |= c.HasNoEveryFrameWork;
                }
            }
        }
        finally
        {
            everyFrameWalkAt = -1;
        }

        if (everyFrameHasLeavers && !everyFrameStale)
        {
            DropLeavers(list);
        }

        everyFrameHasLeavers = false;
    }

    /// <summary>Drops from the walk's list what left it: what has nothing to do, and what is hidden, which waits for a showing.</summary>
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
                waitingForShow.Insert(FirstAtOrAfter(waitingForShow, 0, c.SceneOrder), slot);
                continue;
            }

            list[kept++] = slot;
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    // Every frame asks; nearly every frame has no destroy waiting, which is seen where it asks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RunDestroys()
    {
        if (pendingDestroys.Count > 0)
        {
            RunDueDestroys();
        }
    }

    private void RunDueDestroys()
    {
        // A destroy waiting for a later time costs a frame only this look.
        var now = Engine.Clock.Time;
        var dueCount = 0;
        foreach (var p in pendingDestroys)
        {
            if (p.Due <= now)
            {
                dueCount++;
            }
        }

        if (dueCount == 0)
        {
            return;
        }

        var due = new List<SceneObject>(dueCount);
        var kept = 0;
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            var p = pendingDestroys[i];
            if (p.Due <= now)
            {
                due.Add(p.Target);
            }
            else
            {
                pendingDestroys[kept++] = p;
            }
        }

        pendingDestroys.RemoveRange(kept, pendingDestroys.Count - kept);
        foreach (var target in due)
        {
            DestroyNow(target);
        }
    }

    internal void Unload()
    {
        foreach (var root in roots.ToArray())
        {
            DestroyNow(root);
        }

        pendingDestroys.Clear();
        IsUnloaded = true;
    }

    private void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        foreach (var child in target.Children.ToArray())
        {
            DestroyNow(child);
        }

        target.IsDestroyed = true;
        foreach (var c in target.Components)
        {
            var wasLive = c.State != ComponentState.Constructed;
            c.StopAllRoutines();
            c.State = ComponentState.Destroyed;
            if (wasLive)
            {
                Guard(c, "destroy hook", static x => x.OnDestroy());
            }
        }

        if (target.Parent is null)
        {
            roots.Remove(target);
        }

        target.DetachForDestroy();
        TreeChanged();
    }

    private void Create(Component c)
    {
        if (c.State != ComponentState.Constructed)
        {
            return;
        }

        c.State = ComponentState.Created;
        startVersion++;
        Guard(c, "creation hook", static x => x.OnCreate());
    }

    private void Guard(Component c, string hook, Action<Component> run)
    {
        try
        {
            run(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{hook} of {c} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private interface ITrackedList
    {
    }

    private static class TrackedSlot<T>
    {
        public static readonly int Number = Interlocked.Increment(ref trackedTypes) - 1;
    }

    private static class KeptSlot<T>
    {
        public static readonly int Number = Interlocked.Increment(ref keptTypes) - 1;
    }

    private sealed class TrackedList<T> : ITrackedList
        where T : class
    {
        // A new list each time, so one handed out earlier stays as it was for whoever walks it.
        public List<T> Items { get; private set; } = [];

        public int BuiltAt { get; private set; } = -1;

        public void Rebuild(List<Component> all, int version)
        {
            var items = new List<T>();
            foreach (var c in all)
            {
                if (c is T t)
                {
                    items.Add(t);
                }
            }

            Items = items;
            BuiltAt = version;
        }
    }
}
