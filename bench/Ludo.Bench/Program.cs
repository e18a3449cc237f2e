using System.Diagnostics;
using BenchmarkDotNet.Running;
using Ludo.Game.Simulation;

namespace Ludo.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["frames", ..])
        {
            Frames(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200_000);
            return;
        }

        if (args is ["probe", ..])
        {
            Probe(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200, args.Length > 2 ? args[2] : "c1-3", args.Contains("collect"));
            return;
        }

        if (args is ["duel", ..])
        {
            Duel.Run(args[1..]);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>
    /// A quick look without BenchmarkDotNet: plays the same loaded match many times, printing time and
    /// bytes per play. With <paramref name="collect"/> a full collection runs between each load and its
    /// play, as BenchmarkDotNet's does, so the play starts with the scene in the oldest generation.
    /// </summary>
    private static void Probe(int rounds, string mode, bool collect)
    {
        using var simulator = new MatchSimulator(new SimulationOptions(1, 1));
        var times = new List<double>();
        var bytes = new List<long>();
        for (var i = 0; i < rounds; i++)
        {
            var loaded = simulator.Load(0, MatchMode.Find(mode)!);
            if (collect)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            simulator.Play(loaded);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        times.Sort();
        bytes.Sort();
        Console.WriteLine($"play {mode}: min {times[0]:F3} ms, median {times[times.Count / 2]:F3} ms, median {bytes[bytes.Count / 2] / 1024.0:F1} KB allocated");
    }

    /// <summary>A quick look at the engine's frame with nothing due: a set-up match waiting for the person's roll.</summary>
    private static void Frames(int frames)
    {
        var bench = new FrameBenchmarks();
        bench.SetUp();
        var host = bench.Host;
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                host.StepToNextDue(0);
            }

            var ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / frames;
            Console.WriteLine($"frame with nothing due: {ns:F0} ns, {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:F1} B allocated");
        }
    }
}
