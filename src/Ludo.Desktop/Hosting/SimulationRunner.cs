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

    /// <summary>The events file or the summary could not be written (a full disk, a folder that is not there).</summary>
    public const int OutputFailed = 3;

    public static int Run(SimulationOptions options, TextWriter output, TextWriter error)
    {
        FileStream? events = null;
        try
        {
            if (options.EventsPath is string path)
            {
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
            using (events)
            {
                using var simulator = new MatchSimulator(options);
                foreach (var result in simulator.Play(events))
                {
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
            output.WriteLine($"dice: {DiceSetting.Name(options.Dice)}");
            output.WriteLine($"computer: {ComputerSetting.Name(options.Computer)}, people: {SimulationOptions.PeopleName(options.People)}");
            Print(summary, output);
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

    private static void Print(SimulationSummary s, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        var matches = Math.Max(1, s.Matches);
        output.WriteLine(string.Create(c, $"matches: {s.Matches}, ended: {s.Ended}"));
        output.WriteLine("winners by seat (first / finished): " + string.Join(", ", Enumerable.Range(0, 4).Select(i => string.Create(c, $"{Colours.Names[i]} {s.Firsts[i]}/{s.Finishes[i]}"))));
        output.WriteLine(string.Create(c, $"rolls: {s.Rolls} ({(double)s.Rolls / matches:0.0} a match), captures: {s.Captures} ({(double)s.Captures / matches:0.0} a match)"));
        output.WriteLine(string.Create(c, $"game seconds a match: {s.GameSeconds / matches:0.0} (longest {s.LongestGameSeconds:0.0}), CPU milliseconds a match: {s.CpuMilliseconds / matches:0.00}"));
        foreach (var stuck in s.Stuck)
        {
            output.WriteLine(string.Create(c, $"match {stuck.Index} ({stuck.Mode}) did not end within {stuck.GameSeconds:0} game seconds"));
        }

        if (s.StuckCount > s.Stuck.Count)
        {
            output.WriteLine(string.Create(c, $"and {s.StuckCount - s.Stuck.Count} more matches did not end"));
        }
    }
}
