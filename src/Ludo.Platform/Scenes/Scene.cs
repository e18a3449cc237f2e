using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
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
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Start, bool Update, bool Any)> HookCache = new();
    private List<Component>? order;
    private List<Component>? hooked;
    private List<Component>? updating;
    private List<Ludo.Platform.Drawing.UI.Canvas>? canvases;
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

    private Log Log => Engine.Log;

    /// <summary>Creates an empty object under a parent (null: at the top level).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, string tag = "Untagged")
    {
        var o = new SceneObject(this, name, tag, nextSequence++);
        roots.Add(o);
        order = null;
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
        order = null;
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

        order = null;
    }

    /// <summary>Every live component in scene order; cached until the object tree changes.</summary>
    internal List<Component> ComponentsInOrder()
    {
        if (order is not null)
        {
            return order;
        }

        var all = new List<Component>();
        foreach (var o in AllObjects())
        {
            all.AddRange(o.Components);
        }

        order = all;
        hooked = [.. order.Where(c => Hooks(c.GetType()).Any)];
        updating = [.. hooked.Where(c => Hooks(c.GetType()).Update)];
        canvases = [.. order.OfType<Ludo.Platform.Drawing.UI.Canvas>()];
        return order;
    }

    /// <summary>
    /// The components whose class has a start or an every-frame hook, in scene order. Only these are
    /// looked at in the start and every-frame steps: most components (squares, labels, sprites)
    /// have neither, and a component without hooks has nothing to start.
    /// </summary>
    private List<Component> Hooked
    {
        get
        {
            ComponentsInOrder();
            return hooked!;
        }
    }

    /// <summary>Every canvas in scene order, active or not; cached with the scene order.</summary>
    internal List<Ludo.Platform.Drawing.UI.Canvas> Canvases
    {
        get
        {
            ComponentsInOrder();
            return canvases!;
        }
    }

    // The annotation (and the one on Component) tells the trimmer that these methods are looked up.
    private static (bool Start, bool Update, bool Any) Hooks(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (HookCache.TryGetValue(type, out var known))
        {
            return known;
        }

        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var start = type.GetMethod(nameof(Component.OnStart), flags)!.DeclaringType != typeof(Component);
        var update = type.GetMethod(nameof(Component.OnUpdate), flags)!.DeclaringType != typeof(Component);
        return HookCache.GetOrAdd(type, (start, update, start || update));
    }

    // The hooked lists are replaced, never changed in place, when the object tree changes, so a hook
    // that creates or destroys objects does not disturb the walk: it sees the frame's own list.
    internal void RunStarts()
    {
        foreach (var c in Hooked)
        {
            if (c.State == ComponentState.Created && c.Object.ActiveInHierarchy)
            {
                c.State = ComponentState.Started;
                Guard(c, "start", static x => x.OnStart());
            }
        }
    }

    internal void RunUpdates()
    {
        ComponentsInOrder();
        foreach (var c in updating!)
        {
            if (c.State == ComponentState.Started && c.Object.ActiveInHierarchy)
            {
                Guard(c, "every-frame hook", static x => x.OnUpdate());
            }
        }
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
        order = null;
    }

    private void Create(Component c)
    {
        if (c.State != ComponentState.Constructed)
        {
            return;
        }

        c.State = ComponentState.Created;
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
}
