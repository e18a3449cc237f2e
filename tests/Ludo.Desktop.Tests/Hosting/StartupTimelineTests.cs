/*
 * Feeds a StartupTimeline by hand and takes its one-line summary apart with a regular expression.
 * Steps on the main thread must carry shares that add up to the total, while a mark from another
 * thread is listed after the semicolon with its moment.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests.Hosting;

public partial class StartupTimelineTests
{
    [Fact]
    public void TheStartUpLineGivesEachMainThreadStepItsShareOfTheTotalAndOtherThreadsTheirMoment()
    {
        // Named twice, yet expected only once among the steps below.
        StartupTimeline.Before("command line");
        StartupTimeline.Before("command line");
        var timeline = new StartupTimeline();
        timeline.Mark("window");
        timeline.Mark("scene built", onMainThread: false);
        timeline.Mark("showing it");

        var line = timeline.Summary();

        var match = Line().Match(line);
        Assert.True(match.Success, line);
        // Step names may contain spaces, so the cut is at the last one: "showing it 12" gives
        // "showing it" and 12.
        var steps = match.Groups["steps"].Value.Split(", ").Select(s => s[..s.LastIndexOf(' ')]).ToList();
        Assert.Equal(["command line", "the log", "window", "showing it"], steps);
        var shares = match.Groups["steps"].Value.Split(", ").Sum(s => int.Parse(s[(s.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture));
        var total = int.Parse(match.Groups["total"].Value, CultureInfo.InvariantCulture);

        // Each share is rounded on its own: they add up to the total give or take one for each.
        Assert.InRange(shares, total - steps.Count, total + steps.Count);
        Assert.Matches("; scene built at [0-9]+ ms\\)$", line);
    }

    [GeneratedRegex("^the first frame is on the screen (?<total>[0-9]+) ms after launch \\((?<steps>[^;]*) ms;")]
    private static partial Regex Line();
}
