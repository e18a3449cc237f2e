/*
 * Moves tokens by tapping them and checks where they end, how long they take and whether the roll
 * is used up. The tests load a BoardMatch, place tokens, give a colour a roll and tap, then run
 * the clock until the roll settles, or for a fixed time where nothing may move. stepToMove keeps
 * the rolled face until the roll is used and is 0 afterwards, and m.Assignments lists values with
 * their times, where a 0 marks a settled roll. A token's inHome is true while it is out on its
 * route and false while it is in its base.
 */
using System.Numerics;
using Ludo.Game.Match;
using Ludo.Game.SceneBuilders;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Tests.Board;

public class MovementTests
{
    public static TheoryData<int> Faces => [1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(Faces))]
    public void ATokenLeavesItsBaseOnASixAndOnlyOnASix(int face)
    {
        var m = BoardMatch.Load();
        var token = m.Token(Colours.Yellow, 2);
        var home = token.Object.Position;
        m.Roll(Colours.Yellow, face);
        // Counted after the roll, so that only what the tap causes is compared below.
        var assignments = m.Assignments.Count;

        m.Tap(token);

        if (face == 6)
        {
            var entry = m.Route(Colours.Yellow)[0];
            Assert.Equal((true, 0), (token.inHome, token.atPosition));
            Assert.Same(entry, token.currentPosition);
            Assert.Same(entry, token.previousPosition);
            Assert.Equal([token], entry.playerList);
            BoardMatch.Near(BoardMatch.At(entry), BoardMatch.At(token));
            Assert.Equal([2], m.Out(Colours.Yellow));
            // Exactly one new entry, a 0 at the present time: coming out uses the six at once,
            // without any walking time.
            Assert.Equal([(m.Host.Time, 0)], m.Assignments.Skip(assignments));
            Assert.Equal(0, m.Starts("stopPoint"));
            Assert.Contains(entry, m.Gm.PathList);
        }
        else
        {
            Assert.False(token.inHome);
            Assert.Equal(home, token.Object.Position);
            Assert.Empty(m.Out(Colours.Yellow));
            // The face is still there, so a refused tap leaves the roll open for another token.
            Assert.Equal(face, m.Gm.stepToMove);
            Assert.Equal(assignments, m.Assignments.Count);
        }
    }

    /// <summary>
    /// Start index and steps. The pairs include a start on the entry square (0) and an exact
    /// arrival on the final square (50 + 6 = 56).
    /// </summary>
    public static TheoryData<int, int> Walks => new()
    {
        { 10, 1 }, { 10, 3 }, { 0, 6 }, { 47, 5 }, { 50, 6 },
    };

    /// <summary>
    /// The walk begins with a wait of 0.4 s, then gives 0.4 s to the starting square and to each
    /// square after it. For 3 steps from 10, the token is on 10 from 0.4 s, on 11 from 0.8 s, on 12
    /// from 1.2 s and on 13 from 1.6 s, and the roll settles at 2.0 s, which is 0.4 * (3 + 2).
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void AWalkStandsOnEverySquareForFourTenthsTintedAndTakesFourTenthsTimesTheStepsPlusTwo(int from, int steps)
    {
        var m = BoardMatch.Load();
        var route = m.Route(Colours.Red);
        var token = m.Place(Colours.Red, 1, from);
        m.Roll(Colours.Red, steps);
        var start = m.Host.Time;
        var red = Color.FromBytes(250, 40, 32, 230);

        m.Tap(token);
        // Half an interval, which puts the later samples in the middle of a square's time, away
        // from the moments when the token changes squares. It also falls in the first wait, before
        // any square is tinted.
        m.Host.RunFor(0.2);
        Assert.Empty(m.Tinted());
        for (var i = 0; i <= steps; i++)
        {
            m.Host.RunFor(0.4);    // the middle of the token's time on square from + i
            BoardMatch.Near(BoardMatch.At(route[from + i]), BoardMatch.At(token), $"step {i}");
            Assert.Equal([route[from + i]], m.Tinted());
            Assert.Equal(red, route[from + i].Object.FindChild("pathSprite")!.GetComponent<SpriteRenderer>()!.Color);
            Assert.True(token.anim!.GetBool("isMoving"));
            // The starting square makes no sound, so the count equals the steps taken so far.
            Assert.Equal(i, m.Starts("pieceMove"));
        }

        m.RunUntilSettled();
        Assert.Equal(0.4 * (steps + 2), m.Host.Time - start, 6);
        Assert.Empty(m.Tinted());
        Assert.False(token.anim!.GetBool("isMoving"));
        Assert.Equal(from + steps, token.atPosition);
        Assert.Same(route[from + steps], token.currentPosition);
        Assert.Same(route[from + steps], token.previousPosition);
        Assert.Equal([token], route[from + steps].playerList);
        // The token must have left the list of its starting square and of the squares it passed,
        // or it would still be spaced and captured there.
        Assert.All(m.Host.Scene.FindAll<Path>().Where(p => p != route[from + steps]), p => Assert.DoesNotContain(token, p.playerList));
        Assert.Equal(steps, m.Starts("pieceMove"));
        Assert.Equal(0, m.Gm.stepToMove);
    }

    [Fact]
    public void AWalkingTokenHopsWhileItsOwnPositionStaysOnTheSquare()
    {
        var m = BoardMatch.Load();
        var route = m.Route(Colours.Yellow);
        var token = m.Place(Colours.Yellow, 0, 5);
        m.Roll(Colours.Yellow, 2);
        m.Tap(token);
        m.Host.RunFor(0.4);

        var lifts = new List<float>();
        for (var f = 0; f < 40; f++)
        {
            m.Host.Step();
            lifts.Add(token.anim!.Lift);
            // The range's end is exclusive, so these are squares 5, 6 and 7. The hop shows only in
            // Lift; the token's position jumps from square to square and is never found between
            // two.
            Assert.Contains(route[5..8], p => Vector2.Distance(BoardMatch.At(p), BoardMatch.At(token)) < 1e-4f);
        }

        Assert.True(lifts.Max() > 0.2f, $"the token lifted only {lifts.Max()}");
        // Resting tokens take 10 plus their place on the square, counted from one, so the
        // sixteenth has 26.
        Assert.True(token.PinRenderer!.SortingOrder > 26, "a walking token is drawn above every resting one");
        m.RunUntilSettled();
        m.Host.Step();
        Assert.Equal(0, token.anim!.Lift);
        // Alone on its square, the token is back at 10 + 1.
        Assert.Equal(11, token.PinRenderer!.SortingOrder);
    }

    /// <summary>
    /// Each token waits at 53, three short of the final square at 56. A 4 would reach 57 and is
    /// refused; a 3 fits exactly.
    /// </summary>
    [Fact]
    public void ExactRollsBringTokensHomeOneByOneAndAnOverlongRollMovesNothing()
    {
        var m = BoardMatch.Load();
        var final = m.Route(Colours.Green)[56];
        for (var n = 0; n < 4; n++)
        {
            var token = m.Place(Colours.Green, n, 53);
            m.Roll(Colours.Green, 4);
            m.Tap(token);
            // A walk of 4 would take 2.4 s, so 5 s is long enough to show that none began.
            m.Host.RunFor(5);
            Assert.Equal(53, token.atPosition);

            m.Roll(Colours.Green, 3);
            // Cleared before each arrival, so that the check below proves this token set it and
            // not the one before.
            m.Gm.home = false;
            m.Tap(token);
            m.RunUntilSettled();
            Assert.Equal(56, token.atPosition);
            Assert.True(m.Gm.home);
            // The list grows by one number for each arrival, counted from 1: after the third token
            // it is 1, 2, 3.
            Assert.Equal(Enumerable.Range(1, n + 1), m.HomeList(Colours.Green));
            Assert.Equal(n + 1, m.Starts("playerHome"));
            Assert.Equal(n + 1, final.playerList.Count);
        }

        // A token at home can never move again.
        m.Roll(Colours.Green, 1);
        m.Tap(m.Token(Colours.Green, 0));
        m.Host.RunFor(5);
        Assert.Equal(56, m.Token(Colours.Green, 0).atPosition);
    }

    /// <summary>
    /// The roll stays in use from the tap until the captured token is home: 2.4 s for yellow's 4
    /// steps, then 0.1 * (27 + 2) = 2.9 s for blue's way back, 5.3 s in all. Colours start 13
    /// squares apart, so blue's 27 is shared square 39 + 27 - 52 = 14.
    /// </summary>
    [Fact]
    public void APersonsCaptureIsSettledOnceWhenTheCapturedTokenIsBackHome()
    {
        var m = BoardMatch.Load();
        m.Arrange("y:10,-,-,- r:-,-,-,- g:-,-,-,- b:-,-,-,27 turn:y sixes:0 need:3");   // blue's 27 is yellow's 14
        var (yellow, blue) = (m.Token(Colours.Yellow, 0), m.Token(Colours.Blue, 3));
        m.Roll(Colours.Yellow, 4);
        var start = m.Host.Time;

        m.Tap(yellow);
        Assert.True(m.Host.RunUntil(() => yellow.atPosition == 14, 10));
        Assert.Equal(0.4 * 6, m.Host.Time - start, 6);
        Assert.True(m.Gm.isPLayerKilled);
        Assert.True(blue.IsWalkingBack);
        Assert.Equal(4, m.Gm.stepToMove);             // no roll can start while the captured token walks

        Assert.True(m.Host.RunUntil(() => !blue.inHome, 10));
        Assert.Equal((0.4 * 6) + (0.1 * 29), m.Host.Time - start, 6);
        Assert.Equal(0, m.Gm.stepToMove);
        Assert.Empty(m.Out(Colours.Blue));
        Assert.Equal([yellow], m.Route(Colours.Yellow)[14].playerList);
        // One 0 only: the end of yellow's walk must not settle the roll as well, or it would be
        // settled twice.
        Assert.Equal(1, m.Assignments.Count(a => a.Value == 0 && a.Time > start));
    }

    /// <summary>
    /// The tapped token must belong to the colour of the rolled die. Neither refused tap uses the
    /// roll, so the 3 is still there at the end.
    /// </summary>
    [Fact]
    public void ATapForAnotherColoursRollOrWithNoRollDoesNothing()
    {
        var m = BoardMatch.Load();
        var yellow = m.Place(Colours.Yellow, 0, 10);
        m.Roll(Colours.Red, 3);
        m.Tap(yellow);
        m.Host.RunFor(3);
        Assert.Equal(10, yellow.atPosition);

        m.Gm.rolledDice = null;
        m.Tap(yellow);
        m.Host.RunFor(3);
        Assert.Equal(10, yellow.atPosition);
        Assert.Equal(3, m.Gm.stepToMove);
    }

    [Fact]
    public void ATapOnceTheRollIsSettledMovesNothingAndAnnouncesNothing()
    {
        var m = BoardMatch.Load();
        var yellow = m.Place(Colours.Yellow, 0, 10);
        m.Roll(Colours.Yellow, 3);
        m.Tap(yellow);
        m.RunUntilSettled();
        // Taken once the walk is over, so any entry the second tap added would show.
        var settled = m.Assignments.Count;
        var at = yellow.Object.Position;

        m.Tap(yellow);
        m.Host.RunFor(3);
        Assert.Equal(13, yellow.atPosition);
        Assert.Equal(at, yellow.Object.Position);
        Assert.Equal(settled, m.Assignments.Count);
    }

    [Fact]
    public void OneRollMovesOneTokenHoweverOftenTokensAreTapped()
    {
        var m = BoardMatch.Load();
        m.Arrange("y:10,20,-,- r:-,-,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3");
        var (walker, other) = (m.Token(Colours.Yellow, 0), m.Token(Colours.Yellow, 1));
        var athome = m.Token(Colours.Yellow, 2);
        m.Roll(Colours.Yellow, 6);

        m.Tap(walker);
        // After 1 s the walker is on its second square, 11, so the next taps come in the middle of
        // the walk.
        m.Host.RunFor(1);
        m.Tap(other);
        m.Tap(athome);                     // a six, but the roll is already being used
        m.Tap(walker);                     // and the walking token does not start over
        m.RunUntilSettled();

        Assert.Equal((16, 20, false), (walker.atPosition, other.atPosition, athome.inHome));
        Assert.Equal([0, 1], m.Out(Colours.Yellow));
        Assert.Equal(6, m.Starts("pieceMove"));
        // Looks at the whole list, so neither the extra taps nor the end of the walk may add a
        // second 0.
        Assert.Single(m.Assignments, a => a.Value == 0);

        // The next roll is open again.
        m.Roll(Colours.Yellow, 2);
        m.Tap(other);
        m.RunUntilSettled();
        Assert.Equal(22, other.atPosition);
    }

    [Fact]
    public void ATokenBroughtOutUsesTheWholeSix()
    {
        var m = BoardMatch.Load();
        var first = m.Token(Colours.Blue, 0);
        var second = m.Token(Colours.Blue, 1);
        var onBoard = m.Place(Colours.Blue, 3, 4);
        m.Roll(Colours.Blue, 6);

        m.Tap(first);
        m.Tap(second);
        m.Tap(onBoard);
        m.Host.RunFor(5);

        Assert.True(first.inHome);
        Assert.False(second.inHome);
        Assert.Equal(4, onBoard.atPosition);
        // Out keeps the order in which tokens came out: 3 was placed first, and 0 joined behind
        // it.
        Assert.Equal([3, 0], m.Out(Colours.Blue));
    }

    /// <summary>
    /// The same token and roll are tapped twice, and only RollHandedToPerson differs. The 3 s wait
    /// is longer than the 1.6 s a walk of 2 would take, so the first tap is shown to have started
    /// nothing.
    /// </summary>
    [Fact]
    public void TapsWaitUntilTheRollIsHandedToThePerson()
    {
        var m = BoardMatch.Load();
        var token = m.Place(Colours.Yellow, 0, 10);
        m.Roll(Colours.Yellow, 2);
        m.Gm.RollHandedToPerson = false;
        m.Tap(token);
        m.Host.RunFor(3);
        Assert.Equal(10, token.atPosition);

        m.Gm.RollHandedToPerson = true;
        m.Tap(token);
        m.RunUntilSettled();
        Assert.Equal(12, token.atPosition);
    }

    [Fact]
    public void ATokenIsTappedWhereverItsPictureIsEvenShrunkAmongOthers()
    {
        var m = BoardMatch.Load();
        m.Arrange("y:8,8,8,8 r:-,-,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3");
        var tokens = m.HomeBase(Colours.Yellow).playerPins.ToList();
        m.Roll(Colours.Yellow, 1);

        // Tokens on one square are tapped by their own strip; the first one is leftmost.
        var s = m.Board.xScale[3];
        var halfWidth = Ludo.Game.SceneBuilders.BoardBuilder.TokenTapSize.X * s / 2;
        var first = BoardMatch.At(tokens[0]);
        // Later arrivals lie further right and on top, so the first token is surely free only near
        // its left edge. The point is 0.05 inside that edge.
        Assert.Same(tokens[0].Object, m.Host.TapAt(first - new Vector2(halfWidth - 0.05f, 0)));
        m.RunUntilSettled();
        // Sorted, this shows that exactly one token moved; the next line shows that it was the one
        // tapped.
        Assert.Equal([8, 8, 8, 9], tokens.Select(t => t.atPosition).Order());
        Assert.Equal(9, tokens[0].atPosition);
    }

    [Fact]
    public void ATapOnAnotherColoursTokenOnTopGoesToTheRollersTokenBeneathIt()
    {
        var m = BoardMatch.Load();
        m.Arrange("y:8,-,-,- r:47,-,-,- g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3");   // the same safe square, red drawn on top
        var (yellow, red) = (m.Token(Colours.Yellow, 0), m.Token(Colours.Red, 0));
        m.Roll(Colours.Yellow, 2);

        // The tap still reports red as the object it hit, and red logs its own position, yet it is
        // yellow beneath that moves. Both stand on shared square 8, as red's 47 is 13 + 47 - 52.
        Assert.Same(red.Object, m.Tap(red));
        Assert.Contains("atPosition of red 47", m.Host.LogSink.Lines);
        m.RunUntilSettled();
        Assert.Equal((10, 47), (yellow.atPosition, red.atPosition));

        // With the roller's token gone from beneath, the same tap does nothing.
        m.Roll(Colours.Yellow, 2);
        Assert.Same(red.Object, m.Tap(red));
        m.Host.RunFor(3);
        Assert.Equal((10, 47), (yellow.atPosition, red.atPosition));
    }

    [Fact]
    public void ATapOnATokenCoveredByAnotherColoursTokenFromTheNextSquareStillMovesIt()
    {
        var m = BoardMatch.Load();
        m.Arrange("y:14,14,-,- r:-,0,0,0 g:-,-,-,- b:-,-,-,- turn:y sixes:0 need:3");   // red's entry square is the next square back
        var covered = m.Token(Colours.Yellow, 0);

        var at = BoardMatch.At(covered);
        // Tapped before the roll, this only finds out which token lies on top at the point, and
        // moves nothing.
        var taken = m.Host.TapAt(at);
        Assert.NotSame(covered.Object, taken);                  // a red token is drawn over it here
        m.Roll(Colours.Yellow, 5);
        m.Host.TapAt(at);
        // Checked before any time runs, so the move must have been started by this tap.
        Assert.True(m.Gm.MoveUnderWay);
        m.RunUntilSettled();
        Assert.Equal(19, covered.atPosition);
    }
}
