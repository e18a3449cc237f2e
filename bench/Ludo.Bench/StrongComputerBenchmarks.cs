using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Mathematics;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Ludo.Game.Computer;
using Ludo.Game.Dice;
using Ludo.Game.Rules;
using Ludo.Game.Simulation;

namespace Ludo.Bench;

/// <summary>
/// How long the strong computer takes to choose, one choice at a time: each iteration is one
/// choice, on the next of a fixed set of positions where a colour had a real choice of tokens
/// (two moves or more), drawn from whole matches in which every seat played the strong computer.
/// The columns are the spread of those times over the set, its 99th percentile among them.
/// </summary>
[Config(typeof(OneChoiceAnIteration))]
public class StrongComputerBenchmarks
{
    /// <summary>Positions in the set, each measured once a run.</summary>
    public const int Choices = 1000;

    /// <summary>Choices made before the measured ones, on positions of their own.</summary>
    private const int Warmups = 50;

    private StrongComputer strong = null!;
    private MatchPosition[] positions = [];
    private int next;

    [Params("c1-1", "c1-3")]
    public string Mode { get; set; } = "c1-1";

    [Params(DiceRules.Designed, DiceRules.Fair)]
    public DiceRules Dice { get; set; }

    [GlobalSetup]
    public void Collect()
    {
        positions = ChoicesOf(Mode, Dice, Warmups + Choices);
        next = -1;
        strong = new StrongComputer(Dice);
    }

    [IterationSetup]
    public void NextPosition() => next = (next + 1) % positions.Length;

    [Benchmark]
    public int Choose() => strong.Choose(positions[next]);

    /// <summary>
    /// The positions at which the colour to move had two or more different moves, from seeded
    /// matches of the mode in which every seat chose as the strong computer does, looking one roll
    /// ahead so the set is quick to make (the choices measured look as deep as the budget allows).
    /// </summary>
    internal static MatchPosition[] ChoicesOf(string mode, DiceRules dice, int count)
    {
        var found = new List<MatchPosition>(count);
        var quick = new StrongComputer(dice, maxDepth: 1);
        for (var seed = 1; found.Count < count; seed++)
        {
            var position = MatchMode.Find(mode)!.StartPosition();
            var random = new ResettableRandom();
            random.Reset(seed);
            while (!position.IsOver && found.Count < count)
            {
                var roll = position.Roll(MatchDice.Draw(position, dice, random));
                if (roll.Dropped)
                {
                    continue;
                }

                var token = quick.Choose(position);
                if (quick.LastVisited > 0)
                {
                    found.Add(position);
                }

                position.Move(token);
            }
        }

        return [.. found];
    }

    /// <summary>One choice an iteration, every iteration kept (the slow ones are the point), and the 99th percentile shown.</summary>
    private sealed class OneChoiceAnIteration : ManualConfig
    {
        public OneChoiceAnIteration()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1)
                .WithWarmupCount(Warmups)
                .WithIterationCount(Choices)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Median, StatisticColumn.P90, StatisticColumn.P95, new PercentileColumn(99), StatisticColumn.Max);
        }
    }

    /// <summary>A percentile of the iterations' times that the standard columns leave out.</summary>
    private sealed class PercentileColumn(int percentile) : IColumn
    {
        public string Id => $"P{percentile}";

        public string ColumnName => $"P{percentile}";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Statistics;

        public int PriorityInCategory => percentile;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Time;

        public string Legend => $"The {percentile}th percentile of the iterations' times";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            if (statistics is null)
            {
                return "-";
            }

            var nanoseconds = statistics.Percentiles.Percentile(percentile);
            return (nanoseconds / 1e6).ToString("0.000", CultureInfo.InvariantCulture) + " ms";
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
