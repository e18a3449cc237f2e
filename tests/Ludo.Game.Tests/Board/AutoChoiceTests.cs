/*
 * Checks which token the computer moves for a given die value, and when. Each test loads a fresh
 * BoardMatch, places tokens, hands over a roll and calls autoMove on one token of the colour, then
 * advances game time by hand because the move starts only after a delay. The theory runs one table
 * of positions for red, green and blue; the facts cover timing, the order of events in a capture,
 * and requests that must be dropped.
 */
using Ludo.Game.Match;

namespace Ludo.Game.Tests.Board;

public class AutoChoiceTests
{
    /// <summary>
    /// In the capture row 10 + 6 = 16 is yellow's square; in the row near the end 54 + 4 = 58 would
    /// pass the last route index, 56, so token 1 goes instead. A suffix such as /10 means token 1
    /// came out before token 0.
    /// </summary>
    public static TheoryData<string, string, int, int, int> Rules()
    {
        // rule, the position with C for the computer's colour (its tokens came out in number order),
        // the die value, the token that moves (-1: none) and where to
        var rows = new (string, string, int, int, int)[]
        {
            ("no token out: a six brings token 0 out", "C:-,-,-,-", 6, 0, 0),
            ("no token out: any other value does nothing", "C:-,-,-,-", 4, -1, 0),
            ("a capture comes before bringing a token out", "C:4,10,-,- Y16", 6, 1, 16),
            ("otherwise a six brings out the first token at home", "C:4,10,-,-", 6, 2, 0),
            ("then a move from an ordinary square onto a safe one", "C:2,5,-,-", 3, 1, 8),
            ("a move from one safe square to another is not that", "C:8,3,-,-", 5, 1, 8),
            ("then the first token out that can move", "C:8,20,-,-", 5, 0, 13),
            ("the first out, not the first by number", "C:8,20,-,-/10", 5, 1, 25),
            ("a token too near its end is passed over", "C:54,10,-,-", 4, 1, 14),
            ("with all four out a six goes to the safety rule", "C:1,2,9,30", 6, 1, 8),
            ("nobody can move: the roll is passed", "C:55,56,54,56", 3, -1, 0),
        };
        var data = new TheoryData<string, string, int, int, int>();
        // Yellow cannot be the computer's colour here, as Position writes the opponent into
        // yellow's field and would overwrite its tokens.
        foreach (var colour in (int[])[Colours.Red, Colours.Green, Colours.Blue])
        {
            foreach (var (rule, at, n, moves, to) in rows)
            {
                data.Add(rule, Position(colour, at), n, moves, to);
            }
        }

        return data;
    }

