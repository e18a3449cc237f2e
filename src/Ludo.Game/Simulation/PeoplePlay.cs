namespace Ludo.Game.Simulation;

/// <summary>Who chooses the tokens of the people's seats in a simulated match.</summary>
public enum PeoplePlay
{
    /// <summary>The built-in policy: one of the tokens the roll can move, drawn from the match's seed.</summary>
    Policy,

    /// <summary>The designed computer's order of preference.</summary>
    Designed,

    /// <summary>The strong computer's look-ahead.</summary>
    Strong,
}
