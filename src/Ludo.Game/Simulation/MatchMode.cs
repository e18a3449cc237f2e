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

    /// <summary>The mode of this name, or null.</summary>
    public static MatchMode? Find(string name) => All.FirstOrDefault(m => m.Name == name);
}
