namespace Ludo.Server.Monitoring;

/// <summary>The relay times of one report's window; percentiles are taken from the sorted times when the window closes.</summary>
internal sealed class LatencyWindow
{
    /// <summary>The most times a window keeps; beyond them every other one is dropped, so a busy minute costs bounded memory.</summary>
    private const int MaxKept = 1 << 20;

    private readonly Lock gate = new();
    private List<double> times = [];
    private long seen;

    public void Add(double milliseconds)
    {
        lock (gate)
        {
            seen++;
            if (times.Count < MaxKept)
            {
                times.Add(milliseconds);
            }
            else
            {
                times[(int)(seen % MaxKept)] = milliseconds;
            }
        }
    }

    public LatencySummary? Take()
    {
        List<double> taken;
        long count;
        lock (gate)
        {
            (taken, times, count, seen) = (times, [], seen, 0);
        }

        if (taken.Count == 0)
        {
            return null;
        }

        taken.Sort();
        double At(double q) => taken[Math.Min(taken.Count - 1, (int)Math.Ceiling(q * taken.Count) - 1)];
        return new LatencySummary(count, At(0.5), At(0.99), taken[^1]);
    }
}

/// <summary>Relay times over a window: how many, the median, the 99th percentile and the longest, in milliseconds.</summary>
public sealed record LatencySummary(long Count, double Median, double P99, double Max);
