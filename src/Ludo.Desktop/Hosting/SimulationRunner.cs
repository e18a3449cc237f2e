/*
 * Plays a batch of simulated matches and turns the outcome into a printed report and a process
 * exit code. Run opens the optional events file, feeds each result from the simulator into one
 * summary while that file is open, and only then hands the summary to Print. An output failure at
 * any stage goes through Failed, which reports it on the error writer and gives the exit code. The
 * small text helpers at the end build the phrases for players and counts that Print puts in its
 * lines. Numbers are formatted with the invariant culture, so the report reads the same under any
 * locale.
 */
using System.Globalization;
using Ludo.Game.Computer;
using Ludo.Game.Dice;
using Ludo.Game.Match;
using Ludo.Game.Simulation;

namespace Ludo.Desktop.Hosting;

/// <summary>Runs a simulation for the command line and prints its summary.</summary>
public static class SimulationRunner
{
    /// <summary>Every match ended and everything was written.</summary>
    public const int AllEnded = 0;

    /// <summary>A match did not end within the time limit.</summary>
    public const int MatchStuck = 1;

    /// <summary>The command line asked for something that cannot be run (<c>--matches 0</c>, a mode that does not exist).</summary>
    public const int UsageError = 2;

    /// <summary>The events file or the summary could not be written (a full disk, a folder that is not there).</summary>
    public const int OutputFailed = 3;

    /// <summary>The seed a run takes when none is given.</summary>
    public const int DefaultSeed = 1;

