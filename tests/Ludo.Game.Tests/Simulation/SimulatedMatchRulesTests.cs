using Ludo.Game.Simulation;

namespace Ludo.Game.Tests.Simulation;

/// <summary>Whole matches played by the simulator keep every rule the checker knows, in every mode.</summary>
public sealed class SimulatedMatchRulesTests
{
    public static TheoryData<string, DiceRules> Modes()
    {
        var data = new TheoryData<string, DiceRules>();
        foreach (var mode in MatchMode.All)
        {
            data.Add(mode.Name, DiceRules.Designed);
            data.Add(mode.Name, DiceRules.Fair);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void SimulatedMatchesFollowTheRulesAndEnd(string mode, DiceRules dice)
    {
        const int Matches = 3;
        using var events = new System.IO.MemoryStream();
        IReadOnlyList<MatchResult> results;
        using (var simulator = new MatchSimulator(new SimulationOptions(Matches, Seed: 20240611, Mode: mode, Dice: dice)))
        {
            results = [.. simulator.Play(events)];
        }

        var report = MatchLogChecker.Check(events.ToArray());

        Assert.All(results, r => Assert.True(r.Ended, $"match {r.Index} of {mode} did not end"));
        Assert.Equal(Matches, report.Matches);
        Assert.Equal(Matches, report.EndedMatches);
        Assert.True(report.Clean, report.Summary());
    }

    [MatchRecordFact]
    public void TheMatchRecordNamedByTheEnvironmentFollowsTheRules()
    {
        var report = MatchLogChecker.CheckFile(MatchRecordFactAttribute.Path!);

        Assert.True(report.Matches > 0, "the record holds no match");
        Assert.True(report.Clean, report.Summary(50));
    }

    /// <summary>
    /// Matches of seed 777 that stall on a person's roll: the token the player taps stands on the left
    /// spot of a crowded square, and a token of another colour spread out on the neighbouring square
    /// (red's entry square 13 next to square 14, blue's 39 next to 40) covers its centre and is drawn
    /// above it. The tap goes to that token, which cannot take it and hands it on only to tokens of its
    /// own square, so the tap is lost; the simulated player then has nothing left to do.
    /// </summary>
    [Theory]
    [InlineData(191)]
    [InlineData(352)]
    [InlineData(380)]
    [InlineData(830)]
    [InlineData(1065)]
    [InlineData(1801)]
    public void ATokenCoveredByANeighbouringSquaresTokenCanStillBeMoved(int match)
    {
        var mode = MatchMode.All[match % MatchMode.All.Length];
        using var events = new System.IO.MemoryStream();
        MatchResult result;
        using (var simulator = new MatchSimulator(new SimulationOptions(1, Seed: 777)))
        using (var recorder = new MatchRecorder(events))
        {
            result = simulator.PlayOne(match, mode, recorder);
        }

        var report = MatchLogChecker.Check(events.ToArray());

        Assert.True(result.Ended, report.Summary());
        Assert.True(report.Clean, report.Summary());
    }
}
