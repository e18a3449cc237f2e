/*
 * Works as a state machine over the lines of a record. Check makes one checker and passes it each
 * line; Feed parses the line and Handle first closes whatever the previous event left open, then
 * hands the event to its On method. Those methods compare the event with the tracked board, the
 * roll in hand and the due times, add violations to one list, and move the phase on. Settle ends a
 * roll by fixing when the next decision falls and whether the turn must pass, which OnRoll and
 * OnTurn then check. Finish closes the last match and judges the dice over the whole record.
 */
using System.Globalization;
using System.Text.Json;
using Ludo.Game.Match;

namespace Ludo.Game.Tests.Simulation;

/// <summary>
/// Replays a match record (JSON lines as the simulator writes them) match by match and reports every
/// line that breaks the game's rules: the set-up of each mode, the turn order, another roll after a
/// six, a capture or an arrival, dropped rolls, the computer's order of preference, the dice value
/// rules, the timing of rolls, walks and walks back, and the end of the match.
/// Things to know: the board is tracked from the record alone (token indexes, square occupants in
/// order of arrival); after a violation the replay goes on with what the record says happened, so
/// one fault may be followed by others that stem from it — the first one is the one to look at.
/// </summary>
public sealed class MatchLogChecker
{
    /// <summary>Float rounding allowed on every time compared.</summary>
    public const double Tolerance = 1e-3;

    // The game's waits, in seconds: the checker's own copies, compared with the game's by a test.
    internal const double RollSeconds = 1.2;
    /// <summary>
    /// Wait between a roll showing its face and the roll being dropped or handed over, and again
    /// between a token coming to rest and the decision on who rolls next.
    /// </summary>
    internal const double DispatchSeconds = 0.8;
    /// <summary>
    /// Added for the computer alone, between the hand-over of the roll and its bring-out or walk.
    /// </summary>
    internal const double ChoiceDelaySeconds = 0.3;
    /// <summary>
    /// A walk is timed as its squares plus two steps, so 3 squares take 5 × 0.4 = 2.0 seconds.
    /// </summary>
    internal const double StepSeconds = 0.4;
    /// <summary>
    /// A walk back from index a is timed as a + 2 of these steps.
    /// </summary>
    internal const double WalkBackStepSeconds = 0.1;

    private static readonly string[] Names = Colours.Names;

    private readonly List<MatchLogViolation> violations = [];
    private int matches;
    private int ended;

    /// <summary>
    /// Number of the line being read, counted from 1 with blank lines included, so it matches what
    /// an editor shows.
    /// </summary>
    private int line;
    /// <summary>
    /// The last line that parsed as JSON. A match found unfinished is reported here, because by
    /// then the reader may already stand on the next match_start.
    /// </summary>
    private int lastLine;
    private int match = -1;
    private Phase phase = Phase.NoMatch;
    /// <summary>
    /// The latest time seen in this match; a line that goes back in time does not lower it.
    /// </summary>
    private double lastTime;

    // The match's set-up.
    private bool computerMatch;
    /// <summary>
    /// Bases and computer colours are taken from the record even when they contradict the mode, so
    /// the replay follows the match that was played.
    /// </summary>
    private HashSet<int> bases = [];
    private HashSet<int> cpu = [];
    /// <summary>
    /// How many colours must finish before the match ends.
    /// </summary>
    private int playerNumber;

    // The board and the turn.
    private TrackedBoard board = new();
    /// <summary>
    /// In order of finishing, so its length gives the next rank and its content must equal the
    /// recorded winners.
    /// </summary>
    private readonly List<int> finished = [];
    private int turn;
    /// <summary>
    /// Sixes counted towards the forced roll. The count carries over when the turn passes; a forced
    /// roll or a new match sets it to zero.
    /// </summary>
    private int sixes;
    private string diceRules = "designed";
    /// <summary>
    /// Kept across the matches of a record, since a single match may hold too few rolls to judge a
    /// die.
    /// </summary>
    private readonly DiceTally tally = new();

    // The roll in hand.
    private int rollColour;
    private int rollFace;
    private bool rollByComputer;
    private double rollTime;
    private int rollLine;
    /// <summary>
    /// Worked out when the roll is made, before the board changes, and checked when the roll is
    /// dropped or used.
    /// </summary>
    private bool rollUsable;
    private string rollHow = "";
    /// <summary>
    /// Null for a person's roll, which may be played with whichever token the person likes.
    /// </summary>
    private ComputerChoice? rollChoice;
    /// <summary>
    /// This flag and the three after it say how the roll was used. OnRoll clears them, the event
    /// methods set them and Settle reads them, so they must be set before Settle is called.
    /// </summary>
    private bool dropped;
    private bool captured;
    private bool arrivedNow;
    private bool finishedNow;

