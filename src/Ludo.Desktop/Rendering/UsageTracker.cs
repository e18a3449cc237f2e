namespace Ludo.Desktop.Rendering;

/// <summary>
/// Remembers in which frame each thing was last drawn, by reference, so that GPU copies of loose
/// pictures can be let go once they have not been drawn for a while.
/// </summary>
public sealed class UsageTracker<T>
    where T : class
{
    private readonly Dictionary<T, long> lastUsed = new(ReferenceEqualityComparer.Instance);

    public int Count => lastUsed.Count;

    public void Touch(T item, long frame) => lastUsed[item] = frame;

    public bool Contains(T item) => lastUsed.ContainsKey(item);

    /// <summary>Forgets and answers every thing not drawn in the last <paramref name="graceFrames"/> frames up to <paramref name="frame"/>.</summary>
    public List<T> Sweep(long frame, int graceFrames)
    {
        var stale = new List<T>();
        foreach (var (item, used) in lastUsed)
        {
            if (frame - used > graceFrames)
            {
                stale.Add(item);
            }
        }

        foreach (var item in stale)
        {
            lastUsed.Remove(item);
        }

        return stale;
    }
}
