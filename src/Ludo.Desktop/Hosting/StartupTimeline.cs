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
/// </summary>
internal sealed class StartupTimeline
{
    private readonly List<(string Step, double Ms)> steps = [];
    private readonly List<(string Step, double Ms)> aside = [];
    private readonly long begun;
    private readonly double begunMs;
    private static readonly List<(string Step, double Ms)> Early = [];

    /// <summary>When the process began; read once, the first time a step is noted.</summary>
    private static readonly DateTime Launched = LaunchTime();

    public StartupTimeline()
    {
        begun = Stopwatch.GetTimestamp();
        begunMs = (DateTime.UtcNow - Launched).TotalMilliseconds;
        lock (Early)
        {
            steps.AddRange(Early);
            steps.Add((Early.Count == 0 ? "runtime" : "the log", begunMs));
        }
    }

    /// <summary>Notes a step that ended before the host began (the runtime, the command line); a step noted again keeps its latest time.</summary>
    public static void Before(string step)
    {
        var ms = (DateTime.UtcNow - Launched).TotalMilliseconds;
        lock (Early)
        {
            Early.RemoveAll(e => e.Step == step);
            Early.Add((step, ms));
        }
    }

    private static DateTime LaunchTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.StartTime.ToUniversalTime();
    }

    /// <summary>Milliseconds from launch until now.</summary>
    public double Now => begunMs + Stopwatch.GetElapsedTime(begun).TotalMilliseconds;

    /// <summary>Notes that <paramref name="step"/> has just ended, on the main thread or on another.</summary>
    public void Mark(string step, bool onMainThread = true)
    {
        lock (steps)
        {
            (onMainThread ? steps : aside).Add((step, Now));
        }
    }

    /// <summary>"the first frame is on the screen N ms after launch (runtime 45, window 110 ... ms; pictures ready at 300 ms)".</summary>
    public string Summary()
    {
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"the first frame is on the screen {Now:F0} ms after launch (");
        lock (steps)
        {
            var previous = 0.0;
            for (var i = 0; i < steps.Count; i++)
            {
                var (step, ms) = steps[i];
                text.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : string.Empty)}{step} {ms - previous:F0}");
                previous = ms;
            }

            text.Append(" ms");
            for (var i = 0; i < aside.Count; i++)
            {
                text.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "; ")}{aside[i].Step} at {aside[i].Ms:F0} ms");
            }
        }

        return text.Append(')').ToString();
    }
}
