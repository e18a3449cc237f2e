/*
 * Pins the text that SimulationSummary.Share gives for a count out of a total: the percentage,
 * then its 95 % interval, to one decimal.
 */
using Ludo.Game.Simulation;

namespace Ludo.Game.Tests.Simulation;

[Collection(NothingShared.Name)]
public class SimulationSummaryTests
{
    /// <summary>
    /// For 0 of 10 the upper end is z² / (n + z²) = 3.84 / 13.84, or 27.8 %.
    /// </summary>
    [Theory]
    [InlineData(7294, 10000, "72.9 %, 95 % interval 72.1–73.8 %")]
    [InlineData(5035, 10000, "50.4 %, 95 % interval 49.4–51.3 %")]
    [InlineData(0, 10, "0.0 %, 95 % interval 0.0–27.8 %")]          // Wilson's interval stays within 0 to 100 % at the ends
    [InlineData(10, 10, "100.0 %, 95 % interval 72.2–100.0 %")]
    [InlineData(3, 0, "")]
    public void AShareOfWinsComesWithItsNinetyFivePercentInterval(long count, long of, string said) =>
        Assert.Equal(said, SimulationSummary.Share(count, of));
}
