using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Ludo.Platform.Logging;

namespace Ludo.Platform;

/// <summary>
/// Brings continuations back to the engine thread: an <c>await</c> in game code resumes here, in step 2
/// of the next frame. Posting is thread-safe; running happens only in <see cref="RunPending"/>.
/// </summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    public bool HasPending => !queue.IsEmpty;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException("the engine thread only takes posted work");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes this the thread's context until the answer is disposed, which puts the one before back.</summary>
    internal Installed Install()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        return new Installed(previous);
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RunPending(Log log)
    {
        // Every frame asks and nearly always finds nothing: the empty check is cheaper than a
        // count, and is made where the frame asks.
        if (!queue.IsEmpty)
        {
            RunQueued(log);
        }
    }

    private void RunQueued(Log log)
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                log.Error($"work posted to the engine thread failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    /// <summary>The thread's context as it was before <see cref="Install"/>, put back on disposal.</summary>
    internal readonly struct Installed(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SetSynchronizationContext(previous);
    }
}
