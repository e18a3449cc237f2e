using System.Runtime.CompilerServices;

namespace Ludo.Platform.Scenes;

/// <summary>
/// The destroys a scene was asked for, each with the game time it is due at. What it keeps to:
/// objects come out in the order their destroys were asked for, each once it is due; one not due
/// yet waits, costing a frame only a look at its time.
/// </summary>
internal sealed class DestroyQueue
{
    private readonly List<(SceneObject Target, double Due)> pending = [];

    public bool IsEmpty
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => pending.Count == 0;
    }

    public void Add(SceneObject target, double due) => pending.Add((target, due));

    public void Clear() => pending.Clear();

    /// <summary>The earliest due time; null when nothing waits.</summary>
    // The host asks before every frame, and nearly always no destroy waits: that is seen where it asks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double? NextDue() => pending.Count == 0 ? null : EarliestDue();

    /// <summary>Takes out what is due at <paramref name="now"/>, in the order asked; null when nothing is.</summary>
    public List<SceneObject>? TakeDue(double now)
    {
        var dueCount = 0;
        foreach (var p in pending)
        {
            if (p.Due <= now)
            {
                dueCount++;
            }
        }

        if (dueCount == 0)
        {
            return null;
        }

        var due = new List<SceneObject>(dueCount);
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Due <= now)
            {
                due.Add(p.Target);
            }
            else
            {
                pending[kept++] = p;
            }
        }

        pending.RemoveRange(kept, pending.Count - kept);
        return due;
    }

    private double? EarliestDue()
    {
        double? next = null;
        foreach (var p in pending)
        {
            if (next is null || p.Due < next)
            {
                next = p.Due;
            }
        }

        return next;
    }
}
