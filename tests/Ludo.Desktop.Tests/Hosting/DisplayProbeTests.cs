/*
 * Runs DisplayProbe.Problem through a table of cases, with delegates standing in for the
 * environment, the socket check and the server's answer, so no real display is touched.
 */
using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests.Hosting;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, false, true, true)]
    [InlineData("", "", false, true, true)]
    [InlineData(":99", null, false, true, true)]
    [InlineData(":99", null, true, true, false)]
    [InlineData(":99", null, true, false, true)]
    [InlineData(":0.0", null, true, true, false)]
    [InlineData("remote:10.0", null, false, true, false)]
    [InlineData("remote:10.0", null, false, false, true)]
    [InlineData(null, "wayland-0", false, false, false)]
    [InlineData(":99", "wayland-0", false, false, false)]
    public void AWindowIsAskedForOnlyWhereADisplayCanBeReached(string? display, string? wayland, bool socket, bool serverAnswers, bool refused)
    {
        // Off Linux every row passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // A local display such as :99 needs both socket and answer, remote:10.0 only the answer,
        // and a Wayland name neither.
        var problem = DisplayProbe.Problem(n => env.GetValueOrDefault(n), _ => socket, () => serverAnswers);
        Assert.Equal(refused, problem is not null);
    }
}
