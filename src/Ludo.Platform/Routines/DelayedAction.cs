namespace Ludo.Platform.Routines;

/// <summary>
/// The steps of a routine that waits some game seconds and then acts once (after a first act at its
/// start, if given), made to be started again and again: a routine that is restarted many times a
/// scene (a new value to look at, a die rolled, each time after a pause) would otherwise make a new
/// iterator every time. <see cref="DelayedActions"/> keeps as many as are in use at once.
/// Things to know:
/// <list type="bullet">
/// <item><see cref="Begin"/> hands the same steps out again only when no routine can still step
/// them: before the first start, once they have acted, or once the routine running them was
/// stopped. While they wait or act, <see cref="InUse"/> is true and the owner makes another.</item>
/// <item>The length of the wait is read when they are begun. The first act runs in the routine's
/// first step and the action in the step after the wait, like the code before and after the one
/// <c>yield return</c> of an iterator.</item>
/// </list>
/// </summary>
public sealed class DelayedAction(Action act, Action? first = null) : IEnumerator<Wait?>
{
    private Stage stage = Stage.Free;
    private double seconds;

    private enum Stage
    {
        Free,
        Begun,
        Waiting,
        Acting,
    }

    /// <summary>True from <see cref="Begin"/> until the action has run or the routine stepping them has ended.</summary>
    public bool InUse => stage != Stage.Free;

    public Wait? Current { get; private set; }

    object? System.Collections.IEnumerator.Current => Current;

    /// <summary>Readies the steps for a new routine: wait <paramref name="waitSeconds"/>, then act.</summary>
    public IEnumerator<Wait?> Begin(double waitSeconds)
    {
        if (InUse)
        {
            throw new InvalidOperationException("these steps are still being run by a routine");
        }

        seconds = waitSeconds;
        stage = Stage.Begun;
        return this;
    }

    public bool MoveNext()
    {
        switch (stage)
        {
            case Stage.Begun:
                stage = Stage.Waiting;
                first?.Invoke();
                Current = Wait.Seconds(seconds);
                return true;
            case Stage.Waiting:
                stage = Stage.Acting;
                Current = null;
                try
                {
                    act();
                }
                finally
                {
                    stage = Stage.Free;
                }

                return false;
            default:
                return false;
        }
    }

    /// <summary>The routine stepping them has ended: free unless the action is still running (it frees them itself).</summary>
    public void Dispose()
    {
        if (stage != Stage.Acting)
        {
            stage = Stage.Free;
            Current = null;
        }
    }

    public void Reset() => throw new NotSupportedException();
}
