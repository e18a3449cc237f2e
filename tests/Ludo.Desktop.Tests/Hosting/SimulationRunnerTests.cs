/*
 * Exercises the headless simulation at two levels. The Run helper calls SimulationRunner with
 * writers in memory and hands back exit code, summary and error text, which the first two tests
 * use for a good run and for outputs that refuse to be written. The last test goes to
 * MatchSimulator directly, to show that its results come one at a time.
 */
using Ludo.Desktop.Hosting;
using Ludo.Game.Simulation;

namespace Ludo.Desktop.Tests.Hosting;

public class SimulationRunnerTests
{
    /// <summary>
    /// When a test passes its own output, the Output in the result is empty, because nothing
    /// reaches the captured writer.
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

        Assert.Equal((SimulationRunner.AllEnded, ""), (code, error));
        Assert.Contains("matches: 2, ended: 2", output, StringComparison.Ordinal);
        var lines = File.ReadAllLines(events);
        Assert.Equal(2, lines.Count(l => l.Contains("\"ev\":\"match_end\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Where the system has no /dev/full, only the missing folder can be tried.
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
        // The summary case asks for no events file, so the summary is the only output that can
        // fail.
        var events = what switch
        {
            "events on a full disk" => "/dev/full",
            "events in a missing folder" => Path.Combine(folder.File("missing"), "events.jsonl"),
            _ => null,
        };

        var (code, _, error) = Run(new SimulationOptions(1, 5, "c1-1", events), full);

        Assert.Equal(SimulationRunner.OutputFailed, code);
        Assert.StartsWith("could not write the", error, StringComparison.Ordinal);
        // A stack trace would show up as lines starting with "   at ".
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        // Closes the stream beneath the writer, so nothing the writer may still hold is sent to
        // the full device.
        full?.BaseStream.Dispose();
    }

    [Fact]
    public void ResultsAreHandedOnAsEachMatchEndsSoARunOfAnyLengthStartsAtOnce()
    {
        using var simulator = new MatchSimulator(new SimulationOptions(int.MaxValue, 5, "c1-1"));

        // Play has to be lazy here: Take(2) stops after two matches, while collecting int.MaxValue
        // of them first would not end in any useful time.
        var first = simulator.Play().Take(2).ToList();

        Assert.Equal([0, 1], first.Select(r => r.Index));
        Assert.All(first, r => Assert.True(r.Ended));
    }
}
