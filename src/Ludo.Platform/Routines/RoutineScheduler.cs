using System.Runtime.CompilerServices;
using Ludo.Platform.Logging;
using Ludo.Platform.Timing;

namespace Ludo.Platform.Routines;

/// <summary>
/// Keeps the waiting routines and resumes those whose waits have ended, once a frame.
/// Things to know:
/// <list type="bullet">
/// <item>Routines that come due in the same frame resume in order of their due time, then of the
/// order in which they began waiting. A routine stopped by one resumed earlier in that frame is not
/// resumed.</item>
/// <item>A wait begun during this frame's step is looked at from the next frame on, even a wait of 0
/// seconds: a routine can never spin inside one frame.</item>
/// <item>The due time of a wait for the next frame or for a task is the game time of the frame in
/// which it is found over.</item>
/// </list>
/// </summary>
public sealed class RoutineScheduler(GameClock clock, Log log)
{
    private readonly List<Entry> waiting = [];
    private readonly List<Entry> due = [];
    private readonly Stack<RoutineRun> spareRuns = new();
    private long sequence;
    private long currentFrame;

    // A match's frames each end with one routine's wait for seconds, and most routines wait for
    // seconds: the earliest such due time and the number of other waits are kept as waits come and
    // go, so a frame with nothing over, and the host's look at what is due next, read them instead
    // of walking the list. The earliest is worked out again only after the wait that held it left.
    private double earliestSeconds = double.PositiveInfinity;
    private bool earliestStale;
    private int otherWaits;

    // Enough spare runs for the routines a busy scene has going at once; more are let go.
    private const int MostSpareRuns = 64;

    internal Log Log { get; } = log;

    /// <summary>How many routines are waiting.</summary>
    public int Count => waiting.Count;

    /// <summary>Starts a routine: its first step runs now.</summary>
    public Routine Start(IEnumerator<Wait?> steps, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var run = spareRuns.Count > 0 ? spareRuns.Pop() : new RoutineRun(this);
        run.Begin(steps);
        var routine = new Routine(run, owner);
        Continue(routine, routine.Step());
        return routine;
    }

    /// <summary>The earliest game time at which a routine waiting for seconds comes due, if any.</summary>
    public double? NextSecondsDue()
    {
        var earliest = EarliestSeconds();
        return double.IsPositiveInfinity(earliest) ? null : earliest;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private double EarliestSeconds() => earliestStale ? WorkOutEarliestSeconds() : earliestSeconds;

    private double WorkOutEarliestSeconds()
    {
        var best = double.PositiveInfinity;
        foreach (var e in waiting)
        {
            if (e.Kind == WaitKind.Seconds && e.DueTime < best)
            {
                best = e.DueTime;
            }
        }

        earliestSeconds = best;
        earliestStale = false;
        return best;
    }

    /// <summary>True when some routine waits for the next frame or for a task that has finished.</summary>
    public bool HasWorkForNextFrame()
    {
        if (otherWaits == 0)
        {
            return false;
        }

        foreach (var e in waiting)
        {
            if (e.Kind == WaitKind.Frame || (e.Kind == WaitKind.Task && e.Task!.IsCompleted))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when some routine waits for a task that is still running.</summary>
    public bool HasPendingTasks() => otherWaits > 0 && waiting.Exists(e => e.Kind == WaitKind.Task && !e.Task!.IsCompleted);

    /// <summary>Resumes every routine whose wait has ended, in the order the class summary gives.</summary>
    internal void RunDue(long frame)
    {
        var now = clock.Time;
        if (otherWaits == 0 && EarliestSeconds() > now)
        {
            // Only waits for seconds, none of them over yet.
            return;
        }

        // Most frames end with the one wait that was due (the host jumps from one to the next): that
        // routine resumes straight away, with no list to sort.
        var over = -1;
        for (var i = 0; i < waiting.Count; i++)
        {
            var e = waiting[i];
            if (e.Frame < frame && IsOver(e, now))
            {
                if (over >= 0)
                {
                    over = -2;
                    break;
                }

                over = i;
            }
        }

        if (over == -1)
        {
            return;
        }

        currentFrame = frame;
        if (over >= 0)
        {
            var only = waiting[over].Routine;
            Removed(waiting[over]);
            waiting.RemoveAt(over);
            if (only.State == RoutineState.Waiting)
            {
                Continue(only, only.Step());
            }

            return;
        }

        due.Clear();

        // One pass: what is over moves to the due list, the rest keeps its place in the waiting list.
        var kept = 0;
        for (var i = 0; i < waiting.Count; i++)
        {
            var e = waiting[i];
            if (e.Frame < frame && IsOver(e, now))
            {
                Removed(e);
                due.Add(e.Kind == WaitKind.Seconds ? e : e with { DueTime = now });
            }
            else
            {
                waiting[kept++] = e;
            }
        }

        waiting.RemoveRange(kept, waiting.Count - kept);
        due.Sort(static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in due)
        {
            if (e.Routine.State == RoutineState.Waiting)
            {
                Continue(e.Routine, e.Routine.Step());
            }
        }

        due.Clear();
    }

    private static bool IsOver(in Entry e, double now) => e.Kind switch
    {
        WaitKind.Seconds => e.DueTime <= now,
        WaitKind.Task => e.Task!.IsCompleted,
        _ => true,
    };

    /// <summary>Tells the scheduler which frame is running, so waits begun in it wait for a later one.</summary>
    internal void BeginFrame(long frame) => currentFrame = frame;

    /// <summary>Takes back the run of a routine that has finished.</summary>
    internal void Release(RoutineRun run)
    {
        if (spareRuns.Count < MostSpareRuns)
        {
            spareRuns.Push(run);
        }
    }

    internal void Forget(Routine routine)
    {
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(waiting[i].Routine, routine))
            {
                Removed(waiting[i]);
                waiting.RemoveAt(i);
            }
        }
    }

    private void Continue(Routine routine, Wait? wait)
    {
        if (wait is null)
        {
            return;
        }

        var entry = wait switch
        {
            Wait.SecondsWait s => new Entry(routine, WaitKind.Seconds, clock.Time + s.Duration, null, currentFrame, ++sequence),
            Wait.TaskWait t => new Entry(routine, WaitKind.Task, 0, t.Task, currentFrame, ++sequence),
            _ => new Entry(routine, WaitKind.Frame, 0, null, currentFrame, ++sequence),
        };
        waiting.Add(entry);
        if (entry.Kind == WaitKind.Seconds)
        {
            earliestSeconds = Math.Min(earliestSeconds, entry.DueTime);
        }
        else
        {
            otherWaits++;
        }
    }

    /// <summary>Keeps the earliest due time and the count of other waits as a wait leaves the list.</summary>
    private void Removed(in Entry entry)
    {
        if (entry.Kind != WaitKind.Seconds)
        {
            otherWaits--;
        }
        else if (entry.DueTime <= earliestSeconds)
        {
            earliestStale = true;
        }
    }

    private enum WaitKind
    {
        Seconds,
        Frame,
        Task,
    }

    private readonly record struct Entry(Routine Routine, WaitKind Kind, double DueTime, Task? Task, long Frame, long Sequence);
}
