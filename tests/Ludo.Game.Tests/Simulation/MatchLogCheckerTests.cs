/*
 * Feeds MatchLogChecker match records built in memory as JSON lines and compares the violations it
 * returns with the expected line and wording. The builders at the end each make one event line,
 * the copy helpers edit one place in a shared record, and Check joins the lines and runs the
 * checker. Fault rows rest on the shared record having no violation before its last line, which a
 * test of its own confirms. DiceTally is tested apart from any record, by adding faces to it
 * directly.
 */
using System.Globalization;
using Ludo.Game.Match;

namespace Ludo.Game.Tests.Simulation;

/// <summary>
/// The checker itself: a short hand-written record that keeps every rule, and copies of it (or small
/// records of their own) that each break one rule, which the checker must report at the right line.
/// </summary>
[Collection(NothingShared.Name)]
public sealed class MatchLogCheckerTests
{
    /// <summary>
    /// Short names keep the records readable. Their numeric values are written into the JSON as
    /// colours, and they must agree with the bases listed in the set-up strings below.
    /// </summary>
    private const int Y = Colours.Yellow;
    private const int R = Colours.Red;
    private const int G = Colours.Green;
    private const int B = Colours.Blue;

    /// <summary>
    /// Fields only, without braces, because Line adds those. Some fault rows swap a piece of this
    /// text with string.Replace, which changes nothing when the piece isn't found, so rewording or
    /// respacing "bases" or "dice" here would quietly turn those rows into unbroken records.
    /// </summary>
    private const string OneComputer = "\"mode\":\"computer\",\"players\":1,\"picked\":[0],\"computers\":1,\"bases\":[0,2],\"people\":[0],\"cpu\":[2],\"playerNumber\":1,\"chosen\":0,\"dice\":\"designed\"";
    /// <summary>
    /// With all four bases in play the turn goes yellow, red, green, blue, so a short record
    /// reaches red's and blue's computer dice after a few dropped rolls.
    /// </summary>
    private const string ThreeComputers = "\"mode\":\"computer\",\"players\":1,\"picked\":[0],\"computers\":3,\"bases\":[0,1,2,3],\"people\":[0],\"cpu\":[1,2,3],\"playerNumber\":1,\"chosen\":0,\"dice\":\"designed\"";
    /// <summary>
    /// Two people and an empty "cpu" list, so a roll marked as the computer's has no place in this
    /// match.
    /// </summary>
    private const string TwoPeopleSharing = "\"mode\":\"passnplay\",\"players\":2,\"picked\":[0,2],\"computers\":0,\"bases\":[0,2],\"people\":[0,2],\"cpu\":[],\"playerNumber\":1,\"chosen\":0,\"dice\":\"designed\"";

    /// <summary>
    /// Yellow (a person) against the green computer: two sixes and a ruled-out six, drops and turns,
    /// yellow walking to square 32, green coming out and capturing it there with a six, the walk back,
    /// and green's extra roll taking its token onto the safe square 34.
    /// </summary>
    private static readonly string[] Base =
    [
        Start(OneComputer),                 // 1
        Roll(1.2, Y, 6),                    // 2  first six counted
        Enter(2.0, Y, 0),                   // 3
        Roll(4.0, Y, 6),                    // 4  second six counted
        Move(8.0, Y, 0, 0, 6),              // 5
        Roll(10.0, Y, 5),                   // 6  a six is ruled out; the count starts again
        Move(13.6, Y, 0, 6, 11),            // 7
        Turn(14.4, G),                      // 8
        Roll(15.6, G, 3, computer: true),   // 9
        Drop(16.4, G, 3),                   // 10
        Turn(16.4, Y),                      // 11
        Roll(17.6, Y, 6),                   // 12
        Move(21.6, Y, 0, 11, 17),           // 13
        Roll(23.6, Y, 6),                   // 14
        Move(27.6, Y, 0, 17, 23),           // 15
        Roll(29.6, Y, 4),                   // 16
        Move(32.8, Y, 0, 23, 27),           // 17
        Turn(33.6, G),                      // 18
        Roll(34.8, G, 2, computer: true),   // 19
        Drop(35.6, G, 2),                   // 20
        Turn(35.6, Y),                      // 21
        Roll(36.8, Y, 5),                   // 22
        Move(40.4, Y, 0, 27, 32),           // 23
        Turn(41.2, G),                      // 24
        Roll(42.4, G, 6, computer: true),   // 25
        Enter(43.5, G, 0),                  // 26
        Roll(45.5, G, 6, computer: true),   // 27 capture beats bringing out a token
        Move(49.8, G, 0, 0, 6),             // 28
        Capture(49.8, G, 0, Y, 0, 32),      // 29
        Back(53.2, Y, 0),                   // 30 walk back from index 32: 3.4 seconds
        Roll(55.2, G, 2, computer: true),   // 31 again after the capture; a six is ruled out
        Move(57.9, G, 0, 6, 8),             // 32 onto the safe square 34
        Turn(58.7, Y),                      // 33
    ];

