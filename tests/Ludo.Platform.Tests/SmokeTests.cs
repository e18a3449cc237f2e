/*
 * Pins LogLevel to two values, so adding one fails here.
 */
namespace Ludo.Platform.Tests;

public class SmokeTests
{
    [Fact]
    public void LogLevelsAreOrdinaryAndError() => Assert.Equal(2, Enum.GetValues<Ludo.Platform.Logging.LogLevel>().Length);
}
