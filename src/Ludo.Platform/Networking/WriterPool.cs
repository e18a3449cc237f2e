using LiteNetLib.Utils;

namespace Ludo.Platform.Networking;

/// <summary>
/// Reused message writers, so sending a request allocates nothing in the steady state.
/// Take one with <see cref="Get"/>, fill it, send it, and hand it back with <see cref="Return"/>
/// (or dispose the <see cref="PooledWriter"/>); a writer must not be used after it is returned.
/// Safe from any thread, though requests are sent from the engine thread.
/// </summary>
public static class WriterPool
{
    /// <summary>Writers kept for reuse beyond this many are left to the collector.</summary>
    public const int MaxKept = 32;

    private static readonly Stack<PooledWriter> Free = new();
    private static readonly Lock Gate = new();

    /// <summary>How many writers wait in the pool now.</summary>
    public static int FreeCount
    {
        get
        {
            lock (Gate)
            {
                return Free.Count;
            }
        }
    }

    /// <summary>An empty writer, from the pool when it has one.</summary>
    public static PooledWriter Get()
    {
        lock (Gate)
        {
            if (Free.TryPop(out var writer))
            {
                writer.InPool = false;
                return writer;
            }
        }

        return new PooledWriter();
    }

    /// <summary>Empties the writer and keeps it for the next <see cref="Get"/>. Returning it twice is ignored.</summary>
    public static void Return(NetDataWriter writer)
    {
        if (writer is not PooledWriter pooled)
        {
            return;
        }

        lock (Gate)
        {
            if (pooled.InPool)
            {
                return;
            }

            pooled.Reset();
            pooled.InPool = true;
            if (Free.Count < MaxKept)
            {
                Free.Push(pooled);
            }
        }
    }
}
