using BenchmarkDotNet.Attributes;
using Ludo.Game.Simulation;

namespace Ludo.Bench;

/// <summary>One whole headless match on the virtual clock, from loading the scene to the winner panel.</summary>
[MemoryDiagnoser]
public class MatchBenchmarks : IDisposable
{
    private readonly MatchSimulator simulator = new(new SimulationOptions(1, 1));

    [Params("c1-3", "p4")]
    public string Mode { get; set; } = "c1-3";

    public void Dispose() => simulator.Dispose();

    /// <summary>The same seeded match every time, so every run measures the same work.</summary>
    [Benchmark]
    public bool WholeMatch() => simulator.PlayOne(0, MatchMode.Find(Mode)!).Ended;
}
