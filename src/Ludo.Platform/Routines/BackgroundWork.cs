namespace Ludo.Platform.Routines;

/// <summary>
/// Where the engine's thread hands work that would hold a frame up (a long computation) to be done:
/// the answer comes back as a task, which a routine waits for (<see cref="Wait.ForTask"/>) and reads
/// on the engine's thread. The desktop does the work on a thread of the pool; a host on a virtual
/// clock does it at once, since no real time passes for it between frames anyway, so that what a
/// seeded run does never depends on how fast a thread got through.
/// Things to know: the work must not touch the scene or anything else of the engine's thread;
/// it gets what it needs as values, and its failure comes back as the task's.
/// </summary>
public abstract class BackgroundWork
{
    /// <summary>On a thread of the pool, for hosts whose frames pass in real time.</summary>
    public static BackgroundWork Pool { get; } = new PoolWork();

    /// <summary>At once, on the calling thread, for hosts on a virtual clock.</summary>
    public static BackgroundWork AtOnce { get; } = new AtOnceWork();

    /// <summary>Starts <paramref name="work"/> and answers its result as a task.</summary>
    public abstract Task<T> Run<T>(Func<T> work);

    private sealed class PoolWork : BackgroundWork
    {
        public override Task<T> Run<T>(Func<T> work) => Task.Run(work);
    }

    private sealed class AtOnceWork : BackgroundWork
    {
        public override Task<T> Run<T>(Func<T> work)
        {
            ArgumentNullException.ThrowIfNull(work);
            try
            {
                return Task.FromResult(work());
            }
            catch (Exception ex)
            {
                return Task.FromException<T>(ex);
            }
        }
    }
}
