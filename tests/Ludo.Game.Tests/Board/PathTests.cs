/*
 * Checks how a square keeps its list of tokens: how it sizes, spaces and stacks them, whom an
 * arrival captures, and how a captured token walks home. Some tests fill playerList directly and
 * call rescaleThePlayerAtStopes, which tests the layout alone; others go through addToPLayerList
 * and removeFromPlayerList, which also arrange the tokens that remain. The order of playerList
 * matters throughout, since it decides the place from the left, the drawing order and which token
 * can be captured. A captured token stays listed on its square until it is back in its base.
 */
using System.Numerics;
using Ludo.Game.Match;
using Ludo.Game.SceneBuilders;

namespace Ludo.Game.Tests.Board;

public class PathTests
{
    public static TheoryData<int> Counts => [.. Enumerable.Range(1, 16)];

    /// <summary>All sixteen tokens by arrival order, alternating colours so that neighbours differ.</summary>
    private static PlayerScript[] Crowd(BoardMatch m, int n) =>
        [.. Enumerable.Range(0, n).Select(i => m.Token(i % 4, i / 4))];

    [Theory]
    [MemberData(nameof(Counts))]
    public void TokensSharingASquareShrinkSpreadFromTheLeftAndStackLaterArrivalsOnTop(int n)
    {
        var m = BoardMatch.Load();
        var square = m.Board.commonPathPoints[8];     // a safe square: every colour may stand there
        var tokens = Crowd(m, n);
        // Filled directly and not through addToPLayerList, so that the mixed colours are only
        // arranged and no arrival rule comes into play.
        square.playerList.AddRange(tokens);
        square.rescaleThePlayerAtStopes(true);

        var s = m.Board.xScale[n - 1];
        var d = m.Board.positionDiff[n - 1];
        var at = BoardMatch.At(square);
        for (var k = 0; k < n; k++)
        {
            Assert.Equal(new Vector3(s, s, 1), tokens[k].Object.LocalScale);
            // The division is a whole-number one. Five tokens get offsets of -2 to 2 steps and are
            // centred; four get -2, -1, 0 and 1, so an even row sits half a step to the left.
            BoardMatch.Near(new Vector2(at.X + (d * (k - (n / 2))), at.Y), BoardMatch.At(tokens[k]), $"token {k} of {n}");
            Assert.Equal(10 + k + 1, tokens[k].PinRenderer!.SortingOrder);
        }

        // The square logs one such line for each token when their number is even, and none when it
        // is odd: four lines for 4 tokens, none for 5.
        Assert.Equal(n % 2 == 0 ? n : 0, m.Host.LogSink.Lines.Count(l => l.StartsWith("call here!>> ", StringComparison.Ordinal)));

        // Every one of them can still be picked out with a tap: on the strip no later arrival covers.
        for (var k = 0; k < n; k++)
        {
            var halfWidth = Ludo.Game.SceneBuilders.BoardBuilder.TokenTapSize.X * s / 2;
            var centre = BoardMatch.At(tokens[k]);
            // The next token covers all but a strip d wide at this one's left edge, so the tap
            // goes to the middle of that strip. A single token has d = 0, which would put the
            // point right on its edge, so its centre is used.
            var point = n == 1 ? centre : new Vector2(centre.X - halfWidth + (d / 2), centre.Y);
            Assert.Same(tokens[k].Object, m.Host.TapAt(point));
        }
    }

    [Fact]
    public void TheTablesGrowSmootherAsTheSquareFills()
    {
        var m = BoardMatch.Load();
        Assert.Equal(16, m.Board.xScale.Length);
        Assert.Equal(16, m.Board.positionDiff.Length);
        Assert.Equal(1f, m.Board.xScale[0]);
        Assert.Equal(0f, m.Board.positionDiff[0]);
        for (var i = 1; i < 16; i++)
        {
            Assert.True(m.Board.xScale[i] <= m.Board.xScale[i - 1]);
            Assert.True(m.Board.positionDiff[i] > 0.2f);
            // The spacing times i is the distance between the first and last centres of i + 1
            // tokens. For sixteen it is 15 steps, so a step must stay under 0.24, while the line
            // above keeps it over 0.2.
            Assert.True(m.Board.positionDiff[i] * i < 3.6f, "sixteen tokens stay within three cells");
        }
    }

