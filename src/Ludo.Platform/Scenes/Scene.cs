using System.Numerics;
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
    private readonly Dictionary<Type, ITrackedList> tracked = [];
    private List<Component>? order;
    private List<Component> starting = [];
    private List<Component> updating = [];

    // What the hooks walk each frame is worked out again only when something could change it: the
    // tree, an object's activity, a component's creation or start. A scene of hundreds of
    // components, most of them on hidden objects, then costs a frame only what is live in it.
    private int lastComponentCount;
    private long hookVersion;
    private long startVersion;
    private long idleStartsAt = -1;
    private readonly List<Component> liveUpdating = [];
    private readonly List<int> liveUpdatingPlace = [];
    private long liveUpdatingAt = -1;
    private int batchDepth;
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
    public double? NextDestroyDue() => pendingDestroys.Count == 0 ? null : pendingDestroys.Min(p => p.Due);

    /// <summary>The first component of a type in scene order.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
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

        // Components of a batch are created in scene order, whatever order they were added in.
        var ordered = ComponentsInOrder().Where(c => c.State == ComponentState.Constructed).ToList();
        foreach (var c in ordered)
        {
            Create(c);
        }
    }

    internal void Register(Component component)
    {
        TreeChanged();
        if (batchDepth == 0)
        {
            Create(component);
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
        if (!tracked.TryGetValue(typeof(T), out var list))
        {
            list = new TrackedList<T>();
            tracked[typeof(T)] = list;
        }

        var typed = (TrackedList<T>)list;
        if (typed.BuiltAt != TreeVersion)
        {
            typed.Rebuild(all, TreeVersion);
        }

        return new TrackedComponents<T>(typed.Items);
    }

    private void TreeChanged()
    {
        order = null;
        TreeVersion++;
        hookVersion++;
        startVersion++;
    }

    /// <summary>An object was shown or hidden: what the hooks walk may have changed.</summary>
    internal void ActivityChanged(bool mayStartSomething)
    {
        hookVersion++;
        if (mayStartSomething)
        {
            startVersion++;
        }
    }

    /// <summary>Every live component in scene order; worked out again only after the tree changes.</summary>
    internal List<Component> ComponentsInOrder()
    {
        if (order is not null)
        {
            return order;
        }

        // Sized as the last time round: a scene's size changes little between rebuilds.
        var all = new List<Component>(lastComponentCount);
        foreach (var o in AllObjects())
        {
            all.AddRange(o.Components);
        }

        order = all;
        lastComponentCount = all.Count;
        starting = [.. all.Where(c => c.State is ComponentState.Constructed or ComponentState.Created)];
        updating = [.. all.Where(c => !c.HasNoEveryFrameWork)];
        return order;
    }

    // Both hook lists are replaced, never changed in place, while a walk may be under way: a hook
    // that creates or destroys objects sees the frame's own list go on. Each walk then drops from
    // the list it walked what no longer needs the hook (started, or with nothing to do every frame).
    internal void RunStarts()
    {
        ComponentsInOrder();
        var version = startVersion;
        if (version == idleStartsAt)
        {
            return;
        }

        var walked = starting;
        var started = false;
        foreach (var c in walked)
        {
            if (c.State == ComponentState.Created && c.Object.ActiveInHierarchy)
            {
                c.State = ComponentState.Started;
                started = true;
                Guard(c, "start", static x => x.OnStart());
            }
        }

        if (started && ReferenceEquals(walked, starting))
        {
            starting = [.. walked.Where(c => c.State is ComponentState.Constructed or ComponentState.Created)];
        }

        if (started)
        {
            hookVersion++;
        }
        else if (version == startVersion)
        {
            // Nothing could start, and nothing changed while looking: nothing can until something does.
            idleStartsAt = version;
        }
    }

    internal void RunUpdates()
    {
        ComponentsInOrder();
        var full = updating;
        if (liveUpdatingAt != hookVersion)
        {
            liveUpdating.Clear();
            liveUpdatingPlace.Clear();
            for (var i = 0; i < full.Count; i++)
            {
                if (full[i].State == ComponentState.Started && full[i].Object.ActiveInHierarchy)
                {
                    liveUpdating.Add(full[i]);
                    liveUpdatingPlace.Add(i);
                }
            }

            liveUpdatingAt = hookVersion;
        }

        var version = hookVersion;
        var idle = false;
        var live = liveUpdating;
        var places = liveUpdatingPlace;
        for (var i = 0; i < live.Count; i++)
        {
            if (hookVersion != version)
            {
                // A hook showed, hid, added or removed something: the rest of the frame walks the
                // whole list it began with, so what was just shown still runs this frame.
                idle |= RunUpdatesOf(full, places[i - 1] + 1);
                break;
            }

            idle |= RunUpdate(live[i]);
        }

        if (idle)
        {
            updating = [.. updating.Where(c => !c.HasNoEveryFrameWork)];
            hookVersion++;
        }
    }

    private bool RunUpdatesOf(List<Component> walked, int from)
    {
        var idle = false;
        for (var i = from; i < walked.Count; i++)
        {
            idle |= RunUpdate(walked[i]);
        }

        return idle;
    }

    private bool RunUpdate(Component c)
    {
        if (c.State != ComponentState.Started || !c.Object.ActiveInHierarchy)
        {
            return false;
        }

        Guard(c, "every-frame hook", static x => x.OnUpdate());
        return c.HasNoEveryFrameWork;
    }

    internal void RunDestroys()
    {
        if (pendingDestroys.Count == 0)
        {
            return;
        }

        var now = Engine.Clock.Time;
        var due = pendingDestroys.Where(p => p.Due <= now).Select(p => p.Target).ToList();
        pendingDestroys.RemoveAll(p => p.Due <= now);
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
