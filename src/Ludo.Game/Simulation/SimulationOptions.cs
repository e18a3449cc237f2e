using Ludo.Game.Computer;

namespace Ludo.Game.Simulation;

/// <summary>
/// What a simulation run plays: how many matches, from which seed, in which mode ("all" cycles
/// through them), with which dice, against which computer, and who chooses for the people.
/// </summary>
public sealed record SimulationOptions(int Matches, int Seed, string Mode = "all", string? EventsPath = null, DiceRules Dice = DiceRules.Designed,
    ComputerKind Computer = ComputerKind.Designed, PeoplePlay People = PeoplePlay.Policy)
{
    /// <summary>Game seconds after which a match that has not ended counts as stuck.</summary>
    public double MatchTimeLimit { get; init; } = 4 * 60 * 60;

    /// <summary>The names of who may choose for the people, as the command line and the summary write them.</summary>
    public static string PeopleName(PeoplePlay people) => people switch
    {
        PeoplePlay.Designed => "designed",
        PeoplePlay.Strong => "strong",
        _ => "policy",
    };

    /// <summary>Who chooses for the people, by name; null for a name that is none of them.</summary>
    public static PeoplePlay? ParsePeople(string? name) => name switch
    {
        "policy" => PeoplePlay.Policy,
        "designed" => PeoplePlay.Designed,
        "strong" => PeoplePlay.Strong,
        _ => null,
    };
}
