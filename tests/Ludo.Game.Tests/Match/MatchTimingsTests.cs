/*
 * Compares the game's wait times with those the match record checker holds for itself. The two
 * sets are separate constants, so changing a wait in one place alone fails here.
 */
using Ludo.Game.Match;

using Ludo.Game.Tests.Simulation;

namespace Ludo.Game.Tests.Match;

[Collection(NothingShared.Name)]
public sealed class MatchTimingsTests
{
    public static TheoryData<string, double, double> Waits => new()
    {
        { "roll", MatchTimings.RollSeconds, MatchLogChecker.RollSeconds },
        { "dispatch", MatchTimings.DispatchSeconds, MatchLogChecker.DispatchSeconds },
        { "computer's choice", MatchTimings.ChoiceDelaySeconds, MatchLogChecker.ChoiceDelaySeconds },
        { "step", MatchTimings.StepSeconds, MatchLogChecker.StepSeconds },
        { "walk back step", MatchTimings.WalkBackStepSeconds, MatchLogChecker.WalkBackStepSeconds },
    };

    /// <summary>
    /// The values are compared exactly, with no tolerance, and the message names the wait that
    /// differs and both lengths.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void TheMatchRecordCheckerExpectsTheWaitsTheGameMakes(string wait, double game, double checker) =>
        Assert.True(game == checker, $"the {wait} lasts {game} s in the game but {checker} s in the checker");
}
