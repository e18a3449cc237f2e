namespace Ludo.Platform.Scenes;

/// <summary>
/// Every live component of a scene in scene order: an object's components in order, then its
/// children's, depth first, the top-level objects in creation order.
/// Things to know:
/// <list type="bullet">
/// <item>The list is refilled in place, and only when the scene says the tree changed: nothing may
/// walk it while game code runs (whoever needs a steady list copies from it).</item>
/// <item>A refill gives every component its <see cref="Component.SceneOrder"/> and every object the
/// run of the order its part of the tree covers (<see cref="SceneObject.StartInSceneOrder"/> to
/// <see cref="SceneObject.EndInSceneOrder"/>): while the tree stands, a part of it is a run of the
/// order, which the walks use to pass a hidden part by or take one shown back in a single step.</item>
/// <item>A refill runs no game code.</item>
/// </list>
/// </summary>
internal sealed class SceneOrder(List<SceneObject> roots)
{
    private readonly List<Component> all = [];
    private Comparison<Component>? comparer;

    /// <summary>True when the tree changed since the last refill: <see cref="All"/> is out of date.</summary>
    public bool IsStale { get; private set; } = true;

    /// <summary>The components as of the last refill.</summary>
    public List<Component> All => all;

    /// <summary>Compares two components by their places in the tree as it stands now (needs no refill).</summary>
    public Comparison<Component> Comparer => comparer ??= Compare;

    public void MarkStale() => IsStale = true;

    /// <summary>Fills the order again, and <paramref name="unstarted"/> with the components not started yet, in the same order.</summary>
    public void Refill(List<ComponentSlot> unstarted)
    {
        all.Clear();
        foreach (var root in roots)
        {
            AddInOrder(root, all, unstarted);
        }

        IsStale = false;
    }

    /// <summary>The first place from <paramref name="from"/> on in a list in scene order whose component comes at or after <paramref name="sceneOrder"/>.</summary>
    public static int FirstAtOrAfter(List<ComponentSlot> list, int from, int sceneOrder)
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

    /// <summary>Adds an object's components and then its children's, depth first.</summary>
    private static void AddInOrder(SceneObject o, List<Component> all, List<ComponentSlot> unstarted)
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
                unstarted.Add(c);
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            AddInOrder(children[i], all, unstarted);
        }

        o.EndInSceneOrder = all.Count;
    }

    /// <summary>Compares two components by scene order: an object's components in order, then its children's, depth first.</summary>
    private int Compare(Component x, Component y)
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
}
