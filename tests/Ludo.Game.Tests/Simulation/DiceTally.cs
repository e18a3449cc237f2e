using Ludo.Game.Match;

namespace Ludo.Game.Tests.Simulation;

/// <summary>
/// Counts the faces each die of a record showed, apart for the rolls the third-six rule forced, and
/// tells which counts stray more than five standard deviations from the chances of the dice rules:
/// a fair die 1/6 a face; the game's own dice weighted (a person's, green's and yellow's computer
/// die 3, 3, 7, 7, 10, 18 in 48; red's computer die five or six; blue's six); a forced roll 1/5 over 1–5.
/// </summary>
public sealed class DiceTally
{
    /// <summary>Fewer rolls than this of one die are not judged: too few to tell a rule apart.</summary>
    public const int MinimumRolls = 300;

    private static readonly double[] Fair = [1 / 6.0, 1 / 6.0, 1 / 6.0, 1 / 6.0, 1 / 6.0, 1 / 6.0];
    private static readonly double[] Weighted = [3 / 48.0, 3 / 48.0, 7 / 48.0, 7 / 48.0, 10 / 48.0, 18 / 48.0];
    private static readonly double[] FiveOrSix = [0, 0, 0, 0, 0.5, 0.5];
    private static readonly double[] AlwaysSix = [0, 0, 0, 0, 0, 1];
    private static readonly double[] Forced = [0.2, 0.2, 0.2, 0.2, 0.2, 0];

    private readonly Dictionary<string, (double[] Chances, long[] Counts)> dice = new(StringComparer.Ordinal);

    /// <summary>Counts one roll of a die of <paramref name="rules"/> ("designed" or "fair").</summary>
    public void Add(string rules, int colour, bool byComputer, bool forced, int face)
    {
        var (name, chances) = forced
            ? ($"{rules} dice, rolls with a six ruled out", Forced)
            : byComputer
                ? ($"{rules} dice, {Colours.Names[colour]}'s computer die", rules == "fair" ? Fair : colour switch
                {
                    Colours.Red => FiveOrSix,
                    Colours.Blue => AlwaysSix,
                    _ => Weighted,
                })
                : ($"{rules} dice, {Colours.Names[colour]}'s player die", rules == "fair" ? Fair : Weighted);
        if (!dice.TryGetValue(name, out var entry))
        {
            entry = (chances, new long[6]);
            dice[name] = entry;
        }

        if (face is >= 1 and <= 6)
        {
            entry.Counts[face - 1]++;
        }
    }

    /// <summary>The counts by die, for a report.</summary>
    public IReadOnlyDictionary<string, long[]> Counts => dice.ToDictionary(d => d.Key, d => d.Value.Counts);

    /// <summary>What strays: one line for each face of a die with enough rolls that lies outside five standard deviations.</summary>
    public IEnumerable<string> Strays()
    {
        foreach (var (name, (chances, counts)) in dice.OrderBy(d => d.Key, StringComparer.Ordinal))
        {
            var n = counts.Sum();
            if (n < MinimumRolls)
            {
                continue;
            }

            for (var face = 0; face < 6; face++)
            {
                var mean = n * chances[face];
                var sd = Math.Sqrt(n * chances[face] * (1 - chances[face]));
                if (Math.Abs(counts[face] - mean) > (5 * sd) + 1e-9)
                {
                    yield return $"{name}: face {face + 1} came {counts[face]} times in {n} rolls; the rules give {mean:0.0} ± {5 * sd:0.0}";
                }
            }
        }
    }
}
