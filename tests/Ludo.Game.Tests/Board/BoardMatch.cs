using System.Numerics;
using Ludo.Game.Assets;
using Ludo.Game.Match;
using Ludo.Game.Rules;
using Ludo.Game.SceneBuilders;
using Ludo.Platform.Hosting;

namespace Ludo.Game.Tests.Board;

/// <summary>
/// The match scene on a headless host, with short ways to reach its board: tokens, routes
/// and dice by colour, positions set up directly through the components, and rolls handed over as
/// a die hands them over.
/// </summary>
internal sealed class BoardMatch
{
    private BoardMatch(HeadlessHost host, Ludo.Game.Assets.GameAssets assets)
    {
        Host = host;
        Assets = assets;
        Gm = host.Scene.MatchManager()!;
        Board = host.Scene.FindFirst<ParentPath>()!;
        Gm.OnVariableChange += v => Assignments.Add((host.Time, v));
    }

    public HeadlessHost Host { get; }

    public Ludo.Game.Assets.GameAssets Assets { get; }

    public GameManager Gm { get; }

    public ParentPath Board { get; }

    /// <summary>Every assignment of <c>stepToMove</c> since the scene was loaded, with its game time.</summary>
    public List<(double Time, int Value)> Assignments { get; } = [];

    /// <summary>
    /// Builds the match scene under a build index of its own, where no dispatch follows a change of
    /// the die value, so that what a test sees is the board's doing alone; and puts its interface
    /// away, so that taps reach the board.
    /// </summary>
    public static BoardMatch Load()
    {
        var host = new HeadlessHost();
        var assets = LudoGame.Register(host.Engine);
        host.Engine.Scenes.Register(BoardOnlyScene, "board only", s => Ludo.Game.SceneBuilders.MatchScene.Build(s, assets));
        var scene = host.Load(BoardOnlyScene);
        foreach (var canvas in scene.FindAll<Ludo.Platform.Drawing.UI.Canvas>())
        {
            canvas.Object.SetActive(false);
        }

        return new BoardMatch(host, assets);
    }

    private const int BoardOnlyScene = 9;

    /// <summary>
    /// Loads a real game scene (its dispatch runs), presses the mode panel's <paramref name="buttons"/>
    /// (by object name), then presses Start.
    /// </summary>
    public static BoardMatch Start(int scene, params string[] buttons)
    {
        var host = new HeadlessHost();
        var assets = LudoGame.Register(host.Engine);
        host.Load(scene);
        foreach (var name in buttons.Append("next"))
        {
            host.Click(host.Scene.FindObject(name)!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
        }

        return new BoardMatch(host, assets);
    }

    /// <summary>The networked scene, its panel's Start pressed and its interface put away, so that taps reach the board.</summary>
    public static BoardMatch LoadNetworked()
    {
        var host = new HeadlessHost();
        var assets = LudoGame.Register(host.Engine);
        var scene = host.Load(LudoGame.NetworkedScene);
        host.Click(scene.FindObject("next")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
        foreach (var canvas in scene.FindAll<Ludo.Platform.Drawing.UI.Canvas>())
        {
            canvas.Object.SetActive(false);
        }

        return new BoardMatch(host, assets);
    }

    public PlayerScript Token(int colour, int number) => HomeBase(colour).playerPins[number];

    public LudoHomes HomeBase(int colour) => Gm.HomeOf(colour)!;

    public Path[] Route(int colour) => Board.RouteOf(colour);

    public RollingDice Die(int colour) => HomeBase(colour).rollingDice!;

    public List<int> Out(int colour) => colour switch
    {
        Colours.Yellow => Gm.yellowPlayerOut,
        Colours.Red => Gm.redPlayerOut,
        Colours.Green => Gm.greenPlayerOut,
        _ => Gm.bluePlayerOut,
    };

    public List<int> HomeList(int colour) => colour switch
    {
        Colours.Yellow => Gm.yellowHomeList,
        Colours.Red => Gm.redHomeList,
        Colours.Green => Gm.greenHomeList,
        _ => Gm.blueHomeList,
    };

    /// <summary>Stands a token on route index <paramref name="index"/> of its colour, as if it had walked there (no sound, no capture).</summary>
    public PlayerScript Place(int colour, int number, int index)
    {
        var token = Token(colour, number);
        var square = Route(colour)[index];
        token.inHome = true;
        token.atPosition = index;
        token.currentPosition = square;
        token.previousPosition = square;
        square.playerList.Add(token);
        square.rescaleThePlayerAtStopes(true);
        Out(colour).Add(number);
        return token;
    }

    /// <summary>
    /// Stands the tokens where a position in the rules' notation has them, each colour's coming out
    /// in the order it gives and those sharing a square arriving in theirs, and sets whose turn it is
    /// and the sixes counted; answers the position. Which colours take part and who plays them is
    /// left to the scene.
    /// </summary>
    public MatchPosition Arrange(string notation)
    {
        var p = PositionNotation.Parse(notation);
        var squares = new HashSet<Path>();
        for (var colour = 0; colour < 4; colour++)
        {
            for (var t = 0; t < 4; t++)
            {
                if (p.Step(colour, t) >= 0)
                {
                    squares.Add(Place(colour, t, p.Step(colour, t)).currentPosition!);
                }
            }

            Out(colour).Sort((a, b) => p.OutRank(colour, a).CompareTo(p.OutRank(colour, b)));
        }

        foreach (var square in squares)
        {
            square.playerList.Sort((a, b) => p.ArrivalRank(a.ColourCode, a.indexOfPlayer).CompareTo(p.ArrivalRank(b.ColourCode, b.indexOfPlayer)));
            square.rescaleThePlayerAtStopes(true);
        }

        Gm.whichHomeAtNow = p.Turn;
        Gm.count = p.Sixes;
        return p;
    }

    /// <summary>Hands a die value over as a die does (value first, then the die), and hands the roll to the person as the dispatch would.</summary>
    public void Roll(int colour, int value)
    {
        Gm.stepToMove = value;
        Gm.rolledDice = Die(colour);
        Host.RunFor(0.8);
        Gm.RollHandedToPerson = true;
    }

    /// <summary>Taps the middle of a token's picture; answers what took the tap.</summary>
    public object? Tap(PlayerScript token) => Host.Tap(token.Object);

    /// <summary>Runs until the roll is settled (<c>stepToMove</c> assigned 0) and answers the game time that took.</summary>
    public double RunUntilSettled(double maxSeconds = 30)
    {
        var from = Host.Time;
        var before = Assignments.Count;
        Assert.True(Host.RunUntil(() => Assignments.Skip(before).Any(a => a.Value == 0), maxSeconds), "the roll was never settled");
        return Host.Time - from;
    }

    /// <summary>Asserts two world points agree up to the rounding of moving between parents' frames.</summary>
    public static void Near(Vector2 expected, Vector2 actual, string? what = null) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{what ?? "point"} at {actual}, not {expected}");

    /// <summary>A world point rounded to a ten-thousandth, for comparing walks square by square.</summary>
    public static Vector2 Rounded(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));

    public static Vector2 At(PlayerScript token) => new(token.Object.Position.X, token.Object.Position.Y);

    public static Vector2 At(Path square) => new(square.Object.Position.X, square.Object.Position.Y);

    /// <summary>The squares whose tint shows now.</summary>
    public List<Path> Tinted() => [.. Host.Scene.FindAll<Path>().Where(p => p.Object.FindChild("pathSprite")!.GetComponent<Ludo.Platform.Drawing.SpriteRenderer>()!.Color.A > 0)];

    public int Starts(string clip) => Host.Sounds.Starts(clip);
}
