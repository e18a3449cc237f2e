namespace Ludo.Game.Match;

/// <summary>
/// The seconds of game time that pace every match, in one place. The dice, the tokens, the computer
/// and the game manager of both kinds of scene wait exactly these.
/// </summary>
public static class MatchTimings
{
    /// <summary>From a new value of <c>stepToMove</c> to the dispatch that acts on it.</summary>
    public const double DispatchSeconds = 0.8;

    /// <summary>From the start of a roll to the face being handed over.</summary>
    public const double RollSeconds = 1.2;

    /// <summary>From the game manager's call to the computer's choice of token.</summary>
    public const double ChoiceDelaySeconds = 0.3;

    /// <summary>A walking token's stay on each square (and the time a square stays tinted).</summary>
    public const double StepSeconds = 0.4;

    /// <summary>A captured token's stay on each square of its walk back.</summary>
    public const double WalkBackStepSeconds = 0.1;

    /// <summary>From the winner panel to the menu.</summary>
    public const double BackToMenuSeconds = 15;
}
