using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ludo.Platform.Scenes;

/// <summary>
/// One loaded scene: its tree of objects, finding in it and destroying.
/// Things to know:
/// <list type="bullet">
/// <item>Scene order is depth first: top-level objects in creation order, each followed by its
/// children in order (<see cref="SceneOrder"/>). Finding walks it and, unless asked, skips inactive
/// objects.</item>
/// <item>When hooks run is its parts' to say: creation and start hooks the <see cref="StartWalk"/>'s
/// (a scene being built and a template are created in scene order when they are done), every-frame
/// hooks the <see cref="EveryFrameWalk"/>'s.</item>
/// <item>Destroys wait for the end of the frame (step 7), so the objects of a frame never change in
/// the middle of an iteration.</item>
/// </list>
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly DestroyQueue destroys = new();
    private readonly SceneOrder order;
    private readonly TrackedLists tracked = new();

    // What the game keeps with the scene (see Keep), one object of each type: looked up many times
    // a frame, it goes with the scene when it goes.
    private readonly TypeTable<Scene> kept = new(0);
    private long nextSequence;

    internal Scene(Engine engine, int buildIndex, string name)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Name = name;
        LoadedAt = engine.Clock.Time;
        order = new SceneOrder(roots);
        EveryFrame = new EveryFrameWalk(this, order);
        Starts = new StartWalk(this, order, EveryFrame);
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

    /// <summary>When the creation and start hooks run (step 3 of a frame).</summary>
    internal StartWalk Starts { get; }

    /// <summary>Which every-frame hooks run (step 5 of a frame).</summary>
    internal EveryFrameWalk EveryFrame { get; }

    /// <summary>The objects shown or hidden since the interface last looked.</summary>
    internal ShownOrHiddenLog ShownOrHidden { get; } = new();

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
        Starts.BeginBatch();
        try
        {
            return template(this, parent);
        }
        finally
        {
            Starts.EndBatch();
        }
    }

    /// <summary>Builds a template at a world position and rotation (placed before its creation hooks run).</summary>
    public SceneObject Instantiate(Template template, Vector3 position, float rotation, SceneObject? parent = null) =>
        Instantiate(
            (scene, under) =>
            {
                var root = template(scene, under);
                root.Position = position;
                root.LocalRotation = rotation - (root.Parent?.Rotation ?? 0);
                return root;
            },
            parent);

    /// <summary>Builds the template registered under <paramref name="name"/>; null (and a log line) when there is none.</summary>
    public SceneObject? Instantiate(string name, SceneObject? parent = null)
    {
        if (!Engine.Resources.TryGet(name, out var template))
        {
            Engine.Log.Error($"no resource named '{name}'");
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

        destroys.Add(target, Engine.Clock.Time + Math.Max(0, delaySeconds));
    }

    /// <summary>The earliest pending destroy, if any (the headless host jumps to it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double? NextDestroyDue() => destroys.NextDue();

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

    /// <summary>
    /// The live components of a type (a class or an interface) in scene order, active or not. The
    /// list is kept for the scene's life and made again after the tree changes (a list handed out
    /// before stays as it was), so the layers above the scene (drawing, taps, the interface) ask for
    /// what they need without walking the tree.
    /// </summary>
    public TrackedComponents<T> Tracked<T>()
        where T : class => tracked.Of<T>(ComponentsInOrder(), TreeVersion);

    /// <summary>The object of type <typeparamref name="T"/> kept with this scene by <see cref="Keep{T}"/>, or null.</summary>
    public T? Kept<T>()
        where T : class => Unsafe.As<T>(kept.Get<T>());

    /// <summary>Keeps one object of type <typeparamref name="T"/> with this scene (null: none), in place of the one kept before.</summary>
    public void Keep<T>(T? value)
        where T : class => kept.Set<T>(value);

    /// <summary>Every live component in scene order; worked out again only after the tree changes.</summary>
    // Asked several times a frame, nearly always with the tree as it was: that is seen where it asks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal List<Component> ComponentsInOrder() => order.IsStale ? RefillOrder() : order.All;

    private List<Component> RefillOrder()
    {
        Starts.RefillOrder();
        EveryFrame.MarkStale();
        return order.All;
    }

    internal void Register(Component component)
    {
        TreeChanged();
        Starts.Added(component);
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

    private void TreeChanged()
    {
        order.MarkStale();
        TreeVersion++;
        Starts.SomethingMayStart();
        EveryFrame.MarkStale();
    }

    /// <summary>An object was shown or hidden: the start hooks look again when that may start something.</summary>
    internal void ActivityChanged(SceneObject o, bool mayStartSomething)
    {
        if (mayStartSomething)
        {
            Starts.SomethingMayStart();
        }

        EveryFrame.ActivityChanged(o);
        ShownOrHidden.Note(o);
    }

    /// <summary>Destroys what is due now (step 7 of a frame), in the order the destroys were asked for.</summary>
    // Every frame asks; nearly every frame has no destroy waiting, which is seen where it asks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RunDestroys()
    {
        if (!destroys.IsEmpty && destroys.TakeDue(Engine.Clock.Time) is { } due)
        {
            DestroyAll(due);
        }
    }

    private void DestroyAll(List<SceneObject> due)
    {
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

        destroys.Clear();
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
                Hooks.Run(Engine.Log, c, "destroy hook", static x => x.OnDestroy());
            }
        }

        if (target.Parent is null)
        {
            roots.Remove(target);
        }

        target.DetachForDestroy();
        TreeChanged();
    }
}
