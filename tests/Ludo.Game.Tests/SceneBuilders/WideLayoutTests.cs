/*
 * Checks the match screen in a wide window: what the camera shows, where clicks land, what the
 * side panel lists and how its rows and cards are placed. Each test builds a headless match, most
 * through WideMatch, starts it with the "next" button and then reads positions and texts from the
 * scene. PlayMoves plays on with taps from a fixed seed, so two matches played alike can be
 * compared. Several tests also turn the window between wide and portrait, since the panel and the
 * places of the dice depend on its shape.
 */
using Ludo.Game.SceneBuilders;
using Ludo.Platform.Drawing;
using Ludo.Platform.Hosting;

namespace Ludo.Game.Tests.SceneBuilders;

public class WideLayoutTests
{
    /// <summary>
    /// Sets the window's size before the game is registered and the scene loaded, so the scene
    /// starts out wide, then runs one step before a test looks at it.
    /// </summary>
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
        // Counts moves through the match's own event and is attached before the match runs on, so
        // the first move is counted too.
        host.Scene.MatchManager()!.TokenMoved += (_, _, _, _) => moved++;
        // A new policy with the same seed for each call: two matches that offer the same choices
        // get the same taps.
        var policy = new Ludo.Game.Simulation.PersonPolicy(new Ludo.Platform.Randomness.SeededRandom(5));
        Assert.True(host.RunUntil(() =>
        {
            // The policy answers null when there is nothing to tap, and the match then simply runs
            // on.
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
        // The orthographic size is half the height of the view, so it is doubled here: the board
        // has to fill at least 80 percent of the height.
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
        // The tap returns the object it reached, so this also shows that nothing in front of the
        // die catches the click.
        Assert.Equal(die.Object, host.TapPixel(pixel));
        // A finished roll can show in three ways: a token choice has opened, the turn has already
        // gone to another colour because the face was of no use, or the die holds a number and
        // cannot be rolled again. Waiting for just one of them would depend on the face drawn.
        Assert.True(host.RunUntil(() => gm.TokenChoiceOpen || gm.WhichHomeAtNow != Colours.Yellow || die.numberGot >= 0 && !die.canDiceRoll, 10));

        // The Menu button heads the side panel, and its pixel opens the pause menu.
        var menu = host.Scene.FindObject("BackToMainMenu")!;
        var menuPixel = host.PixelOf(new System.Numerics.Vector2(menu.Position.X, menu.Position.Y));
        // Pixel rows count from the top, so this means the right half of the window and its top
        // tenth: X above 960 and Y below 108.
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
        // The text at index 6 of a row is that seat's number of rolls. Hidden rows are left out
        // here but all four colours are summed in the statistics, so a colour that rolled without
        // having a visible row would make the two differ.
        var rolls = table.rows.Where(r => r.Root.ActiveSelf).Sum(r => int.Parse(r.Counts[6].Text, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Enumerable.Range(0, 4).Sum(c => gm.Statistics.Of(c).Rolls), rolls);

        // Turning to portrait must hide the panel and give the camera its portrait size again.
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
            // In the portrait run the side panel is inactive, so the list is found only when
            // inactive objects are searched as well.
            return (host, host.Scene.FindFirst<Ludo.Game.SidePanel.MoveList>(includeInactive: true)!);
        }

        var (_, wideAllAlong) = Play(wide: true);
        var (turned, turnedWide) = Play(wide: false);
        // The moves were made while the panel was hidden; the list must catch up on them after the
        // turn, and it is read after one step in the new shape.
        turned.ShowIn(1920, 1080);
        turned.Step();
        // Makes sure there is something to compare, since two empty lists would be equal as well.
        Assert.Matches(@"^(Yellow|Red|Green|Blue) [1-6]: ", turnedWide.lines[0].Text);
        Assert.Equal(wideAllAlong.lines.Select(l => (l.Text, l.Color)), turnedWide.lines.Select(l => (l.Text, l.Color)));
    }

    /// <summary>
    /// Each row gives the scene, the button that picks the number of players and the seats
    /// expected. An empty pick presses no button and takes the panel's preset, two seats in both
    /// scenes.
    /// </summary>
    [Theory]
    [InlineData(LudoGame.ComputerMatchScene, "", 2)]
    [InlineData(LudoGame.ComputerMatchScene, "computer1", 4)]
    [InlineData(LudoGame.PassAndPlayScene, "", 2)]
    [InlineData(LudoGame.PassAndPlayScene, "playerPick1", 3)]
    [InlineData(LudoGame.PassAndPlayScene, "playerPick2", 4)]
    public void TheSeatsInPlayStandOneUnderTheOtherInTurnOrderAndTheLastMovesTakeTheRoomLeft(int sceneIndex, string pick, int seats)
    {
        var host = WideMatch(sceneIndex);
        Ludo.Platform.Drawing.UI.Button Button(string name) => host.Scene.FindObject(name)!.GetComponent<Ludo.Platform.Drawing.UI.Button>()!;
        if (pick.Length > 0)
        {
            host.Click(Button(pick));
        }

        host.Click(Button("next"));
        host.Step();
        var gm = host.Scene.MatchManager()!;
        // Colours are listed in ascending order, which is the turn order, and a colour's index in
        // this list is its row. If colours 0 and 2 play, colour 2 stands in row 1.
        var inPlay = Enumerable.Range(0, 4).Where(gm.InPlay).ToList();
        Assert.Equal(seats, inPlay.Count);

        // Each seat's die, colour mark and name stand in the row of its place in turn order.
        void InTheirRows()
        {
            for (var row = 0; row < inPlay.Count; row++)
            {
                var colour = inPlay[row];
                var y = WideLayout.SeatY(row);
                Assert.Equal(y, gm.TurnObjectOf(colour)!.Position.Y, 3);
                Assert.Equal(y, gm.playerName[colour].Object.Position.Y, 3);
                var mark = host.Scene.FindObject($"mark{Colours.Names[colour]}")!;
                // The mark is placed in the panel's reference units, unlike the die and the name,
                // so the row's world height is converted before comparing.
                Assert.Equal(WideLayout.ToReference(new System.Numerics.Vector2(0, y)).Y, mark.LocalPosition.Y, 2);
            }
        }

        InTheirRows();

        // Under the last row the dice table's card holds its rows, and the last moves' card follows it
        // down to the foot of the panel, with every line shown inside it (in world units, as drawn).
        var perReference = host.Scene.FindObject("SidePanel")!.LocalScale.Y;
        (float Top, float Bottom) Extent(SceneObject o, float height) => (o.Position.Y + (height * perReference / 2), o.Position.Y - (height * perReference / 2));
        var diceCard = host.Scene.FindObject("diceCard")!.GetComponent<Ludo.Platform.Drawing.UI.Panel>()!;
        var movesCard = host.Scene.FindObject("movesCard")!.GetComponent<Ludo.Platform.Drawing.UI.Panel>()!;
        var (diceTop, diceBottom) = Extent(diceCard.Object, diceCard.Size.Y);
        var (movesTop, movesBottom) = Extent(movesCard.Object, movesCard.Size.Y);
        Assert.InRange(WideLayout.SeatY(seats - 1) - diceTop, 0.5f, 1.5f);
        var tableRows = host.Scene.FindFirst<Ludo.Game.SidePanel.RunningDice>()!.rows.Where(r => r.Root.ActiveSelf).ToList();
        Assert.Equal(seats, tableRows.Count);
        Assert.InRange(tableRows[^1].Dot.Object.Position.Y, diceBottom, diceTop);
        // The moves card may follow the dice card by at most half a unit and must not overlap it;
        // its foot stays at -9.75 however many seats there are.
        Assert.InRange(diceBottom - movesTop, 0, 0.5f);
        Assert.Equal(-9.75f, movesBottom, 2);
        var lines = host.Scene.FindFirst<Ludo.Game.SidePanel.MoveList>()!.lines;
        var shown = lines.Where(l => l.Object.ActiveSelf).ToList();
        // The visible lines must be the first ones of the list, without a hidden line between
        // them.
        Assert.Equal(lines.Take(shown.Count), shown);
        Assert.All(shown, l => Assert.InRange(Extent(l.Object, l.Size.Y).Bottom, movesBottom, movesTop));
        var step = shown[0].Object.Position.Y - shown[1].Object.Position.Y;
        var gap = step - (lines[0].Size.Y * perReference);
        // Either all lines are visible or one more would not fit. The next line's bottom would lie
        // one step below the last one's, and it must come closer to the card's foot than the gap
        // between lines. With a step of 0.6 and a height of 0.5 the gap is 0.1: a next line ending
        // 0.05 above the foot has no room, one ending 0.2 above it should have been shown.
        Assert.True(shown.Count == lines.Length || Extent(shown[^1].Object, lines[0].Size.Y).Bottom - step < movesBottom + gap, $"{shown.Count} lines shown where more fit");
        Assert.True(shown.Count >= Ludo.Game.SceneBuilders.SidePanelBuilder.MoveLines);

        // The portrait view keeps its own places, and turned wide again the rows are as they were.
        host.ShowIn(540, 960);
        host.Step();
        Assert.All(inPlay, colour => Assert.Equal(MatchLayout.DiePosition(colour).Y, gm.TurnObjectOf(colour)!.Position.Y, 3));
        // Turning back must restore the rows, so a layout that only places the seats at the start
        // of the match fails here.
        host.ShowIn(1920, 1080);
        host.Step();
        InTheirRows();
    }

    /// <summary>
    /// Tokens are numbered from 1 in the text but from 0 in the argument. The steps left are
    /// counted to 56, so a token on 12 has 44 to go; 8 reads as a safe square, 52 as the home
    /// column and 56 as home.
    /// </summary>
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
