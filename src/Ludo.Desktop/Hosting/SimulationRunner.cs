using System.Globalization;
using Ludo.Game.Dice;
using Ludo.Game.Match;
using Ludo.Game.Simulation;

namespace Ludo.Desktop.Hosting;

/// <summary>Runs a simulation for the command line and prints its summary.</summary>
public static class SimulationRunner
{
    public static int Run(SimulationOptions options, TextWriter output)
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
            output.WriteLine($"could not write the events to {options.EventsPath}: {ex.Message}");
            return 2;
        }

        IReadOnlyList<MatchResult> results;
        using (events)
        {
            using var simulator = new MatchSimulator(options);
            results = simulator.Run(events);
        }

        output.WriteLine($"dice: {DiceSetting.Name(options.Dice)}");
        Print(results, output);
        return results.All(r => r.Ended) ? 0 : 1;
    }

    private static void Print(IReadOnlyList<MatchResult> results, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"matches: {results.Count}, ended: {results.Count(r => r.Ended)}"));
        var firsts = new int[4];
        var finishes = new int[4];
        foreach (var r in results)
        {
            if (r.Winners.Count > 0)
            {
                firsts[r.Winners[0]]++;
            }

            foreach (var w in r.Winners)
            {
                finishes[w]++;
            }
        }

        output.WriteLine("winners by seat (first / finished): " + string.Join(", ", Enumerable.Range(0, 4).Select(i => string.Create(c, $"{Colours.Names[i]} {firsts[i]}/{finishes[i]}"))));
        output.WriteLine(string.Create(c, $"rolls: {results.Sum(r => r.Rolls)} ({results.Average(r => r.Rolls):0.0} a match), captures: {results.Sum(r => r.Captures)} ({results.Average(r => r.Captures):0.0} a match)"));
        output.WriteLine(string.Create(c, $"game seconds a match: {results.Average(r => r.GameSeconds):0.0} (longest {results.Max(r => r.GameSeconds):0.0}), CPU milliseconds a match: {results.Average(r => r.CpuMilliseconds):0.00}"));
        foreach (var stuck in results.Where(r => !r.Ended))
        {
            output.WriteLine(string.Create(c, $"match {stuck.Index} ({stuck.Mode}) did not end within {stuck.GameSeconds:0} game seconds"));
        }
    }
}
