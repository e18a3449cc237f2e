namespace Ludo.Platform.Scenes;

/// <summary>
/// The live components of each type a scene was asked for (a class or an interface), in scene
/// order, active or not (see <see cref="Scene.Tracked{T}"/>).
/// What it keeps to: a type's list is made again only when the tree changed since it was made, and
/// then as a new list, so one handed out before stays as it was for whoever walks it.
/// </summary>
internal sealed class TrackedLists
{
    private readonly TypeTable<TrackedLists> lists = new(8);

    /// <summary>The components of type <typeparamref name="T"/> in <paramref name="all"/>, the scene order at <paramref name="treeVersion"/>.</summary>
    public TrackedComponents<T> Of<T>(List<Component> all, int treeVersion)
        where T : class
    {
        if (lists.Get<T>() is not TrackedList<T> typed)
        {
            typed = new TrackedList<T>();
            lists.Set<T>(typed);
        }

        if (typed.BuiltAt != treeVersion)
        {
            typed.Rebuild(all, treeVersion);
        }

        return new TrackedComponents<T>(typed.Items);
    }

    private sealed class TrackedList<T>
        where T : class
    {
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
