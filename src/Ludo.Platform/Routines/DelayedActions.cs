namespace Ludo.Platform.Routines;

/// <summary>
/// Hands out <see cref="DelayedAction"/> steps for one kind of routine that is started again and
/// again: steps no routine runs any more are begun again, and new ones are made (and kept) only
/// while all are in use, as when a routine of this kind starts another from inside its own act.
/// </summary>
public sealed class DelayedActions(Action act, Action? first = null)
{
    private readonly List<DelayedAction> kept = [];

    /// <summary>Steps for a new routine: the first act at once, then a wait of <paramref name="seconds"/>, then the action.</summary>
    public IEnumerator<Wait?> Begin(double seconds)
    {
        foreach (var steps in kept)
        {
            if (!steps.InUse)
            {
                return steps.Begin(seconds);
            }
        }

        var made = new DelayedAction(act, first);
        kept.Add(made);
        return made.Begin(seconds);
    }
}