    // The walk that came to rest, and what it must cause.
    private int moveToken;
    private int moveTo;
    private double moveTime;
    /// <summary>
    /// The token that the last move must capture, or null when a capture would be wrong.
    /// </summary>
    private (int Colour, int Token)? expectedVictim;
    private (int Colour, int Token) walkingBack;
    private double backDue;
    /// <summary>
    /// Time of the arrival that brought the fourth token home; the finish and the end of the match
    /// are due at that same moment.
    /// </summary>
    private double finishTime;

    // What comes after the roll is settled.
    private double decisionTime;
    /// <summary>
    /// True when a turn event must come before the next roll.
    /// </summary>
    private bool turnDue;
    /// <summary>
    /// The reason behind turnDue, whichever way it went, worded for use inside a message.
    /// </summary>
    private string againWhy = "";

    /// <summary>
    /// A roll leads from AwaitRoll to AwaitAction. A drop or a bring-out settles it at once, back
    /// to AwaitRoll. A move goes to AfterMove, and from there through AwaitBack after a capture, or
    /// through AwaitFinish after a fourth arrival, which leads to AwaitEnd and Ended once enough
    /// colours have finished.
    /// </summary>
    private enum Phase
    {
        NoMatch,
        AwaitRoll,
        AwaitAction,
        AfterMove,
        AwaitBack,
        AwaitFinish,
        AwaitEnd,
        Ended,
    }

    /// <summary>Checks a whole record.</summary>
    public static MatchLogReport Check(System.IO.TextReader record)
    {
        // One checker serves one record, since the board, the counts and the violations are kept
        // in its fields.
        var checker = new MatchLogChecker();
        while (record.ReadLine() is { } text)
        {
            checker.Feed(text);
        }

        return checker.Finish();
    }

    /// <summary>Checks a record file.</summary>
    public static MatchLogReport CheckFile(string path)
    {
        using var reader = new System.IO.StreamReader(path);
        return Check(reader);
    }

    /// <summary>Checks a record held in memory (as the recorder wrote it).</summary>
    public static MatchLogReport Check(byte[] record)
    {
        using var reader = new System.IO.StreamReader(new System.IO.MemoryStream(record));
        return Check(reader);
    }

    private void Feed(string text)
    {
        // Counted before the blank check so that skipped lines still take a number.
        line++;
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            Violation($"not a JSON object: {ex.Message}");
            return;
        }

        using (doc)
        {
            try
            {
                Handle(doc.RootElement);
            }
            catch (FormatException ex)
            {
                // Raised by the field readers and by a roll of an impossible colour. The rest of
                // that event is skipped, but what Handle had already settled stays settled, and
                // the next line is read as usual.
                Violation(ex.Message);
            }
        }