    public static TheoryData<string, string[], int, string> Faults => new()
    {
        { "set-up unlike the mode's", Replace(Base, 1, Start(OneComputer.Replace("\"bases\":[0,2]", "\"bases\":[0,1]"))), 1, "bases in play are [0, 1]" },
        { "the turn skips to a colour not in play", Replace(Base, 8, Turn(14.4, R)), 8, "the next colour still playing is green" },
        { "a roll out of turn", Replace(Base, 9, Roll(15.6, Y, 3)), 9, "yellow rolled during green's turn" },
        { "the turn passes after a six", Insert(Base, 3, Turn(2.8, G)), 4, "yellow should roll again (yellow rolled a six)" },
        { "the turn passes after a capture", Insert(Base, 30, Turn(54.0, Y)), 31, "green should roll again (green captured)" },
        { "the turn does not pass after a roll that earns none", Remove(Base, 8), 8, "the turn should have passed from yellow to green" },
        { "a usable roll dropped", Replace(Base, 5, Drop(4.8, Y, 6)), 5, "token 0 could move from 0 to 6" },
        { "an unusable roll not dropped", Remove(Base, 10), 10, "could not be used by any token but was not dropped" },
        { "a walk of the wrong length", Replace(Base, 5, Move(8.0, Y, 0, 0, 7)), 5, "moved from 0 to 7 on a roll of 6" },
        { "the computer brings out instead of capturing", Replace(Base, 28, Enter(46.6, G, 1)), 28, "would move token 0 (it captures yellow token 0 on square 32)" },
        { "a landing on a lone opponent captures nothing", Remove(Base, 29), 29, "captured nothing" },
        { "a third six", Replace(Base, 16, Roll(29.6, Y, 6)), 16, "a six after two counted sixes" },
        { "a computer walk that takes too long", Replace(Base, 28, Move(50.2, G, 0, 0, 6)), 28, "is due at 49.8" },
        { "a walk back that ends early", Replace(Base, 30, Back(52.8, Y, 0)), 30, "the walk back happened at 52.8, but is due at 53.2" },
        { "a roll while a token walks back", Swap(Base, 30, 31), 30, "while yellow token 0 was still walking back" },
        { "a finish without four tokens home", Insert(Base, 33, Line(58.7, "finish", $"\"colour\":{Y},\"rank\":1")), 34, "has not just brought its fourth token home" },
        { "the match ends before anyone finished", Insert(Base, 33, Line(58.7, "match_end", "\"winners\":[]")), 34, "ended with 0 of 1 colours finished" },
        {
            "red's computer die shows less than five",
            [Start(ThreeComputers), Roll(1.2, Y, 2), Drop(2.0, Y, 2), Turn(2.0, R), Roll(3.2, R, 3, computer: true)], 5, "red's computer die showed 3"
        },
        {
            "blue's computer die shows less than six",
            [Start(ThreeComputers), Roll(1.2, Y, 2), Drop(2.0, Y, 2), Turn(2.0, R), Roll(3.2, R, 5, computer: true), Drop(4.0, R, 5), Turn(4.0, G), Roll(5.2, G, 1, computer: true), Drop(6.0, G, 1), Turn(6.0, B), Roll(7.2, B, 4, computer: true)],
            11, "blue's computer die showed 4"
        },
        {
            "dice of no known rules",
            [Start(OneComputer.Replace("\"designed\"", "\"loaded\""))], 1, "the dice are \"loaded\""
        },
        {
            "a computer die in pass-and-play",
            [Start(TwoPeopleSharing), Roll(1.2, Y, 2), Drop(2.0, Y, 2), Turn(2.0, G), Roll(3.2, G, 4, computer: true)], 5, "a computer die rolled for green in pass-and-play"
        },
    };

