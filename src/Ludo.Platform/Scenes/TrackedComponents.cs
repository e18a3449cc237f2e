namespace Ludo.Platform.Scenes;

/// <summary>
/// The live components of one type in scene order, as <see cref="Scene.Tracked{T}"/> hands them out:
/// a read-only view whose walk allocates nothing, as the engine's every-frame lookups need.
/// </summary>
public readonly struct TrackedComponents<T>
    where T : class
{
    private readonly List<T> items;

    internal TrackedComponents(List<T> items) => this.items = items;

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
}
