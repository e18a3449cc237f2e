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
/// <item>The handle stays good for ever (its state, a stop that does nothing once it has finished);
/// what a running routine needs besides lives in a <see cref="RoutineRun"/> that goes back to the
/// scheduler for the next routine the moment this one finishes.</item>
/// </list>
/// </summary>
public sealed class Routine
{
    private RoutineRun? run;

    internal Routine(RoutineRun run, object? owner)
    {
        this.run = run;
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
                run!.Scheduler.Forget(this);
                Finish();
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
            (more, wait) = run!.Advance();
        }
        catch (Exception ex)
        {
            run!.Scheduler.Log.Error($"routine of {Owner?.GetType().Name ?? "nobody"} failed: {ex.GetType().Name}: {ex.Message}");
            more = false;
            wait = null;
        }

        if (State == RoutineState.Stopped)
        {
            Finish();
            return null;
        }

        if (!more)
        {
            State = RoutineState.Done;
            Finish();
            return null;
        }

        State = RoutineState.Waiting;
        return wait;
    }

    /// <summary>Ends the iterators (their <c>finally</c> blocks run) and hands the run back for another routine.</summary>
    private void Finish()
    {
        var ended = run!;
        run = null;
        try
        {
            ended.Dispose();
        }
        catch (Exception ex)
        {
            ended.Scheduler.Log.Error($"routine of {Owner?.GetType().Name ?? "nobody"} failed while ending: {ex.Message}");
        }
        finally
        {
            ended.Scheduler.Release(ended);
        }
    }
}
