using BenchmarkDotNet.Attributes;
using Ludo.Game.Simulation;

namespace Ludo.Bench;

/// <summary>
/// One whole headless match on the virtual clock, measured in two parts: loading its scene, and
/// playing it from the mode panel to the winner panel once it has loaded.
/// </summary>
[MemoryDiagnoser]
public class MatchBenchmarks : IDisposable
{
    private readonly MatchSimulator simulator = new(new SimulationOptions(1, 1));
    private LoadedMatch? loaded;

    [Params("c1-3", "p4")]
    public string Mode { get; set; } = "c1-3";

    public void Dispose() => simulator.Dispose();

    /// <summary>The same seeded match every time, so every run measures the same work.</summary>
    [Benchmark]
    public LoadedMatch LoadScene() => simulator.Load(0, MatchMode.Find(Mode)!);

    [IterationSetup(Target = nameof(PlayLoadedMatch))]
    public void LoadForPlay() => loaded = simulator.Load(0, MatchMode.Find(Mode)!);

    [Benchmark]
    public bool PlayLoadedMatch() => simulator.Play(loaded!).Ended;
}