    /// <summary>
    /// The position of a row for one computer colour: "C:" its steps, and "Y" a lone yellow token
    /// on the square of that step of the colour's route.
    /// </summary>
    private static string Position(int colour, string row)
    {
        var parts = row.Split(' ');
        var fields = new[] { "y:-,-,-,-", "r:-,-,-,-", "g:-,-,-,-", "b:-,-,-,-" };
        fields[colour] = "yrgb"[colour] + parts[0][1..];
        if (parts.Length > 1)
        {
            var step = int.Parse(parts[1][1..], System.Globalization.CultureInfo.InvariantCulture);
            // Routes start 13 squares apart and yellow's starts at 0, so the shared track index is
            // also yellow's step. For blue, step 16 gives 39 + 16 = 55, which wraps to 3.
            fields[0] = $"y:{((13 * colour) + step) % 52},-,-,-";
        }

        return $"{string.Join(' ', fields)} turn:{"yrgb"[colour]} sixes:0 need:3";
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheComputerChoosesByItsOrderOfPreference(string rule, string position, int n, int moves, int to)
    {
        _ = rule;   // names the row in the test report
        var m = BoardMatch.Load();
        var p = m.Arrange(position);
        var colour = p.Turn;
        var yellow = p.Step(Colours.Yellow, 0) >= 0 ? m.Token(Colours.Yellow, 0) : null;

        m.Roll(colour, n);
        // Counted after Roll, which itself assigns the die value, so that only later assignments
        // are examined.
        var before = m.Assignments.Count;
        var host = (AutoPlayerScript)m.Token(colour, 0);
        host.autoMove();
        m.Host.RunFor(8);

        for (var t = 0; t < 4; t++)
        {
            var token = m.Token(colour, t);
            // p still holds the steps from before the move, so a token that was not chosen must
            // stand where it began.
            var expected = t == moves ? to : p.Step(colour, t);
            Assert.Equal(expected < 0 ? (false, 0) : (true, expected), (token.inHome, token.atPosition));
        }

        var settled = m.Assignments.Skip(before).Where(a => a.Value == 0).ToList();
        // The roll is set to 0 once when a token moves or when those out are all stuck; with none
        // out and no six, nothing assigns 0.
        Assert.Equal(moves >= 0 || p.OutCount(colour) > 0 ? 1 : 0, settled.Count);
        var walked = moves >= 0 && p.Step(colour, moves) >= 0;
        if (walked)
        {
            Assert.Equal(moves, m.Gm.ChosenTokenOf(colour));
        }

        // Bringing a token out is immediate; only a walk runs the move routine.
        Assert.Equal(walked, host.autoMovePlayerCor is not null);
        if (yellow is not null)
        {
            // inHome is true while a token is out on the board, so false means the captured one is
            // back in its base.
            Assert.False(yellow.inHome);
            Assert.True(m.Gm.isPLayerKilled);
        }
    }

    [Fact]
    public void TheComputerMovesAThirdOfASecondAfterBeingAskedAndWalksAtTheUsualPace()
    {
        var m = BoardMatch.Load();
        var token = m.Place(Colours.Blue, 2, 10);
        m.Roll(Colours.Blue, 4);
        var start = m.Host.Time;
        m.Gm.bluePlayerScript!.autoMove();
        m.Host.RunFor(0.29);
        Assert.Null(m.Gm.bluePlayerScript.autoMovePlayerCor);

        m.RunUntilSettled();
        // Four squares take six periods of 0.4, so the whole is 0.3 + 2.4 = 2.7 seconds, counted
        // from the request.
        Assert.Equal(0.3 + (0.4 * 6), m.Host.Time - start, 6);
        Assert.Equal(14, token.atPosition);
        Assert.Equal(4, m.Starts("pieceMove"));
        Assert.Contains("path length 57", m.Host.LogSink.Lines);
    }

    [Fact]
    public void TheComputerLeavesTheRollOpenAfterACaptureUntilTheCapturedTokenIsHome()
    {
        var m = BoardMatch.Load();
        m.Arrange("y:38,-,-,- r:-,-,-,- g:10,-,-,- b:-,-,-,- turn:g sixes:0 need:3");   // green's 12 is yellow's 38
        var yellow = m.Token(Colours.Yellow, 0);
        m.Roll(Colours.Green, 2);
        var before = m.Assignments.Count;

        m.Gm.greenPlayerScript!.autoMove();
        Assert.True(m.Host.RunUntil(() => m.Gm.isPLayerKilled, 5));
        // The capture is flagged while the roll still reads 2; the single 0 comes only once yellow
        // is back.
        Assert.Equal(2, m.Gm.stepToMove);
        Assert.Equal(before, m.Assignments.Count);

        Assert.True(m.Host.RunUntil(() => !yellow.inHome, 10));
        Assert.Equal([0], m.Assignments.Skip(before).Select(a => a.Value));
        Assert.Contains("calling here!!", m.Host.LogSink.Lines);
    }

    [Fact]
    public void ADelayedMoveForAnotherDieOrARollAlreadyUsedIsDropped()
    {
        var m = BoardMatch.Load();
        var red = m.Place(Colours.Red, 0, 10);
        m.Roll(Colours.Green, 3);
        m.Gm.redPlayerScript!.autoMove();
        m.Host.RunFor(5);
        Assert.Equal(10, red.atPosition);

        m.Roll(Colours.Red, 3);
        m.Gm.redPlayerScript.autoMove();
        m.Host.RunFor(0.5);
        // The first move is past its 0.3 second delay by now. A second walk would end on 16 with
        // six sounds, not on 13 with three.
        m.Gm.redPlayerScript.autoMove();
        m.Host.RunFor(5);
        Assert.Equal(13, red.atPosition);
        Assert.Equal(3, m.Starts("pieceMove"));
    }
}
