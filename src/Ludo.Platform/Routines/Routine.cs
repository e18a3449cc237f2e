using Ludo.Platform.Logging;

namespace Ludo.Platform.Routines;

/// <summary>
/// The handle of a timed routine: a C# iterator that yields <see cref="Wait"/>s.
/// Things to know:
/// <list type="bullet">
/// <item>Starting a routine runs its first step at once, up to its first wait.</item>
/// <item>Stopping is legal at any time. A routine stopped while it is running (it stopped itself, or
/// code it called stopped it) still finishes its current step, up to its next wait or its end; it is
/// then never resumed.</item>
/// <item>An exception inside a step is logged as an error and ends that routine only.</item>
/// </list>
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait?> steps;

    /// <summary>
    /// The innermost routine this one runs as part of itself (<see cref="Wait.ForRoutine"/>), if any;
    /// those it runs in turn wait under it in <see cref="outer"/>, made only when a nested routine
    /// waits for yet another, as most never do.
    /// </summary>
    private IEnumerator<Wait?>? inner;
    private Stack<IEnumerator<Wait?>>? outer;
    private readonly RoutineScheduler scheduler;
    private readonly Log log;

    internal Routine(IEnumerator<Wait?> steps, RoutineScheduler scheduler, Log log, object? owner)
    {
        this.steps = steps;
        this.scheduler = scheduler;
        this.log = log;
        Owner = owner;
        State = RoutineState.Waiting;
    }

    public RoutineState State { get; private set; }

    /// <summary>The component (or other object) that started the routine, if any.</summary>
    public object? Owner { get; }

    public bool IsFinished => State is RoutineState.Done or RoutineState.Stopped;

    /// <summary>Never resume this routine again. Does nothing when it has already finished.</summary>
    public void Stop()
    {
        switch (State)
        {
            case RoutineState.Waiting:
                State = RoutineState.Stopped;
                scheduler.Forget(this);
                Dispose();
                break;
            case RoutineState.Running:
                // The step in progress runs on to its next wait; Step() sees the state afterwards.
                State = RoutineState.Stopped;
                break;
        }
    }

    /// <summary>Runs one step. Returns the wait it yielded, or null when it ended or was stopped.</summary>
    internal Wait? Step()
    {
        if (State != RoutineState.Waiting)
        {
            return null;
        }

        State = RoutineState.Running;
        bool more;
        Wait? wait;
        try
        {
            (more, wait) = Advance();
        }
        catch (Exception ex)
        {
            log.Error($"routine of {Owner?.GetType().Name ?? "nobody"} failed: {ex.GetType().Name}: {ex.Message}");
            more = false;
            wait = null;
        }

        if (State == RoutineState.Stopped)
        {
            Dispose();
            return null;
        }

        if (!more)
        {
            State = RoutineState.Done;
            Dispose();
            return null;
        }

        State = RoutineState.Waiting;
        return wait;
    }

    /// <summary>Runs the innermost routine on to its next wait; one that ends hands back to the one that waited for it.</summary>
    private (bool More, Wait? Wait) Advance()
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

    private void Dispose()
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
        catch (Exception ex)
        {
            log.Error($"routine of {Owner?.GetType().Name ?? "nobody"} failed while ending: {ex.Message}");
        }
    }
}