    /// <summary>
    /// Guards the fault rows: if the shared record broke a rule early on, their first violation
    /// would no longer come from their own edit. The one violation allowed is the missing end,
    /// reported at the last line, 33.
    /// </summary>
    [Fact]
    public void TheBaseRecordKeepsEveryRuleButStopsBeforeTheMatchEnds()
    {
        var report = Check(Base);

        var only = Assert.Single(report.Violations);
        Assert.Equal(Base.Length, only.Line);
        Assert.Contains("the match never ended", only.Message);
    }

    /// <summary>
    /// Only the first violation is judged, since one edit can upset the events after it and cause
    /// further reports.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenRuleIsReportedAtItsLine(string fault, string[] record, int line, string words)
    {
        var report = Check(record);

        // Checked before indexing, so a fault that goes unnoticed fails with its label instead of
        // an index exception.
        Assert.False(report.Clean, fault);
        var first = report.Violations[0];
        Assert.True(first.Line == line && first.Message.Contains(words, StringComparison.Ordinal), $"{fault}: expected line {line} to say \"{words}\"; got{Environment.NewLine}{report.Summary()}");
    }

    /// <summary>
    /// Uses the same red 3 and blue 4 that the fault rows expect to be reported under designed
    /// dice, so the dice rules alone make the difference. Every roll is dropped and every turn
    /// passed on, leaving the missing end as the sole violation.
    /// </summary>
    [Fact]
    public void WithFairDiceRedAndBlueComputerDiceMayShowAnyFace()
    {
        var fair = ThreeComputers.Replace("\"designed\"", "\"fair\"");
        string[] record =
        [
            Start(fair), Roll(1.2, Y, 2), Drop(2.0, Y, 2), Turn(2.0, R), Roll(3.2, R, 3, computer: true), Drop(4.0, R, 3),
            Turn(4.0, G), Roll(5.2, G, 1, computer: true), Drop(6.0, G, 1), Turn(6.0, B), Roll(7.2, B, 4, computer: true), Drop(8.0, B, 4), Turn(8.0, Y),
        ];

        var report = Check(record);

        Assert.Contains("the match never ended", Assert.Single(report.Violations).Message);
    }

    /// <summary>Faces drawn with the given chances: 600 rolls a die, enough for the tally to judge.</summary>
    public static TheoryData<string, string, bool, bool, int[], bool> Tallies => new()
    {
        { "fair dice rolling evenly", "fair", true, false, [100, 100, 100, 100, 100, 100], false },
        { "fair dice rolling the game's weights", "fair", false, false, [38, 38, 87, 87, 125, 225], true },
        { "the game's person die with its weights", "designed", false, false, [38, 38, 87, 87, 125, 225], false },
        { "the game's person die rolling evenly", "designed", false, false, [100, 100, 100, 100, 100, 100], true },
        { "forced rolls over one to five", "fair", false, true, [120, 120, 120, 120, 120, 0], false },
        { "forced rolls leaning to one", "designed", false, true, [200, 100, 100, 100, 100, 0], true },
    };

    /// <summary>
    /// Each row's six counts add up to 600, and strays says whether the tally should object. The
    /// forced rows hold no sixes and are judged against even chances over one to five: 120 each
    /// passes, 200 ones against 100 of each other face doesn't.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tallies))]
    public void TheDiceTallyTellsDiceThatStrayFromTheirRules(string what, string rules, bool byComputer, bool forced, int[] faces, bool strays)
    {
        var tally = new DiceTally();
        for (var face = 1; face <= 6; face++)
        {
            // The counts start at index 0 for face 1, and each is replayed as that many single
            // rolls.
            for (var i = 0; i < faces[face - 1]; i++)
            {
                tally.Add(rules, G, byComputer, forced, face);
            }
        }

        // Compares both ways, so a false alarm fails just as a missed stray does, and the message
        // lists what the tally reported.
        Assert.True(strays == tally.Strays().Any(), $"{what}: {string.Join("; ", tally.Strays())}");
    }

