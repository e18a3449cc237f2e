/*
 * Checks which token the computer picks for a roll, and when it carries the move out. A test loads
 * its own board-only match, stands tokens on route squares, hands over a die value, calls autoMove
 * and runs the headless clock. Roll must come before autoMove, because it sets the value and the
 * die that the move is judged by. Results are read from token positions, recorded stepToMove
 * assignments, sounds and log lines.
 */
using Ludo.Game.Match;

namespace Ludo.Game.Tests.Board;

public class AutoChoiceTests
{
    private const int Home = -1;

    /// <summary>
    /// With a 5 and tokens on 8 and 3, token 0 would only go from safe 8 to safe 13, so token 1 is
    /// chosen for its step from 3 onto safe 8. With a 4, a token on 54 would need index 58, past
    /// the last index 56, so token 1 goes from 10 to 14.
    /// </summary>
    public static TheoryData<int, string, int, int[], bool, int, int> Rules()
    {
        // rule, die value, each token's route index (Home: in the base; the others came out in this
        // order), a lone yellow token six squares past token 1, token that moves (-1: none), where to
        var rows = new (string, int, int[], bool, int, int)[]
        {
            ("no token out: a six brings token 0 out", 6, [Home, Home, Home, Home], false, 0, 0),
            ("no token out: any other value does nothing", 4, [Home, Home, Home, Home], false, -1, 0),
            ("a capture comes before bringing a token out", 6, [4, 10, Home, Home], true, 1, 16),
            ("otherwise a six brings out the first token at home", 6, [4, 10, Home, Home], false, 2, 0),
            ("then a move from an ordinary square onto a safe one", 3, [2, 5, Home, Home], false, 1, 8),
            ("a move from one safe square to another is not that", 5, [8, 3, Home, Home], false, 1, 8),
            ("then the first token out that can move", 5, [8, 20, Home, Home], false, 0, 13),
            ("a token too near its end is passed over", 4, [54, 10, Home, Home], false, 1, 14),
            ("with all four out a six goes to the safety rule", 6, [1, 2, 9, 30], false, 1, 8),
            ("nobody can move: the roll is passed", 3, [55, 56, 54, 56], false, -1, 0),
        };
        var data = new TheoryData<int, string, int, int[], bool, int, int>();
        // Ten rows for three colours give 30 cases; yellow is kept free to be the captured token.
        foreach (var colour in (int[])[Colours.Red, Colours.Green, Colours.Blue])
        {
            foreach (var (rule, n, at, victim, moves, to) in rows)
            {
                data.Add(colour, rule, n, at, victim, moves, to);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheComputerChoosesByItsOrderOfPreference(int colour, string rule, int n, int[] at, bool victim, int moves, int to)
    {
        _ = rule;   // names the row in the test report
        var m = BoardMatch.Load();
        for (var t = 0; t < 4; t++)
        {
            if (at[t] != Home)
            {
                m.Place(colour, t, at[t]);
            }
        }

        PlayerScript? yellow = null;
        if (victim)
        {
            // Yellow's route starts on shared 0, so its index equals the shared index up to 50.
            // For blue, 39 + 10 + 6 = 55 wraps to 3.
            yellow = m.Place(Colours.Yellow, 0, ((13 * colour) + at[1] + n) % 52);
            Assert.Same(m.Route(colour)[at[1] + n], yellow.currentPosition);
        }

        m.Roll(colour, n);
        var before = m.Assignments.Count;
        var host = (AutoPlayerScript)m.Token(colour, 0);
        host.autoMove();
        m.Host.RunFor(8);

        for (var t = 0; t < 4; t++)
        {
            var token = m.Token(colour, t);
            // With moves at -1 no t matches, so all four tokens must be where they started. inHome
            // is true on the route and false in the base.
            var expected = t == moves ? to : at[t];
            Assert.Equal(expected == Home ? (false, 0) : (true, expected), (token.inHome, token.atPosition));
        }

        var settled = m.Assignments.Skip(before).Where(a => a.Value == 0).ToList();
        // A move settles the roll once, and so does a pass with tokens out. With all four in the
        // base and no six, no 0 is assigned.
        Assert.Equal(moves >= 0 || at.Any(a => a != Home) ? 1 : 0, settled.Count);
        if (moves >= 0 && at[moves] != Home)
        {
            Assert.Equal(moves, m.Gm.ChosenTokenOf(colour));
        }

        // Bringing a token out is immediate; only a walk runs the move routine.
        Assert.Equal(moves >= 0 && at[moves] != Home, host.autoMovePlayerCor is not null);
        if (yellow is not null)
        {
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
        // The 0.3 second delay plus six intervals of 0.4 makes 2.7 seconds. start is read after
        // Roll, which runs the clock itself.
        Assert.Equal(0.3 + (0.4 * 6), m.Host.Time - start, 6);
        Assert.Equal(14, token.atPosition);
        Assert.Equal(4, m.Starts("pieceMove"));
        Assert.Contains("path length 57", m.Host.LogSink.Lines);
    }

    [Fact]
    public void TheComputerLeavesTheRollOpenAfterACaptureUntilTheCapturedTokenIsHome()
    {
        var m = BoardMatch.Load();
        m.Place(Colours.Green, 0, 10);
        var yellow = m.Place(Colours.Yellow, 0, 38);    // green's 12 is shared 38
        m.Roll(Colours.Green, 2);
        var before = m.Assignments.Count;

        m.Gm.greenPlayerScript!.autoMove();
        Assert.True(m.Host.RunUntil(() => m.Gm.isPLayerKilled, 5));
        // The 2 still stands at the capture; the single 0 comes only while yellow returns to its
        // base.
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
        // By now the first request is past its 0.3 second delay and walking. Were this one carried
        // out as well, red would end beyond 13.
        m.Gm.redPlayerScript.autoMove();
        m.Host.RunFor(5);
        Assert.Equal(13, red.atPosition);
        Assert.Equal(3, m.Starts("pieceMove"));
    }
}
