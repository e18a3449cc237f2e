using Ludo.Game.SceneBuilders;
using Ludo.Platform.Drawing;
using Ludo.Platform.Hosting;

namespace Ludo.Game.Tests.SceneBuilders;

public class WideLayoutTests
{
    private static HeadlessHost WideMatch(int scene = LudoGame.ComputerMatchScene)
    {
        var host = new HeadlessHost(1);
        host.ShowIn(1920, 1080);
        LudoGame.Register(host.Engine);
        host.Load(scene);
        host.Step();
        return host;
    }

    /// <summary>Starts the match from the mode panel and plays it, a person's taps drawn from a fixed seed, until tokens have moved <paramref name="moves"/> times.</summary>
    private static void PlayMoves(HeadlessHost host, int moves, double maxGameSeconds)
    {
        host.Click(host.Scene.FindObject("next")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
        var moved = 0;
        host.Scene.MatchManager()!.TokenMoved += (_, _, _, _) => moved++;
        var policy = new Ludo.Game.Simulation.PersonPolicy(new Ludo.Platform.Randomness.SeededRandom(5));
        Assert.True(host.RunUntil(() =>
        {
            if (policy.NextTap(host.Engine) is { } at)
            {
                host.TapAt(at);
            }

            return moved >= moves;
        }, maxGameSeconds));
    }

    [Fact]
    public void AWideViewShowsTheBoardAtMostOfItsHeight()
    {
        var host = WideMatch();
        var camera = host.Engine.MainCamera!;
        Assert.Equal(WideLayout.CameraSize, camera.OrthographicSize);
        Assert.True(BoardGeometry.BoardSize / (2 * camera.OrthographicSize) >= 0.8f);
    }

    [Fact]
    public void ClicksOnTheWideViewsPixelsReachTheDieTheTokensAndTheWayOut()
    {
        var host = WideMatch();
        host.Click(host.Scene.FindObject("next")!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!);
        var gm = host.Scene.MatchManager()!;
        var die = host.Die(Colours.Yellow);

        // The die stands in its seat's row beside the board, and a click on its pixel rolls it.
        Assert.True(die.Object.Position.X > BoardGeometry.BoardSize / 2);
        var pixel = host.PixelOf(new System.Numerics.Vector2(die.Object.Position.X, die.Object.Position.Y));
        Assert.InRange(pixel.X, 0, 1920);
        Assert.Equal(die.Object, host.TapPixel(pixel));
        Assert.True(host.RunUntil(() => gm.TokenChoiceOpen || gm.WhichHomeAtNow != Colours.Yellow || die.numberGot >= 0 && !die.canDiceRoll, 10));

        // The Menu button heads the side panel, and its pixel opens the pause menu.
        var menu = host.Scene.FindObject("BackToMainMenu")!;
        var menuPixel = host.PixelOf(new System.Numerics.Vector2(menu.Position.X, menu.Position.Y));
        Assert.True(menuPixel.X > 1920 / 2f && menuPixel.Y < 1080 / 10f);
        host.TapPixel(menuPixel);
        Assert.True(host.Engine.Clock.Halted, "the pause menu did not open");
    }

    [Fact]
    public void TheSidePanelListsTheMovesAndTheRollsAsTheyHappenAndOnlyWhileWide()
    {
        var host = WideMatch();
        var gm = host.Scene.MatchManager()!;
        var panel = host.Scene.FindObject("SidePanel")!;
        Assert.True(panel.ActiveSelf);
        var list = host.Scene.FindFirst<Ludo.Game.SidePanel.MoveList>()!;
        PlayMoves(host, 3, 600);
        Assert.NotEqual(string.Empty, list.lines[0].Text);
        Assert.Matches(@"^(Yellow|Red|Green|Blue) [1-6]: ", list.lines[0].Text);
        var table = host.Scene.FindFirst<Ludo.Game.SidePanel.RunningDice>()!;
        var rolls = table.rows.Where(r => r.Root.ActiveSelf).Sum(r => int.Parse(r.Counts[6].Text, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Enumerable.Range(0, 4).Sum(c => gm.Statistics.Of(c).Rolls), rolls);

        host.ShowIn(540, 960);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(20.2f, host.Engine.MainCamera!.OrthographicSize);
    }

    [Fact]
    public void AViewTurnedWideMidMatchListsTheLastMovesAsAViewWideAllAlongDoes()
    {
        // The same seeded match twice, one in a wide view from the start and one in a portrait view.
        (HeadlessHost Host, Ludo.Game.SidePanel.MoveList List) Play(bool wide)
        {
            var host = new HeadlessHost(1);
            if (wide)
            {
                host.ShowIn(1920, 1080);
            }

            LudoGame.Register(host.Engine);
            host.Load(LudoGame.ComputerMatchScene);
            host.Step();
            PlayMoves(host, 12, 1200);
            return (host, host.Scene.FindFirst<Ludo.Game.SidePanel.MoveList>(includeInactive: true)!);
        }

        var (_, wideAllAlong) = Play(wide: true);
        var (turned, turnedWide) = Play(wide: false);
        turned.ShowIn(1920, 1080);
        turned.Step();
        Assert.Matches(@"^(Yellow|Red|Green|Blue) [1-6]: ", turnedWide.lines[0].Text);
        Assert.Equal(wideAllAlong.lines.Select(l => (l.Text, l.Color)), turnedWide.lines.Select(l => (l.Text, l.Color)));
    }

    [Theory]
    [InlineData(0, "Red", 5, 1, 8, "Red 5: token 2 to the safe square")]
    [InlineData(0, "Red", 4, 0, 12, "Red 4: token 1, 44 to go")]
    [InlineData(1, "Blue", 6, 3, 52, "Blue 6: token 4 into the home column")]
    [InlineData(2, "Green", 2, 2, 56, "Green 2: token 3 home")]
    public void AMoveReadsAsThePlayerSeesIt(int colour, string name, int face, int token, int to, string line)
    {
        Assert.Equal(line, Ludo.Game.SidePanel.MoveList.MoveText(name, face, colour, token, to));
    }
}