    /// <summary>
    /// Exactly two violations show that the bad line did no harm to the replay: one for the line
    /// itself and one for the missing end. A replay that lost its state there would report more.
    /// </summary>
    [Fact]
    public void ALineThatIsNoEventIsReportedAndTheReplayGoesOn()
    {
        string[] record = [.. Base[..3], "{\"t\":2.5,\"match\":0", .. Base[3..]];

        var report = Check(record);

        Assert.Equal(4, report.Violations[0].Line);
        Assert.Contains("not a JSON object", report.Violations[0].Message);
        Assert.Equal(2, report.Violations.Count);
    }

    /// <summary>
    /// Joining with a newline makes array index i line i + 1 for the checker.
    /// </summary>
    private static MatchLogReport Check(string[] record) => MatchLogChecker.Check(new System.IO.StringReader(string.Join('\n', record)));

    private static string[] Replace(string[] record, int line, string text)
    {
        var copy = (string[])record.Clone();
        copy[line - 1] = text;
        return copy;
    }

    /// <summary>
    /// The new text becomes line afterLine + 1 and later lines move down by one. Inserting after
    /// 33, the shared record's last line, appends.
    /// </summary>
    private static string[] Insert(string[] record, int afterLine, string text) => [.. record[..afterLine], text, .. record[afterLine..]];

    private static string[] Remove(string[] record, int line) => [.. record[..(line - 1)], .. record[line..]];

    /// <summary>
    /// Times travel with their lines, so swapping 30 and 31 puts the roll at 55.2 ahead of the walk
    /// back at 53.2.
    /// </summary>
    private static string[] Swap(string[] record, int a, int b)
    {
        var copy = (string[])record.Clone();
        (copy[a - 1], copy[b - 1]) = (copy[b - 1], copy[a - 1]);
        return copy;
    }

    private static string Start(string fields) => Line(0, "match_start", fields);

    /// <summary>
    /// The roller defaults to a person, so a computer colour's roll must pass computer: true.
    /// </summary>
    private static string Roll(double t, int colour, int face, bool computer = false) =>
        Line(t, "roll", $"\"colour\":{colour},\"face\":{face},\"by\":\"{(computer ? "computer" : "person")}\"");

    private static string Drop(double t, int colour, int face) => Line(t, "drop", $"\"colour\":{colour},\"face\":{face}");

    private static string Enter(double t, int colour, int token) => Line(t, "enter", $"\"colour\":{colour},\"token\":{token}");

    /// <summary>
    /// The time is when the walk ends: a six rolled at 4.0 gives a move at 8.0. From and to count
    /// along the colour's own path, not board squares; green's 6 is square 32.
    /// </summary>
    private static string Move(double t, int colour, int token, int from, int to) =>
        Line(t, "move", $"\"colour\":{colour},\"token\":{token},\"from\":{from},\"to\":{to}");

    /// <summary>
    /// Here square is the board square, which both colours share: 32 is index 32 for yellow but
    /// index 6 for green.
    /// </summary>
    private static string Capture(double t, int colour, int token, int victim, int victimToken, int square) =>
        Line(t, "capture", $"\"colour\":{colour},\"token\":{token},\"victim\":{victim},\"victim_token\":{victimToken},\"square\":{square}");

    /// <summary>
    /// The time is when the walk back ends, so a capture at 49.8 from index 32 gives 53.2.
    /// </summary>
    private static string Back(double t, int colour, int token) => Line(t, "back", $"\"colour\":{colour},\"token\":{token}");

    private static string Turn(double t, int colour) => Line(t, "turn", $"\"colour\":{colour}");

    /// <summary>
    /// The invariant culture keeps 1.2 from being written as 1,2 on a machine with decimal commas,
    /// which would break the JSON. Fields must not be empty, or the comma before it would be left
    /// dangling. Every event belongs to match 0.
    /// </summary>
    private static string Line(double t, string ev, string fields) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"t\":{t},\"match\":0,\"ev\":\"{ev}\",{fields}}}");
}
