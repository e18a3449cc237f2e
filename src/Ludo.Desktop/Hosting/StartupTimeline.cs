using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Where the start went: the time from launch to each step of opening the game, kept as the steps
/// happen and logged as one line once the first frame is up, so a slow start can be read in any
/// player's log. The first steps are the runtime itself (launch until the program's first line) and
/// the command line, noted with <see cref="Before"/> before the host begins. Steps of the
/// main thread are given as their own share; work on other threads as the moment it was done.
/// Steps are noted as the stopwatch's timestamps; the moment of the launch itself is looked up only
/// for the summary, so the start does not wait for the look (the process's records and the time zone).
/// </summary>
internal sealed class StartupTimeline
{
    private readonly List<Step> steps = [];
    private readonly List<Step> aside = [];
    private static readonly List<Step> Early = [];

    /// <summary>The first note's timestamp and the clock's time at it, which tie the timestamps to the launch.</summary>
    private static readonly (long At, DateTime Utc) Anchor = (Stopwatch.GetTimestamp(), DateTime.UtcNow);

    public StartupTimeline()
    {
        var at = Stopwatch.GetTimestamp();
        lock (Early)
        {
            steps.AddRange(Early);
            steps.Add(new(Early.Count == 0 ? "runtime" : "the log", at));
        }
    }

    /// <summary>Notes a step that ended before the host began (the runtime, the command line); a step noted again keeps its latest time.</summary>
    public static void Before(string step)
    {
        var at = Math.Max(Anchor.At, Stopwatch.GetTimestamp());
        lock (Early)
        {
            Early.RemoveAll(e => e.Name == step);
            Early.Add(new(step, at));
        }
    }

    /// <summary>Notes that <paramref name="step"/> has just ended, on the main thread or on another.</summary>
    public void Mark(string step, bool onMainThread = true)
    {
        var at = Stopwatch.GetTimestamp();
        lock (steps)
        {
            (onMainThread ? steps : aside).Add(new(step, at));
        }
    }

    /// <summary>"the first frame is on the screen N ms after launch (runtime 45, window 110 ... ms; pictures ready at 300 ms)".</summary>
    public string Summary()
    {
        var now = Stopwatch.GetTimestamp();
        var launched = LaunchTime();
        double Ms(long at) => (Anchor.Utc - launched).TotalMilliseconds + Stopwatch.GetElapsedTime(Anchor.At, at).TotalMilliseconds;
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"the first frame is on the screen {Ms(now):F0} ms after launch (");
        lock (steps)
        {
            var previous = 0.0;
            for (var i = 0; i < steps.Count; i++)
            {
                var (step, at) = steps[i];
                var ms = Ms(at);
                text.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : string.Empty)}{step} {ms - previous:F0}");
                previous = ms;
            }

            text.Append(" ms");
            for (var i = 0; i < aside.Count; i++)
            {
                text.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "; ")}{aside[i].Name} at {Ms(aside[i].At):F0} ms");
            }
        }

        return text.Append(')').ToString();
    }

    /// <summary>A step and its timestamp; a class, so that the lists of them use the runtime's precompiled code.</summary>
    private sealed record Step(string Name, long At);

    private static DateTime LaunchTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.StartTime.ToUniversalTime();
    }
}
