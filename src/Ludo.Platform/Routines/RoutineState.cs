namespace Ludo.Platform.Routines;

public enum RoutineState
{
    /// <summary>Between two steps, waiting for its <see cref="Wait"/>.</summary>
    Waiting,

    /// <summary>Inside a step right now.</summary>
    Running,

    /// <summary>Ran to its end.</summary>
    Done,

    /// <summary>Stopped before its end; it is never resumed again.</summary>
    Stopped,
}
