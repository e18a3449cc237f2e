/*
 * Runs match simulations inside the test process and checks what the caller of a run gets back:
 * exit code, printed summary, events file and error text. The runner's tests go through one helper
 * that hands it writers held in memory and returns what they caught. The last test goes beneath
 * the runner to the simulator itself, to see that results stream. Real matches are played from
 * fixed seeds, and the checks compare wording, counts and exit codes, not who won.
 */
using Ludo.Desktop.Hosting;
using Ludo.Game.Simulation;

namespace Ludo.Desktop.Tests.Hosting;

public class SimulationRunnerTests
{
    /// <summary>
    /// A caller that passes its own output writer gets an empty Output back, because the captured
    /// writer is then never handed to the runner.
    /// </summary>
    private static (int Code, string Output, string Error) Run(SimulationOptions options, TextWriter? output = null)
    {
        var error = new StringWriter();
        var captured = new StringWriter();
        var code = SimulationRunner.Run(options, output ?? captured, error);
        return (code, captured.ToString(), error.ToString());
    }

    [Fact]
    public void ARunPrintsItsSummaryAndWritesOneEventLinePerEvent()
    {
        using var folder = new TempFolder();
        var events = folder.File("events.jsonl");

        var (code, output, error) = Run(new SimulationOptions(2, 5, "c1-1", events));

        // Code and error text are compared as one pair, so a run that succeeds but still prints a
        // complaint fails here too.
        Assert.Equal((SimulationRunner.AllEnded, ""), (code, error));
        Assert.StartsWith("2 matches played, all ended:", output, StringComparison.Ordinal);
        var lines = File.ReadAllLines(events);
        // Each match closes with one match_end event, so two matches must leave exactly two such
        // lines among all the others.
        Assert.Equal(2, lines.Count(l => l.Contains("\"ev\":\"match_end\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSummaryNamesTheModesAndWhoPlayedEachSeatLeavesOutSeatsNotInPlayAndEndsWithTheCpuTime()
    {
        var (code, output, _) = Run(new SimulationOptions(3, 1, "all"));

        Assert.Equal(SimulationRunner.AllEnded, code);
        // The final newline is trimmed first, so that the last entry is the CPU time line and not
        // an empty string; the carriage returns go for platforms that end lines with them.
        var lines = output.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Equal(
            [
                "3 matches played, all ended:",
                "  c1-1, 1 match: yellow a person, green the computer",
                "  c1-3, 1 match: yellow a person, red, green and blue the computer",
                "  c2, 1 match: yellow and green people, red and blue the computer",
                "seed: 1, the default (every run without --seed plays these same matches again; --seed S plays others)",
            ],
            lines.Take(5));
        Assert.Contains(lines, l => l.StartsWith("dice: designed", StringComparison.Ordinal));
        Assert.Contains("by seat (won: came first; finished: brought all four tokens home, first or later):", lines);
        // The seat counts add up from the three modes above: yellow is a person in all three;
        // green is a person in c2 and the computer in c1-1 and c1-3; red plays in c1-3 and c2
        // only.
        Assert.Contains(lines, l => l.StartsWith("  yellow, in 3 matches, a person: won ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("  green, in 3 matches, a person in 1, the computer in 2: won ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("  red, in 2 matches, the computer: won ", StringComparison.Ordinal));
        Assert.StartsWith("CPU time a match: ", lines[^1], StringComparison.Ordinal);

        // One mode of two seats: the seats that were not in play are not listed at all.
        var (_, one, _) = Run(new SimulationOptions(1, 4, "p2", Dice: Ludo.Game.Dice.DiceRules.Fair));
        Assert.DoesNotContain("  red", one, StringComparison.Ordinal);
        Assert.DoesNotContain("  blue", one, StringComparison.Ordinal);
        // Seed 1 is announced as the default, any other seed by its number, hence the different
        // wording for 4.
        Assert.Contains("seed: 4 (the same seed plays the same matches again)", one, StringComparison.Ordinal);
        Assert.Contains("dice: fair", one, StringComparison.Ordinal);
    }

    /// <summary>
    /// /dev/full is a device that refuses each write as if the disk were full. Where it does not
    /// exist, only the missing folder can be tried.
    /// </summary>
    public static TheoryData<string> UnwritableOutputs => File.Exists("/dev/full") ? ["events on a full disk", "summary on a full disk", "events in a missing folder"] : ["events in a missing folder"];

    [Theory]
    [MemberData(nameof(UnwritableOutputs))]
    public void AnOutputThatCannotBeWrittenIsSaidPlainlyWithItsOwnExitCode(string what)
    {
        using var folder = new TempFolder();
        // Unbuffered, so the device's refusal meets the runner's write rather than a later flush.
        var full = what.StartsWith("summary", StringComparison.Ordinal)
            ? new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1)) { AutoFlush = true }
            : null;
        // The summary case writes no events file, so the failure can come only from the summary.
        var events = what switch
        {
            "events on a full disk" => "/dev/full",
            "events in a missing folder" => Path.Combine(folder.File("missing"), "events.jsonl"),
            _ => null,
        };

        var (code, _, error) = Run(new SimulationOptions(1, 5, "c1-1", events), full);

        Assert.Equal(SimulationRunner.OutputFailed, code);
        Assert.StartsWith("could not write the", error, StringComparison.Ordinal);
        // Three spaces and "at" begin a stack trace line in .NET, so this keeps exception dumps
        // out of the message.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        // Closes the stream beneath the writer, which spares the writer a last flush to a device
        // that refuses it.
        full?.BaseStream.Dispose();
    }

    [Fact]
    public void ResultsAreHandedOnAsEachMatchEndsSoARunOfAnyLengthStartsAtOnce()
    {
        using var simulator = new MatchSimulator(new SimulationOptions(int.MaxValue, 5, "c1-1"));

        // Play must be lazy: Take stops asking after two results, whereas a simulator that
        // gathered all int.MaxValue matches first would not return in any useful time.
        var first = simulator.Play().Take(2).ToList();

        Assert.Equal([0, 1], first.Select(r => r.Index));
        Assert.All(first, r => Assert.True(r.Ended));
    }
}
