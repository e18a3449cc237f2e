namespace Ludo.Platform.Routines;

/// <summary>
/// What a routine waits for between two of its steps. A closed set: game seconds, the next frame, the
/// end of a task, or the end of another routine run as part of this one. A routine yields one of
/// these; <c>yield return null</c> also means the next frame.
/// </summary>
public abstract class Wait
{
    private Wait()
    {
    }

    /// <summary>The next frame's routine step.</summary>
    public static Wait NextFrame { get; } = new FrameWait();

    /// <summary>Game seconds (real seconds × time scale); a time scale of 0 halts it.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(double.IsNaN(seconds) || seconds < 0 ? 0 : seconds);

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
