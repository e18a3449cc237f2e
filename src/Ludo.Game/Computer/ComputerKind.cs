namespace Ludo.Game.Computer;

/// <summary>How the computer chooses its tokens in a match.</summary>
public enum ComputerKind
{
    /// <summary>The game's own computer: its fixed order of preference (capture, come out on a six, reach a safe square, the first token out).</summary>
    Designed,

    /// <summary>The strong computer: it looks a few rolls ahead on the rules (<see cref="StrongComputer"/>).</summary>
    Strong,
}