    /// <summary>
    /// The stages run in a fixed order, and a failed one ends the run: open the events file, play,
    /// print. An output failure therefore takes precedence over a stuck match in the exit code, and
    /// MatchStuck is returned only after the whole summary has been written.
    /// </summary>
    public static int Run(SimulationOptions options, TextWriter output, TextWriter error)
    {
        FileStream? events = null;
        try
        {
            if (options.EventsPath is string path)
            {
                // Opened before the first match, so a bad path costs no playing time. An existing
                // file is emptied, and other processes may read it while the run goes on.
                events = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Failed(error, $"could not write the events to {options.EventsPath}: {ex.Message}");
        }

        var summary = new SimulationSummary();
        try
        {
            // A null stream is allowed here and simply isn't disposed. The block sits inside the
            // try because closing the file can write out its last buffered bytes, and a disk that
            // fills up then must be reported too. The simulator, declared within, is disposed
            // before the stream.
            using (events)
            {
                using var simulator = new MatchSimulator(options);
                foreach (var result in simulator.Play(events))
                {
                    // Added one by one, so if writing fails midway the message below can say how
                    // many matches were counted.
                    summary.Add(result);
                }
            }
        }
        catch (IOException ex)
        {
            return Failed(error, $"could not write the events to {options.EventsPath}: {ex.Message}; stopped after {summary.Matches} matches");
        }

        try
        {
            Print(options, summary, output);
            // A buffered writer may only meet the failure when flushed, so the flush belongs
            // inside this try.
            output.Flush();
        }
        catch (IOException ex)
        {
            return Failed(error, $"could not write the summary: {ex.Message}");
        }

        return summary.StuckCount == 0 ? AllEnded : MatchStuck;
    }

    private static int Failed(TextWriter error, string message)
    {
        try
        {
            error.WriteLine(message);
        }
        catch (IOException)
        {
            // Nowhere left to say it; the exit code still does.
        }

        return OutputFailed;
    }

    private static void Print(SimulationOptions options, SimulationSummary s, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        // Only a divisor for the averages: with no matches it is 1, so they divide by one instead
        // of zero. The printed count still uses the real number.
        var matches = Math.Max(1, s.Matches);
        var ended = s.Ended == s.Matches ? (s.Matches == 1 ? "it ended" : "all ended") : string.Create(c, $"{s.Ended} ended, {s.StuckCount} did not");
        output.WriteLine(string.Create(c, $"{Plural(s.Matches, "match", "matches")} played, {ended}:"));
        foreach (var mode in s.Modes)
        {
            output.WriteLine(string.Create(c, $"  {mode.Name}, {Plural(mode.Matches, "match", "matches")}: {Sides(mode)}"));
        }

        output.WriteLine(options.Seed == DefaultSeed
            ? string.Create(c, $"seed: {options.Seed}, the default (every run without --seed plays these same matches again; --seed S plays others)")
            : string.Create(c, $"seed: {options.Seed} (the same seed plays the same matches again)"));
        output.WriteLine(options.Dice == DiceRules.Fair
            ? "dice: fair (every die, a person's and the computer's, rolls 1 to 6 alike)"
            : "dice: designed, the game's own (the computer's dice roll far more sixes than a person's; --dice fair gives everyone the same die)");
        output.WriteLine(options.Computer == ComputerKind.Strong
            ? "computer: strong (it looks a few rolls ahead)"
            : "computer: designed, the game's own order of preference (--computer strong looks a few rolls ahead)");
        output.WriteLine(options.People switch
        {
            PeoplePlay.Designed => "people: choose as the designed computer would",
            PeoplePlay.Strong => "people: choose as the strong computer would",
            _ => "people: the built-in policy, a token the roll can move drawn from the seed (--people designed or strong chooses as that computer would)",
        });

        output.WriteLine("by seat (won: came first; finished: brought all four tokens home, first or later):");
        for (var seat = 0; seat < 4; seat++)
        {
            // A seat that took part in no match gets no line, which also keeps its share from
            // being taken of zero.
            if (s.InPlay[seat] == 0)
            {
                continue;
            }

            output.WriteLine(string.Create(c, $"  {Colours.Names[seat]}, {WhoPlayed(s, seat)}: won {s.Firsts[seat]} ({SimulationSummary.Share(s.Firsts[seat], s.InPlay[seat])}), finished {s.Finishes[seat]}"));
        }

        // The casts keep the fraction: 7 rolls in 2 matches print as 3.5, not 3.
        output.WriteLine(string.Create(c, $"rolls: {s.Rolls} ({(double)s.Rolls / matches:0.0} a match), captures: {s.Captures} ({(double)s.Captures / matches:0.0} a match)"));
        output.WriteLine(string.Create(c, $"game time a match: {s.GameSeconds / matches:0.0} s (longest {s.LongestGameSeconds:0.0} s)"));
        foreach (var stuck in s.Stuck)
        {
            output.WriteLine(string.Create(c, $"match {stuck.Index} ({stuck.Mode}) did not end within {stuck.GameSeconds:0} game seconds"));
        }

        // The list of stuck matches can be shorter than their count; with 12 stuck and 10 listed,
        // this line reports the other 2.
        if (s.StuckCount > s.Stuck.Count)
        {
            output.WriteLine(string.Create(c, $"and {s.StuckCount - s.Stuck.Count} more matches did not end"));
        }

        output.WriteLine(string.Create(c, $"CPU time a match: {s.CpuMilliseconds / matches:0.00} ms"));
    }

    /// <summary>Who played a mode's seats: "yellow and green people, red and blue the computer".</summary>
    private static string Sides(ModePlayed mode)
    {
        var people = mode.People.Select(p => Colours.Names[p]).ToList();
        // The computer's seats are those of the mode that no person holds, in the mode's own seat
        // order.
        var computer = mode.Seats.Except(mode.People).Select(p => Colours.Names[p]).ToList();
        var said = people.Count == 1 ? $"{people[0]} a person" : $"{Joined(people)} people";
        return computer.Count == 0 ? said : $"{said}, {Joined(computer)} the computer";
    }

    /// <summary>In how many matches a seat took part, and who played it there.</summary>
    private static string WhoPlayed(SimulationSummary s, int seat)
    {
        var (all, people) = (s.InPlay[seat], s.ByPeople[seat]);
        // Mixed seats are split by count: 10 matches with 4 by people give "a person in 4, the
        // computer in 6".
        var who = people == all ? "a person" : people == 0 ? "the computer" : string.Create(CultureInfo.InvariantCulture, $"a person in {people}, the computer in {all - people}");
        return $"in {Plural(all, "match", "matches")}, {who}";
    }

    /// <summary>
    /// One word stands alone, two become "a and b", three "a, b and c"; an empty list gives an
    /// empty string.
    /// </summary>
    private static string Joined(List<string> words) =>
        words.Count <= 1 ? string.Concat(words) : $"{string.Join(", ", words.Take(words.Count - 1))} and {words[^1]}";

    private static string Plural(long n, string one, string many) => string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many)}");
}