        lastLine = line;
    }

    private MatchLogReport Finish()
    {
        // No further match_start will close the last match, so it is closed here.
        EndOfMatch();
        foreach (var stray in tally.Strays())
        {
            // The dice are judged over the whole record; the line and match given are just where
            // the record stopped.
            violations.Add(new MatchLogViolation(line, match, $"the dice do not follow their rules: {stray}"));
        }

        return new MatchLogReport(violations, matches, ended, tally.Counts);
    }

    private void Handle(JsonElement e)
    {
        var ev = Str(e, "ev");
        var t = Num(e, "t");
        var m = Int(e, "match");
        // Handled ahead of the checks below because a new match brings its own number and restarts
        // the clock.
        if (ev == "match_start")
        {
            StartMatch(e, m, t);
            return;
        }

        if (phase == Phase.NoMatch)
        {
            Violation($"\"{ev}\" before any match_start");
            return;
        }

        // The event is reported but still replayed as part of the current match, so one wrong
        // number does not leave a gap in the board.
        if (m != match)
        {
            Violation($"\"{ev}\" carries match {m} inside match {match}, which has no match_start of its own");
        }

        if (t < lastTime - Tolerance)
        {
            Violation($"time goes back from {F(lastTime)} to {F(t)}");
        }

        // Keeping the highest time means that after one early line, later lines at their proper
        // times are not reported.
        lastTime = Math.Max(lastTime, t);
        if (phase == Phase.Ended)
        {
            Violation($"\"{ev}\" after the match ended");
            return;
        }

        // A walk that came to rest and was not followed by what it must cause settles here.
        if (phase == Phase.AfterMove && ev is not ("capture" or "arrive"))
        {
            if (expectedVictim is { } v)
            {
                Violation($"{Names[rollColour]} token {moveToken} came to rest on square {TrackedBoard.Square(rollColour, moveTo)}, where {Names[v.Colour]} token {v.Token} stands first on an ordinary square, but captured nothing");
            }

            if (moveTo == TrackedBoard.FinalIndex)
            {
                Violation($"{Names[rollColour]} token {moveToken} came to rest on its final square but no arrive was recorded");
            }

            // The decision is timed from when the token came to rest, not from this event: rest at
            // 10.0 gives a decision at 10.8 and a next roll due at 12.0.
            Settle(moveTime + DispatchSeconds);
        }

        if (phase == Phase.AwaitFinish && ev != "finish")
        {
            Violation($"{Names[rollColour]} brought its fourth token home but no finish was recorded");
            Settle(finishTime + DispatchSeconds);
        }

        if (phase == Phase.AwaitEnd && ev != "match_end")
        {
            Violation($"{finished.Count} colours have finished, as many as the mode asks for ({playerNumber}), but the match did not end");
            phase = Phase.AwaitRoll;
        }

        // Checked before the dispatch, so whichever event stands in place of the drop is reported
        // here and then also judged by its own method.
        if (phase == Phase.AwaitAction && !rollUsable && ev != "drop")
        {
            Violation($"{Names[rollColour]}'s roll of {rollFace} could not be used by any token but was not dropped");
        }

        // Each case reads its own fields first. One that is absent or of the wrong type throws,
        // and the event's method is not called.
        switch (ev)
        {
            case "roll":
                OnRoll(Int(e, "colour"), Int(e, "face"), Str(e, "by"), t);
                break;
            case "drop":
                OnDrop(Int(e, "colour"), Int(e, "face"), t);
                break;
            case "enter":
                OnEnter(Int(e, "colour"), Int(e, "token"), t);
                break;
            case "move":
                OnMove(Int(e, "colour"), Int(e, "token"), Int(e, "from"), Int(e, "to"), t);
                break;
            case "capture":
                OnCapture(Int(e, "colour"), Int(e, "token"), Int(e, "victim"), Int(e, "victim_token"), Int(e, "square"), t);
                break;
            case "back":
                OnBack(Int(e, "colour"), Int(e, "token"), t);
                break;
            case "arrive":
                OnArrive(Int(e, "colour"), Int(e, "token"), t);
                break;
            case "finish":
                OnFinish(Int(e, "colour"), Int(e, "rank"), t);
                break;
            case "turn":
                OnTurn(Int(e, "colour"), t);
                break;
            case "match_end":
                OnMatchEnd(Ints(e, "winners"), t);
                break;
            default:
                Violation($"unknown event \"{ev}\"");
                break;
        }
    }

    private void StartMatch(JsonElement e, int m, double t)
    {
        // Must come before the fields are reset, because it reports the previous match from its
        // phase, number and finished list.
        EndOfMatch();
        // A record may start at any match (one match replayed alone), then counts up one by one.
        if (matches > 0 ? m != match + 1 : m < 0)
        {
            Violation($"match {m} starts after match {match}; matches are numbered in order");
        }

        match = m;
        matches++;
        phase = Phase.AwaitRoll;
        lastTime = t;
        board = new TrackedBoard();
        finished.Clear();
        // Yellow opens each match, whichever colour was picked.
        turn = Colours.Yellow;
        sixes = 0;
        decisionTime = t;
        turnDue = false;
        againWhy = "the first roll of the match";

        var mode = Str(e, "mode");
        var players = Int(e, "players");
        var picked = Ints(e, "picked");
        var computers = Int(e, "computers");
        var recordedBases = Ints(e, "bases");
        var recordedPeople = Ints(e, "people");
        var recordedCpu = Ints(e, "cpu");
        var recordedNumber = Int(e, "playerNumber");
        var recordedChosen = Int(e, "chosen");
        diceRules = Str(e, "dice");
        if (diceRules is not ("designed" or "fair"))
        {
            Violation($"the dice are \"{diceRules}\", neither \"designed\" nor \"fair\"");
        }

        computerMatch = mode == "computer";
        bases = [.. recordedBases];
        cpu = [.. recordedCpu];
        playerNumber = recordedNumber;

        // The recorded set-up has been stored by now, so the match can still be replayed when its
        // mode is unknown.
        if (ModeTable(mode, players, picked, computers) is not { } expected)
        {
            Violation($"no mode of the game has mode \"{mode}\", {players} players, picked [{string.Join(", ", picked)}] and {computers} computers");
            return;
        }

        Compare("bases in play", expected.Bases, recordedBases);
        Compare("colours people play", expected.People, recordedPeople);
        Compare("colours the computer plays", expected.Cpu, recordedCpu);
        if (recordedNumber != expected.PlayerNumber)
        {
            Violation($"playerNumber is {recordedNumber}, but this mode ends after {expected.PlayerNumber} colours finish");
        }

        if (recordedChosen != expected.Chosen)
        {
            Violation($"the chosen colour is {recordedChosen}, but this mode sets it to {expected.Chosen}");
        }

        void Compare(string what, int[] want, int[] got)
        {
            // The recorded list is sorted first and the table's lists are already ascending, so
            // order does not matter but duplicates do: [2, 0] matches [0, 2], while [0, 0, 2] does
            // not.
            if (!want.SequenceEqual(got.Order()))
            {
                Violation($"{what} are [{string.Join(", ", got)}], but this mode has [{string.Join(", ", want)}]");
            }
        }
    }

    /// <summary>The resulting matches of the nine modes: bases in play, people, computer colours, colours to finish, the chosen colour.</summary>
    private static (int[] Bases, int[] People, int[] Cpu, int PlayerNumber, int Chosen)? ModeTable(string mode, int players, int[] picked, int computers)
    {
        int[] all = [0, 1, 2, 3];
        // A pick that is not there reads as -1, so the guards below fail and the mode counts as
        // unknown instead of the index running out of range.
        int Pick(int i) => i < picked.Length ? picked[i] : -1;
        // Bases are seats, not picked colours: one person who picked 3 against one computer gives
        // bases [0, 2], person 0, computer 2 and chosen 3. With three players the third pick
        // decides which seat is left out or goes to the computer. Against the computer the match
        // ends when as many colours as there are people have finished; in pass-and-play, one
        // fewer.
        return (mode, players) switch
        {
            ("computer", 1) when computers == 1 => ([0, 2], [0], [2], 1, Pick(0)),
            ("computer", 1) when computers == 3 => (all, [0], [1, 2, 3], 1, Pick(0)),
            ("computer", 2) => (all, [0, 2], [1, 3], 2, Pick(0)),
            ("computer", 3) when Pick(2) == 2 => (all, [0, 1, 2], [3], 3, 0),
            ("computer", 3) when Pick(2) == 3 => (all, [0, 1, 3], [2], 3, 0),
            ("passnplay", 2) => ([0, 2], [0, 2], [], 1, Pick(0)),
            ("passnplay", 3) when Pick(2) == 2 => ([0, 1, 2], [0, 1, 2], [], 2, 0),
            ("passnplay", 3) when Pick(2) == 3 => ([0, 1, 3], [0, 1, 3], [], 2, 0),
            ("passnplay", 4) => (all, all, [], 3, 0),
            _ => null,
        };
    }

    private void EndOfMatch()
    {
        // True before the first match_start, when there is nothing to close.
        if (phase is Phase.NoMatch)
        {
            return;
        }

        if (phase is Phase.Ended)
        {
            ended++;
        }
        else
        {
            // Bypasses Violation to report on the match's own last line instead of the line now
            // being read.
            violations.Add(new MatchLogViolation(lastLine, match, $"the match never ended: {finished.Count} of {playerNumber} colours finished; {WhereItStopped()}"));
        }

        phase = Phase.NoMatch;
    }

    private string WhereItStopped() => phase switch
    {
        Phase.AwaitAction => $"{Names[rollColour]}'s roll of {rollFace} (line {rollLine}) was neither played nor dropped",
        Phase.AwaitBack => $"{Names[walkingBack.Colour]} token {walkingBack.Token} never ended its walk back",
        _ => $"no die rolled after the turn's decision at {F(decisionTime)}",
    };

    private void OnRoll(int colour, int face, string by, double t)
    {
        // These two cases are reported without stopping: the new roll still replaces the one in
        // hand.
        switch (phase)
        {
            case Phase.AwaitBack:
                Violation($"{Names[colour]} rolled while {Names[walkingBack.Colour]} token {walkingBack.Token} was still walking back");
                break;
            case Phase.AwaitAction:
                Violation($"{Names[colour]} rolled, but {Names[rollColour]}'s roll of {rollFace} was neither played nor dropped");
                break;
        }

        // Passes the turn on the record's behalf. If yellow's 3 earned no other roll and red rolls
        // with no turn event between, the absent turn is reported once, and red is not also
        // accused of rolling in yellow's turn.
        if (turnDue)
        {
            var next = NextColour(turn);
            Violation($"{Names[colour]} rolled, but the turn should have passed from {Names[turn]} to {NameOrNone(next)} first ({againWhy})");
            if (next >= 0)
            {
                turn = next;
            }
        }

        if (colour is < 0 or > 3)
        {
            // Ends the event before the roll in hand is replaced; Feed turns the exception into a
            // violation.
            throw new FormatException($"roll of colour {colour}, which is no colour");
        }

        if (!bases.Contains(colour))
        {
            Violation($"{Names[colour]} rolled but has no home base in play");
        }
        else if (finished.Contains(colour))
        {
            Violation($"{Names[colour]} rolled after it had finished");
        }
        else if (colour != turn)
        {
            Violation($"{Names[colour]} rolled during {Names[turn]}'s turn");
        }

        // Anything other than "computer" counts as a person in the checks that follow.
        var byComputer = by == "computer";
        if (by is not ("computer" or "person"))
        {
            Violation($"a roll by \"{by}\", neither a person nor the computer");
        }
        else if (!computerMatch && byComputer)
        {
            Violation($"a computer die rolled for {Names[colour]} in pass-and-play");
        }
        else if (byComputer != cpu.Contains(colour))
        {
            Violation($"{Names[colour]}'s roll was made by {(byComputer ? "the computer" : "a person")}, but {(cpu.Contains(colour) ? "the computer" : "a person")} plays {Names[colour]}");
        }

        if (face is < 1 or > 6)
        {
            Violation($"a face of {face}; a die shows 1 to 6");
        }

        // Must run once for each roll, in record order, because it moves the count of sixes on.
        CheckDieValue(colour, face, byComputer);

        // The computer rolls exactly when due, while a person may take longer, so for people this
        // is just a lower limit. A decision at 10.8 gives 12.0.
        var due = decisionTime + RollSeconds;
        if (byComputer ? !Near(t, due) : t < due - Tolerance)
        {
            Violation($"{Names[colour]} rolled at {F(t)}; the roll asked for at {F(decisionTime)} shows its face {(byComputer ? "at" : "no earlier than")} {F(due)}");
        }

        rollColour = colour;
        rollFace = face;
        rollByComputer = byComputer;
        rollTime = t;
        rollLine = line;
        // rollHow receives the explanation that OnDrop quotes if a usable roll is dropped.
        rollUsable = board.CanUse(colour, face, out rollHow);
        rollChoice = byComputer ? board.Choose(colour, face) : null;
        dropped = captured = arrivedNow = finishedNow = false;
        // Follows the record even if another colour was due, so that the later turn checks start
        // from whoever really rolled.
        turn = colour;
        turnDue = false;
        phase = Phase.AwaitAction;
    }

    /// <summary>
    /// The dice value rules: no six after two counted sixes, and that roll starts the count again; with
    /// the game's own dice red's computer die shows 5 or 6 and blue's 6. Every face is tallied for the
    /// check of the dice's chances at the end of the record.
    /// </summary>
    private void CheckDieValue(int colour, int face, bool byComputer)
    {
        // Tallied before the count changes, so a forced roll is compared with the forced chances
        // and not with the die's own.
        tally.Add(diceRules, colour, byComputer, forced: sixes >= 2, face);
        if (sixes >= 2)
        {
            if (face == 6)
            {
                Violation($"{Names[colour]} rolled a six after two counted sixes; that roll must show 1 to 5");
            }

            // After 6, 6, 4 the count is back at zero and the next six is the first again. The
            // early return also skips the rules for red and blue, which do not hold on a forced
            // roll.
            sixes = 0;
            return;
        }

        // A fair die may show any face; the game's own computer dice of red and blue roll high.
        var designed = diceRules != "fair";
        if (designed && byComputer && colour == Colours.Red && face < 5)
        {
            Violation($"red's computer die showed {face}; it shows 5 or 6 unless a six is ruled out");
        }

        if (designed && byComputer && colour == Colours.Blue && face != 6)
        {
            Violation($"blue's computer die showed {face}; it shows 6 unless a six is ruled out");
        }

        if (face == 6)
        {
            sixes++;
        }
    }

    private void OnDrop(int colour, int face, double t)
    {
        if (!InRoll("drop", colour))
        {
            return;
        }

        if (face != rollFace)
        {
            Violation($"dropped a {face}, but {Names[rollColour]} rolled {rollFace}");
        }

        // The opposite case, an unusable roll that was not dropped, is caught in Handle.
        if (rollUsable)
        {
            Violation($"{Names[colour]}'s roll of {rollFace} was dropped, but {rollHow}");
        }

        ExpectTime("the drop", t, rollTime + DispatchSeconds);
        // Set before Settle, which gives no further roll for a six that was dropped.
        dropped = true;
        // The decision falls at the moment of the drop, without the extra wait that follows a
        // bring-out or a move.
        Settle(t);
    }

    private void OnEnter(int colour, int token, double t)
    {
        if (!InRoll("enter", colour) || !ValidToken(token))
        {
            return;
        }

        if (rollFace != 6)
        {
            Violation($"{Names[colour]} token {token} came out on a {rollFace}; only a six brings a token out");
        }

        if (!board.AtHome(colour, token))
        {
            Violation($"{Names[colour]} token {token} came out but was already on the board at {board.IndexOf(colour, token)}");
            // The tracked token stays where it is; the roll just counts as used.
            Settle(t + DispatchSeconds);
            return;
        }

        if (rollByComputer)
        {
            ExpectChoice(ComputerChoiceKind.Enter, token, "brought out");
            // A computer roll shown at 12.0 brings its token out at 12.0 + 0.8 + 0.3 = 13.1.
            ExpectTime("the computer's bring-out", t, rollTime + DispatchSeconds + ChoiceDelaySeconds);
        }
        else if (t < rollTime + DispatchSeconds - Tolerance)
        {
            Violation($"{Names[colour]} token {token} came out at {F(t)}, before the roll of {F(rollTime)} was handed over at {F(rollTime + DispatchSeconds)}");
        }

        board.Enter(colour, token);
        Settle(t + DispatchSeconds);
    }

    private void OnMove(int colour, int token, int from, int to, double t)
    {
        if (!InRoll("move", colour) || !ValidToken(token))
        {
            return;
        }

        // A negative index means the token is not on the track.
        var at = board.IndexOf(colour, token);
        if (at < 0)
        {
            Violation($"{Names[colour]} token {token} moved from {from} but is in its home base");
        }
        else if (from != at)
        {
            Violation($"{Names[colour]} token {token} moved from {from} but stands at {at}");
        }

        // Measured from the recorded start, so a wrong "from" is reported above and not a second
        // time here.
        if (to != from + rollFace)
        {
            Violation($"{Names[colour]} token {token} moved from {from} to {to} on a roll of {rollFace}");
        }

        if (to > TrackedBoard.FinalIndex)
        {
            Violation($"{Names[colour]} token {token} moved past its final square, to {to}");
            // The board is left unchanged, since it has no square for this token to stand on.
            Settle(t + DispatchSeconds);
            return;
        }

        // Kept at zero or more, so that a recorded backward move does not shorten the expected
        // time.
        var walk = Math.Max(0, to - from);
        if (rollByComputer)
        {
            ExpectChoice(ComputerChoiceKind.Move, token, "moved");
            // For a computer roll shown at 12.0 and a walk of 4 squares: 12.0 + 0.8 + 0.3 + 6 ×
            // 0.4 = 15.5. A person has no choice delay, so the walk may not end before 15.2.
            ExpectTime($"the computer's walk of {walk} squares", t, rollTime + DispatchSeconds + ChoiceDelaySeconds + (StepSeconds * (walk + 2)));
        }
        else if (t < rollTime + DispatchSeconds + (StepSeconds * (walk + 2)) - Tolerance)
        {
            Violation($"{Names[colour]}'s walk of {walk} squares came to rest at {F(t)}, sooner than {F(rollTime + DispatchSeconds + (StepSeconds * (walk + 2)))}");
        }

        if (at >= 0)
        {
            // Asked before the token is placed, so the answer rests on who stood on the square
            // before the move.
            expectedVictim = board.VictimAt(colour, to);
            board.Move(colour, token, to);
        }
        else
        {
            expectedVictim = null;
        }

        moveToken = token;
        moveTo = to;
        moveTime = t;
        // The roll is not settled yet, because a capture or an arrival is a line of its own; the
        // next event shows whether one came.
        phase = Phase.AfterMove;
    }

    private void OnCapture(int colour, int token, int victim, int victimToken, int square, double t)
    {
        // A capture must be the next step of the same token that has just moved. Otherwise it is
        // reported and the board is left alone.
        if (phase != Phase.AfterMove || colour != rollColour || token != moveToken)
        {
            Violation($"{Names[SafeColour(colour)]} token {token} captured without having just come to rest");
            return;
        }

        if (!ValidColour(victim) || !ValidToken(victimToken))
        {
            return;
        }

        ExpectTime("the capture", t, moveTime);
        var landed = TrackedBoard.Square(colour, moveTo);
        if (square != landed)
        {
            Violation($"the capture is recorded on square {square}, but {Names[colour]} token {token} came to rest on square {landed}");
        }

        if (expectedVictim is not { } expected)
        {
            var why = TrackedBoard.IsStop(moveTo) ? "a safe square" : "no other colour's token stands first there";
            Violation($"{Names[colour]} token {token} captured {Names[victim]} token {victimToken} on square {landed}, {why}");
        }
        else if (expected != (victim, victimToken))
        {
            Violation($"{Names[colour]} token {token} captured {Names[victim]} token {victimToken}, but {Names[expected.Colour]} token {expected.Token} stands first on square {landed}");
        }

        // Cleared now that the capture has been judged; the recorded victim, even a wrong one, is
        // the one sent back below.
        expectedVictim = null;
        // Read before the walk back starts, because the distance to walk depends on where the
        // victim stood.
        var a = board.IndexOf(victim, victimToken);
        if (a < 0)
        {
            Violation($"{Names[victim]} token {victimToken} was captured but is in its home base");
            Settle(t + DispatchSeconds);
            return;
        }

        // Reached just when the victim was on the board, so capturing a token in its home base
        // earns no other roll.
        captured = true;
        board.StartWalkBack(victim, victimToken);
        walkingBack = (victim, victimToken);
        // A victim caught at index 5 needs 7 steps of 0.1, so it is home 0.7 seconds after the
        // capture.
        backDue = t + (WalkBackStepSeconds * (a + 2));
        phase = Phase.AwaitBack;
    }

    private void OnBack(int colour, int token, double t)
    {
        if (phase != Phase.AwaitBack || walkingBack != (colour, token))
        {
            Violation($"{Names[SafeColour(colour)]} token {token} ended a walk back it never started");
            // A walk back can end late, after a roll has already moved the phase on. The token is
            // still put home to keep the board in step with the record, and the phase stays as it
            // is.
            if (ValidColour(colour) && ValidToken(token) && board.IsWalkingBack(colour, token))
            {
                board.Back(colour, token);
            }

            return;
        }

        ExpectTime("the walk back", t, backDue);
        board.Back(colour, token);
        Settle(t + DispatchSeconds);
    }

    private void OnArrive(int colour, int token, double t)
    {
        if (phase != Phase.AfterMove || colour != rollColour || token != moveToken)
        {
            Violation($"{Names[SafeColour(colour)]} token {token} arrived without having just come to rest");
            return;
        }

        if (moveTo != TrackedBoard.FinalIndex)
        {
            Violation($"{Names[colour]} token {token} arrived but came to rest on {moveTo}, not on its final square");
        }

        ExpectTime("the arrival", t, moveTime);
        // Set ahead of the branch, since Settle grants another roll for it.
        arrivedNow = true;
        // OnMove has already placed the token, so this count includes the one arriving now.
        if (board.Arrived(colour) == 4)
        {
            finishTime = t;
            phase = Phase.AwaitFinish;
        }
        else
        {
            // Waits for no further event: fewer than four tokens are home, so no finish can
            // follow.
            Settle(moveTime + DispatchSeconds);
        }
    }

    private void OnFinish(int colour, int rank, double t)
    {
        if (phase != Phase.AwaitFinish || colour != rollColour)
        {
            Violation($"{Names[SafeColour(colour)]} finished, but has not just brought its fourth token home");
            return;
        }

        ExpectTime("the finish", t, finishTime);
        // Compared before the colour is added: with one colour finished, the next must carry rank
        // 2.
        if (rank != finished.Count + 1)
        {
            Violation($"{Names[colour]} finished with rank {rank}, but it is the {finished.Count + 1}. to finish");
        }

        finished.Add(colour);
        finishedNow = true;
        // At the required number the match must end at once, so no decision is scheduled. Below
        // it, Settle passes the turn, because a finished colour does not roll again.
        if (finished.Count >= playerNumber)
        {
            phase = Phase.AwaitEnd;
        }
        else
        {
            Settle(t + DispatchSeconds);
        }
    }

    private void OnMatchEnd(int[] winners, double t)
    {
        if (phase != Phase.AwaitEnd)
        {
            Violation($"the match ended with {finished.Count} of {playerNumber} colours finished");
        }
        else
        {
            ExpectTime("the end of the match", t, finishTime);
        }

        if (!winners.SequenceEqual(finished))
        {
            Violation($"the winners are [{string.Join(", ", winners)}], but the colours finished in the order [{string.Join(", ", finished)}]");
        }

        // Set even after an end that came too early, so the same match is not reported a second
        // time as never ended.
        phase = Phase.Ended;
    }

    private void OnTurn(int colour, double t)
    {
        if (!ValidColour(colour))
        {
            return;
        }

        if (phase != Phase.AwaitRoll)
        {
            Violation($"the turn passed to {Names[colour]} before {Names[rollColour]}'s roll of {rollFace} was settled");
        }
        else if (!turnDue)
        {
            Violation($"the turn passed to {Names[colour]}, but {Names[turn]} should roll again ({againWhy})");
        }

        // Worked out from the colour that held the turn, so it must come before turn is
        // overwritten below.
        var next = NextColour(turn);
        if (colour != next)
        {
            Violation($"the turn passed from {Names[turn]} to {Names[colour]}, but the next colour still playing is {NameOrNone(next)}");
        }

        // With a roll still unsettled, decisionTime belongs to an earlier roll and would give a
        // misleading second violation.
        if (phase == Phase.AwaitRoll)
        {
            ExpectTime("the turn", t, decisionTime);
        }

        // Takes the recorded colour even when it is the wrong one, so the following rolls are
        // judged against the turn as played.
        turn = colour;
        turnDue = false;
        phase = Phase.AwaitRoll;
    }

    /// <summary>The roll in hand is settled; its decision step runs at <paramref name="decision"/>.</summary>
    private void Settle(double decision)
    {
        phase = Phase.AwaitRoll;
        decisionTime = decision;
        expectedVictim = null;
        var who = Names[rollColour];
        // The order of these cases matters. Finishing comes first, so a fourth token brought home
        // by a six passes the turn, although an arrival and a six each earn another roll
        // otherwise. Capture and arrival come before the face, so they earn a roll on a 2 as well.
        if (finishedNow)
        {
            turnDue = true;
            againWhy = $"{who} has finished";
        }
        else if (captured)
        {
            turnDue = false;
            againWhy = $"{who} captured";
        }
        else if (arrivedNow)
        {
            turnDue = false;
            againWhy = $"a {who} token reached its final square";
        }
        else if (rollFace == 6 && !dropped)
        {
            turnDue = false;
            againWhy = $"{who} rolled a six";
        }
        else
        {
            turnDue = true;
            againWhy = dropped ? $"{who}'s roll of {rollFace} was dropped" : $"{who}'s roll of {rollFace} earns no other";
        }
    }

    /// <summary>The next colour after <paramref name="from"/>, in the order yellow, red, green, blue, that is in play and has not finished; -1 if none.</summary>
    private int NextColour(int from)
    {
        // Three steps reach the other three colours but not the starting one. With bases 0 and 2,
        // going on from 2 tries 3, then 0, and returns 0.
        for (var step = 1; step <= 3; step++)
        {
            var candidate = (from + step) % 4;
            if (bases.Contains(candidate) && !finished.Contains(candidate))
            {
                return candidate;
            }
        }

        return -1;
    }

    /// <summary>
    /// Reports the reason itself when it returns false, so callers simply leave; the phase and the
    /// roll in hand stay as they were.
    /// </summary>
    private bool InRoll(string ev, int colour)
    {
        if (!ValidColour(colour))
        {
            return false;
        }

        if (phase != Phase.AwaitAction)
        {
            Violation($"{ev} of {Names[colour]} with no roll in hand");
            return false;
        }

        if (colour != rollColour)
        {
            Violation($"{ev} of {Names[colour]} after {Names[rollColour]} rolled");
            return false;
        }

        return true;
    }

    private void ExpectChoice(ComputerChoiceKind kind, int token, string did)
    {
        // Compares the kind and the token but not the reason text. A person's roll has no choice
        // to compare with and passes.
        if (rollChoice is { } choice && (choice.Kind != kind || choice.Token != token))
        {
            Violation($"the computer {did} {Names[rollColour]} token {token} on a {rollFace}, but its order of preference would {choice}");
        }
    }

    private void ExpectTime(string what, double t, double due)
    {
        if (!Near(t, due))
        {
            Violation($"{what} happened at {F(t)}, but is due at {F(due)}");
        }
    }

    /// <summary>
    /// Adds the violation itself, so a caller needs just to stop. It guards the lookups by colour
    /// that follow.
    /// </summary>
    private bool ValidColour(int colour)
    {
        if (colour is >= 0 and <= 3)
        {
            return true;
        }

        Violation($"colour {colour} is no colour");
        return false;
    }

    private bool ValidToken(int token)
    {
        if (token is >= 0 and <= 3)
        {
            return true;
        }

        Violation($"token {token} is no token");
        return false;
    }

    /// <summary>
    /// For picking a name in a message when the colour may be out of range: 7 is shown under the
    /// name of colour 3 instead of failing on the array.
    /// </summary>
    private static int SafeColour(int colour) => Math.Clamp(colour, 0, 3);

    private static string NameOrNone(int colour) => colour >= 0 ? Names[colour] : "nobody";

    /// <summary>
    /// The limit itself still counts as near.
    /// </summary>
    private static bool Near(double a, double b) => Math.Abs(a - b) <= Tolerance;

    /// <summary>
    /// The invariant culture keeps the decimal point the same on machines with other regional
    /// settings.
    /// </summary>
    private static string F(double t) => t.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Stamps the line and match being read, so call it while the event at fault is still in hand.
    /// </summary>
    private void Violation(string message) => violations.Add(new MatchLogViolation(line, match, message));

    /// <summary>
    /// The kind is tested first because TryGetProperty throws an InvalidOperationException on a
    /// value that is not an object, and Feed does not catch that.
    /// </summary>
    private static JsonElement Field(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? v : throw new FormatException($"the line has no \"{name}\"");

    private static string Str(JsonElement e, string name) =>
        Field(e, name) is { ValueKind: JsonValueKind.String } v ? v.GetString()! : throw new FormatException($"\"{name}\" is not a string");

    private static double Num(JsonElement e, string name) =>
        Field(e, name) is { ValueKind: JsonValueKind.Number } v ? v.GetDouble() : throw new FormatException($"\"{name}\" is not a number");

    /// <summary>
    /// Refuses fractions and numbers beyond the range of an int, so 2.5 is reported and not
    /// rounded.
    /// </summary>
    private static int Int(JsonElement e, string name) =>
        Field(e, name) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out var i) ? i : throw new FormatException($"\"{name}\" is not a whole number");

    private static int[] Ints(JsonElement e, string name)
    {
        var v = Field(e, name);
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"\"{name}\" is not a list");
        }

        // An empty list gives an empty array, which is how a mode without computer colours is
        // recorded. One bad element rejects the whole list.
        return [.. v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number && x.TryGetInt32(out var i) ? i : throw new FormatException($"\"{name}\" holds something other than whole numbers"))];
    }
}
