namespace Ludo.Platform.Routines;

/// <summary>
/// What a routine needs while it runs: its steps and the routines it runs as part of itself. A
/// match starts thousands of routines; their runs are kept by the scheduler and used again, and
/// only the small <see cref="Routine"/> handle is new each time.
/// </summary>
internal sealed class RoutineRun(RoutineScheduler scheduler)
{
    private IEnumerator<Wait?> steps = null!;

    /// <summary>
    /// The innermost routine this one runs as part of itself (<see cref="Wait.ForRoutine"/>), if any;
    /// those it runs in turn wait under it in <see cref="outer"/>, made only when a nested routine
    /// waits for yet another, as most never do.
    /// </summary>
    private IEnumerator<Wait?>? inner;
    private Stack<IEnumerator<Wait?>>? outer;

    public RoutineScheduler Scheduler { get; } = scheduler;

    public void Begin(IEnumerator<Wait?> first) => steps = first;

    /// <summary>Runs the innermost routine on to its next wait; one that ends hands back to the one that waited for it.</summary>
    public (bool More, Wait? Wait) Advance()
    {
        while (true)
        {
            var current = inner ?? steps;
            if (current.MoveNext())
            {
                if (current.Current is Wait.RoutineWait nested)
                {
                    if (inner is not null)
                    {
                        (outer ??= new()).Push(inner);
                    }

                    inner = nested.Steps;
                    continue;
                }

                return (true, current.Current ?? Wait.NextFrame);
            }

            if (inner is null)
            {
                return (false, null);
            }

            var ended = inner;
            inner = outer is { Count: > 0 } ? outer.Pop() : null;
            ended.Dispose();
        }
    }

    /// <summary>Disposes the iterators, innermost first, and lets go of them whatever they throw.</summary>
    public void Dispose()
    {
        try
        {
            while (inner is not null)
            {
                var ended = inner;
                inner = outer is { Count: > 0 } ? outer.Pop() : null;
                ended.Dispose();
            }

            steps.Dispose();
        }
        finally
        {
            inner = null;
            outer?.Clear();
            steps = null!;
        }
    }
}
