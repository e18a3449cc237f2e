namespace Ludo.Game.Simulation;

/// <summary>
/// The running totals of a simulation: what the summary prints, added up match by match so that a
/// run of any length holds only these numbers (and the first few stuck matches) in memory.
/// </summary>
public sealed class SimulationSummary
{
    /// <summary>How many stuck matches are kept by name; the rest are only counted.</summary>
    public const int StuckKept = 20;

    private readonly List<MatchResult> stuck = [];
    private readonly List<ModePlayed> modes = [];

    public long Matches { get; private set; }

    public long Ended { get; private set; }

    /// <summary>Per seat: how often it finished first.</summary>
    public long[] Firsts { get; } = new long[4];

    /// <summary>Per seat: how often it finished at all.</summary>
    public long[] Finishes { get; } = new long[4];

    /// <summary>Per seat: in how many matches its base took part.</summary>
    public long[] InPlay { get; } = new long[4];

    /// <summary>Per seat: in how many of those a person played it.</summary>
    public long[] ByPeople { get; } = new long[4];

    /// <summary>The modes played, in the order they first came, each with its count and the seats of its first match.</summary>
    public IReadOnlyList<ModePlayed> Modes => modes;

    public long Rolls { get; private set; }

    public long Captures { get; private set; }

    public double GameSeconds { get; private set; }

    public double LongestGameSeconds { get; private set; }

    public double CpuMilliseconds { get; private set; }

    /// <summary>The first <see cref="StuckKept"/> matches that did not end.</summary>
    public IReadOnlyList<MatchResult> Stuck => stuck;

    public long StuckCount => Matches - Ended;

    public void Add(MatchResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Matches++;
        if (result.Ended)
        {
            Ended++;
        }
        else if (stuck.Count < StuckKept)
        {
            stuck.Add(result);
        }

        if (result.Winners.Count > 0)
        {
            Firsts[result.Winners[0]]++;
        }

        foreach (var w in result.Winners)
        {
            Finishes[w]++;
        }

        foreach (var seat in result.Seats)
        {
            InPlay[seat]++;
        }

        foreach (var seat in result.People)
        {
            ByPeople[seat]++;
        }

        var at = modes.FindIndex(m => m.Name == result.Mode);
        if (at < 0)
        {
            modes.Add(new ModePlayed(result.Mode, 1, result.Seats, result.People));
        }
        else
        {
            modes[at] = modes[at] with { Matches = modes[at].Matches + 1 };
        }

        Rolls += result.Rolls;
        Captures += result.Captures;
        GameSeconds += result.GameSeconds;
        LongestGameSeconds = Math.Max(LongestGameSeconds, result.GameSeconds);
        CpuMilliseconds += result.CpuMilliseconds;
    }

    /// <summary>
    /// A share of matches with its 95 % confidence interval (Wilson's, which stays within 0 to 100 %
    /// for a share near either end): "72.9 %, 95 % interval 72.1–73.8 %"; empty for no matches.
    /// </summary>
    public static string Share(long count, long of)
    {
        if (of <= 0)
        {
            return string.Empty;
        }

        const double z = 1.959964;
        var (p, n) = ((double)count / of, (double)of);
        var middle = (p + (z * z / (2 * n))) / (1 + (z * z / n));
        var half = z * Math.Sqrt((p * (1 - p) / n) + (z * z / (4 * n * n))) / (1 + (z * z / n));
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{100 * p:0.0} %, 95 % interval {100 * (middle - half):0.0}–{100 * (middle + half):0.0} %");
    }
}
