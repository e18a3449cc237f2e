namespace Ludo.Platform.Routines;

/// <summary>
/// What a routine waits for between two of its steps. A closed set: game seconds, the next frame, the
/// end of a task, or the end of another routine run as part of this one. A routine yields one of
/// these; <c>yield return null</c> also means the next frame. A wait holds no state of its own:
/// the same one may be yielded by any number of routines at once.
/// </summary>
public abstract class Wait
{
    private Wait()
    {
    }

    /// <summary>The next frame's routine step.</summary>
    public static Wait NextFrame { get; } = new FrameWait();

    // Routines wait for the same few durations again and again (a step, a roll): a wait holds
    // nothing but its length, so one made before serves again. Any thread may ask; a slot is only
    // ever swapped for another complete wait, so a race costs at most a new one.
    private static readonly SecondsWait?[] RecentSeconds = new SecondsWait?[32];

    /// <summary>Game seconds (real seconds × time scale); a time scale of 0 halts it.</summary>
    public static Wait Seconds(double seconds)
    {
        var duration = double.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
        var slot = (int)((ulong)BitConverter.DoubleToInt64Bits(duration) * 0x9E3779B97F4A7C15UL >> 59);
        if (RecentSeconds[slot] is { } recent && recent.Duration.Equals(duration))
        {
            return recent;
        }

        var made = new SecondsWait(duration);
        RecentSeconds[slot] = made;
        return made;
    }

    /// <summary>Until the task has finished (in any way); checked once a frame on the engine thread.</summary>
    public static Wait ForTask(Task task) => new TaskWait(task ?? throw new ArgumentNullException(nameof(task)));

    /// <summary>
    /// Runs <paramref name="steps"/> as part of this routine: their first step runs at once, each of
    /// their waits is this routine's, and this routine goes on the moment they end, in the same step.
    /// Stopping this routine stops them too.
    /// </summary>
    public static Wait ForRoutine(IEnumerator<Wait?> steps) => new RoutineWait(steps ?? throw new ArgumentNullException(nameof(steps)));

    internal sealed class RoutineWait(IEnumerator<Wait?> steps) : Wait
    {
        public IEnumerator<Wait?> Steps { get; } = steps;

        public override string ToString() => "routine";
    }

    internal sealed class FrameWait : Wait
    {
        public override string ToString() => "next frame";
    }

    internal sealed class SecondsWait(double seconds) : Wait
    {
        public double Duration { get; } = seconds;

        public override string ToString() => $"{Duration} s";
    }

    internal sealed class TaskWait(Task task) : Wait
    {
        public Task Task { get; } = task;

        public override string ToString() => "task";
    }
}