    /// <summary>
    /// Five tokens with tables of three rows use the last row, scale 0.7 and step 0.3, and an error
    /// is logged. The first token still gets its offset from the real count, 5 / 2 = 2 steps to the
    /// left, which is 0.6.
    /// </summary>
    [Fact]
    public void MoreTokensThanTheTablesHoldAreSpacedAsTheLastRowAndSaidSo()
    {
        var m = BoardMatch.Load();
        m.Board.xScale = [1f, 0.8f, 0.7f];
        m.Board.positionDiff = [0f, 0.4f, 0.3f];
        var square = m.Board.commonPathPoints[8];
        var tokens = Crowd(m, 5);
        square.playerList.AddRange(tokens);
        square.rescaleThePlayerAtStopes(true);

        Assert.All(tokens, t => Assert.Equal(0.7f, t.Object.LocalScale.X));
        Assert.Equal(BoardMatch.At(square).X - (2 * 0.3f), BoardMatch.At(tokens[0]).X, 4);
        Assert.Contains(m.Host.LogSink.Entries, e => e.Level == Ludo.Platform.Logging.LogLevel.Error && e.Line.Contains("5 tokens on one square"));
    }

    /// <summary>
    /// With false, the last token is left out of the count: a is placed as if it were alone, in the
    /// centre, and b stays where it was. The sorting orders still run over both.
    /// </summary>
    [Fact]
    public void ArrangingWithoutTheLastOneLeavesItAndAnEmptySquareReadsNoTable()
    {
        var m = BoardMatch.Load();
        var square = m.Board.commonPathPoints[3];
        var (a, b) = (m.Token(0, 0), m.Token(0, 1));
        square.playerList.AddRange([a, b]);
        var bWas = b.Object.Position;
        square.rescaleThePlayerAtStopes(false);
        BoardMatch.Near(BoardMatch.At(square), BoardMatch.At(a));
        Assert.Equal(bWas, b.Object.Position);
        Assert.Equal((11, 12), (a.PinRenderer!.SortingOrder, b.PinRenderer!.SortingOrder));

        // With no rows left, reading the table for the empty square could not succeed, so the
        // missing error shows that it was not read.
        m.Board.xScale = [];
        square.playerList.Clear();
        square.rescaleThePlayerAtStopes(true);
        square.rescaleThePlayerAtStopes(false);
        Assert.DoesNotContain(m.Host.LogSink.Entries, e => e.Level == Ludo.Platform.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Squares are named by yellow's step, which equals the shared number. Red's 42 (13 + 42 - 52)
    /// and green's 29 (26 + 29 - 52) are both square 3, while red's 47 and green's 34 are square 8.
    /// Only the first listed token counts: with yellow's own token first, the red one behind it is
    /// spared, and the stack entry that puts g1 before r0 changes who is captured. Squares 8 and 13
    /// are safe, so they give the stop sound and no capture.
    /// </summary>
    public static TheoryData<string, int, string, bool> Arrivals => new()
    {
        // who stands there (in the order they arrived), the step of yellow's route its token 3 arrives on, the token captured, the stop sound
        { "y:-,-,-,- r:42,-,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3", 3, "r0", false },
        { "y:3,-,-,- r:-,-,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3", 3, "", false },
        { "y:-,-,-,- r:42,-,-,- g:-,29,-,- b:-,-,-,- turn:y sixes:0 need:3", 3, "r0", false },
        { "y:-,-,-,- r:42,-,-,- g:-,29,-,- b:-,-,-,- turn:y sixes:0 need:3 stack:g1,r0", 3, "g1", false },
        { "y:-,-,-,- r:42,42,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3", 3, "r0", false },
        { "y:3,-,-,- r:-,42,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3", 3, "", false },
        { "y:-,-,-,- r:47,-,-,- g:-,34,-,- b:-,-,-,- turn:y sixes:0 need:3", 8, "", true },
        { "y:-,-,-,- r:0,-,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3", 13, "", true },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void AnArrivalCapturesOnlyTheFirstListedOpponentAndOnlyOnAnOrdinarySquare(string position, int step, string captured, bool stopSound)
    {
        var m = BoardMatch.Load();
        m.Arrange(position);
        var square = m.Route(Colours.Yellow)[step];
        // Copied, because the arrival below adds to the square's own list.
        var occupants = square.playerList.ToList();
        // Not listed yet, since the call under test has to do the listing itself.
        var mover = PlaceOnShared(m, Colours.Yellow, 3, step, list: false);

        square.addToPLayerList(mover);

        Assert.Equal([.. occupants, mover], square.playerList);
        Assert.Equal(captured.Length > 0, m.Gm.isPLayerKilled);
        foreach (var token in occupants)
        {
            // Builds a name such as r0 from colour 1 and token 0. With an empty expected name
            // nothing matches, so no occupant may be walking back.
            Assert.Equal($"{"yrgb"[token.ColourCode]}{token.indexOfPlayer}" == captured, token.IsWalkingBack);
        }

        Assert.False(mover.IsWalkingBack);
        Assert.Equal(stopSound ? 1 : 0, m.Starts("stopPoint"));
        // The captured token is still listed, so it counts towards the size of all of them.
        var n = occupants.Count + 1;
        Assert.All(square.playerList, t => Assert.Equal(m.Board.xScale[n - 1], t.Object.LocalScale.X));
    }

    /// <summary>
    /// This is shared square 13, where an arriving yellow token does make the sound; for red it is
    /// index 0 of its own route, and it stays silent.
    /// </summary>
    [Fact]
    public void ATokenPutOnItsEntrySquareMakesNoStopSound()
    {
        var m = BoardMatch.Load();
        var token = m.Token(Colours.Red, 0);
        m.Route(Colours.Red)[0].addToPLayerList(token);
        Assert.Equal(0, m.Starts("stopPoint"));
    }

    /// <summary>
    /// Yellow may capture on square 3 because red is listed first; a red token asking about the
    /// same square may not, as the first listed is its own colour. On square 21 the answer is no
    /// although a red token stands there, because the square is safe.
    /// </summary>
    [Fact]
    public void TheCaptureTestAsksTheArrivalRuleWithoutChangingAnything()
    {
        var m = BoardMatch.Load();
        var yellow = m.Token(Colours.Yellow, 0);
        var plain = m.Board.commonPathPoints[3];
        var safe = m.Board.commonPathPoints[21];
        Assert.False(plain.playerContainInPlayerList(yellow));

        PlaceOnShared(m, Colours.Red, 0, 3);
        PlaceOnShared(m, Colours.Yellow, 1, 3);
        PlaceOnShared(m, Colours.Red, 1, 21);
        Assert.True(plain.playerContainInPlayerList(yellow));
        Assert.False(plain.playerContainInPlayerList(m.Token(Colours.Red, 2)));
        Assert.False(safe.playerContainInPlayerList(yellow));
        Assert.Equal(2, plain.playerList.Count);
        Assert.False(m.Gm.isPLayerKilled);
        Assert.Contains("Yellow_Player call from path playerConatinInPAth False 2", m.Host.LogSink.Lines);
    }

    [Fact]
    public void LeavingRearrangesTheRestAndATokenNotListedChangesNothing()
    {
        var m = BoardMatch.Load();
        var square = m.Board.commonPathPoints[8];
        var a = PlaceOnShared(m, Colours.Red, 0, 8);
        var b = PlaceOnShared(m, Colours.Green, 0, 8);
        Assert.NotEqual(BoardMatch.At(square), BoardMatch.At(b));

        // This token was never on the square, so the call must leave both others listed.
        square.removeFromPlayerList(m.Token(Colours.Blue, 0));
        Assert.Equal(2, square.playerList.Count);
        square.removeFromPlayerList(a);
        Assert.Equal([b], square.playerList);
        // Now alone, b takes the first row of the tables: no offset and full size.
        BoardMatch.Near(BoardMatch.At(square), BoardMatch.At(b));
        Assert.Equal(Vector3.One, b.Object.LocalScale);
        Assert.Contains($"{a}  True", m.Host.LogSink.Lines);
    }

    public static TheoryData<int> CaptureIndexes => [1, 20, 50];

    /// <summary>
    /// The way back takes 0.1 * (index + 2) seconds, so 2.2 s from index 20, and visits each square
    /// from the capture down to the entry square. Only when the token reaches its base is the roll
    /// settled and the token taken off the square.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaptureIndexes))]
    public void ACapturedTokenWalksBackOverItsRouteAtATenthOfASecondASquare(int index)
    {
        var m = BoardMatch.Load();
        var route = m.Route(Colours.Red);
        var square = route[index];
        // Guards the chosen indexes: on a safe square no capture would happen and the test would
        // prove nothing.
        Assert.NotEqual("Stop", square.Tag);
        // The remainder puts the other red token on 0, 10 or 30 for the three indexes, always
        // short of the capture square, so it is not involved.
        m.Arrange($"y:-,-,-,- r:{30 % index},-,{index},-/20 g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3");   // another red token out, which stays out
        var red = m.Token(Colours.Red, 2);
        var yellow = PlaceOnShared(m, Colours.Yellow, 0, Array.IndexOf(m.Board.commonPathPoints, square), list: false);
        var start = m.Host.Time;

        square.addToPLayerList(yellow);
        Assert.True(m.Gm.isPLayerKilled);

        // Until it is home it still counts on its square, so the capturer is spaced as the second of two.
        Assert.Equal(m.Board.xScale[1], yellow.Object.LocalScale.X);
        var visited = new List<Vector2>();
        m.Host.RunUntil(() =>
        {
            // Records a position only when it differs from the last, so a square on which the
            // token rests for several checks is listed once.
            if (visited.Count == 0 || visited[^1] != BoardMatch.At(red))
            {
                visited.Add(BoardMatch.At(red));
            }

            return !red.inHome;
        }, 10);
        Assert.Equal(0.1 * (index + 2), m.Host.Time - start, 6);
        // The first position is where red stood while sharing the square, so it is skipped. Then
        // come the centres from index down to 0, which is index + 1 squares; Take leaves out the
        // base that follows.
        Assert.Equal(Enumerable.Range(0, index + 1).Reverse().Select(i => BoardMatch.Rounded(BoardMatch.At(route[i]))), visited.Skip(1).Take(index + 1).Select(BoardMatch.Rounded));
        Assert.Equal([(m.Host.Time, 0)], m.Assignments);

        // Everything that ties the token to the route is cleared, so that it can come out again as
        // if new.
        Assert.Equal((0, false, (Path?)null, (Path?)null), (red.atPosition, red.inHome, red.currentPosition, red.previousPosition));
        Assert.Equal(red.originalCordinate, red.Object.Position);
        Assert.Equal([0], m.Out(Colours.Red));
        Assert.Equal([yellow], square.playerList);
        BoardMatch.Near(BoardMatch.At(square), BoardMatch.At(yellow));
        Assert.Equal(1f, yellow.Object.LocalScale.X);
        Assert.Equal(1, m.Starts("playerKill"));
        Assert.False(red.IsWalkingBack);
    }

    /// <summary>
    /// Red still heads the list while it walks home, yet green's arrival passes over it and
    /// captures yellow, the next one. Red needs 0.1 * (27 + 2) = 2.9 s, so it is still on its way
    /// after the 0.5 s run here.
    /// </summary>
    [Fact]
    public void ATokenOnItsWayHomeIsNotCapturedAgainButTheOneStandingThereIs()
    {
        var m = BoardMatch.Load();
        var square = m.Board.commonPathPoints[40];
        var red = PlaceOnShared(m, Colours.Red, 0, 40);
        var yellow = PlaceOnShared(m, Colours.Yellow, 0, 40, list: false);
        square.addToPLayerList(yellow);
        Assert.True(red.IsWalkingBack);
        m.Host.RunFor(0.5);
        // Cleared so that the check after green's arrival proves a second capture.
        m.Gm.isPLayerKilled = false;

        var green = PlaceOnShared(m, Colours.Green, 0, 40, list: false);
        square.addToPLayerList(green);

        Assert.True(yellow.IsWalkingBack);
        Assert.True(m.Gm.isPLayerKilled);
        Assert.Equal([red, yellow, green], square.playerList);
        Assert.True(m.Host.RunUntil(() => !red.inHome && !yellow.inHome, 10));
        Assert.Equal([green], square.playerList);
        // Each token that gets home settles once, so two captures leave two zeros.
        Assert.Equal(2, m.Assignments.Count(a => a.Value == 0));
    }

    /// <summary>Stands a token on a shared square; with <paramref name="list"/> false it is only given the route index, ready to arrive.</summary>
    private static PlayerScript PlaceOnShared(BoardMatch m, int colour, int number, int shared, bool list = true)
    {
        // Turns a shared square into the colour's own route index, as each colour starts 13
        // squares after the one before. Red on 8 gives 8 - 13 + 52 = 47. Adding 52 keeps the value
        // from going negative, where the remainder would be negative too.
        var index = (shared - (13 * colour) + 52) % 52;
        if (list)
        {
            return m.Place(colour, number, index);
        }

        var token = m.Token(colour, number);
        // Sets by hand what a token out on the route holds, without touching the square's list or
        // the token's place on the board. The number also goes into the colour's Out list, from
        // which a captured token is removed when it gets home.
        token.inHome = true;
        token.atPosition = index;
        token.currentPosition = token.previousPosition = m.Route(colour)[index];
        m.Out(colour).Add(number);
        return token;
    }
}
