using Ludo.Game.Rules;

namespace Ludo.Game.Simulation;

/// <summary>
/// One of the nine matches the mode panel can set up: the computer match with one person and one or
/// three computers, two people, or three people whose third colour is green (2) or blue (3); and
/// pass-and-play with two, three (third colour 2 or 3) or four people.
/// </summary>
public sealed record MatchMode(string Name, int Scene, int People, int Computers, int ThirdCode)
{
    public static readonly MatchMode[] All =
    [
        new("c1-1", LudoGame.ComputerMatchScene, 1, 1, 0),
        new("c1-3", LudoGame.ComputerMatchScene, 1, 3, 0),
        new("c2", LudoGame.ComputerMatchScene, 2, 0, 0),
        new("c3-2", LudoGame.ComputerMatchScene, 3, 0, 2),
        new("c3-3", LudoGame.ComputerMatchScene, 3, 0, 3),
        new("p2", LudoGame.PassAndPlayScene, 2, 0, 0),
        new("p3-2", LudoGame.PassAndPlayScene, 3, 0, 2),
        new("p3-3", LudoGame.PassAndPlayScene, 3, 0, 3),
        new("p4", LudoGame.PassAndPlayScene, 4, 0, 0),
    ];

    public bool IsComputerMatch => Scene == LudoGame.ComputerMatchScene;

    /// <summary>The position the mode's match starts from: the colours in play, those the computer plays, and the finishers that end it.</summary>
    public MatchPosition StartPosition() => (IsComputerMatch, People) switch
    {
        (true, 1) => Computers == 1 ? MatchPosition.Start(0b0101, 0b0100, 1) : MatchPosition.Start(0b1111, 0b1110, 1),
        (true, 2) => MatchPosition.Start(0b1111, 0b1010, 2),
        (true, _) => MatchPosition.Start(0b1111, ThirdCode == 2 ? 0b1000 : 0b0100, 3),
        (false, 2) => MatchPosition.Start(0b0101, 0, 1),
        (false, 3) => MatchPosition.Start(ThirdCode == 2 ? 0b0111 : 0b1011, 0, 2),
        _ => MatchPosition.Start(0b1111, 0, 3),
    };

    /// <summary>
    /// What the built-in policy picks on the mode panel where the mode leaves a choice, drawn from
    /// its stream before its first choice of token: the colour of one person (0 to 3), the pair of
    /// two (0 or 1); 0, with no draw, for more people.
    /// </summary>
    public int SetUpPick(Ludo.Platform.Randomness.IRandomSource policy)
    {
        ArgumentNullException.ThrowIfNull(policy);
        return People switch
        {
            1 => policy.Range(0, 4),
            2 => policy.Range(0, 2),
            _ => 0,
        };
    }

    /// <summary>The mode of this name, or null.</summary>
    public static MatchMode? Find(string name) => All.FirstOrDefault(m => m.Name == name);
}
