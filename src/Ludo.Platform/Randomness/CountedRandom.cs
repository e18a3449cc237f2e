using System.Diagnostics.CodeAnalysis;

namespace Ludo.Platform.Randomness;

/// <summary>
/// A seeded stream that counts its draws, so that it can be set up again where it stood from the
/// seed and the count alone (a match kept elsewhere and continued).
/// Things to know: every draw takes one sample of the seeded generator, whatever its range, so
/// skipping a count of samples puts the stream exactly where the draws left it.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "an engine random source, as SeededRandom is")]
public sealed class CountedRandom : IRandomSource
{
    private readonly System.Random inner;

    /// <summary>A stream at its start, or at <paramref name="draws"/> draws from it.</summary>
    public CountedRandom(int seed, long draws = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        Seed = seed;
        inner = new System.Random(seed);
        for (var i = 0L; i < draws; i++)
        {
            inner.NextDouble();
        }

        Draws = draws;
    }

    public int Seed { get; }

    /// <summary>How many draws have been made since the seed.</summary>
    public long Draws { get; private set; }

    public int Range(int minInclusive, int maxExclusive)
    {
        Draws++;
        var sample = inner.NextDouble();
        return maxExclusive <= minInclusive ? minInclusive : minInclusive + (int)(sample * ((long)maxExclusive - minInclusive));
    }

    public float Range(float min, float max)
    {
        Draws++;
        return min + ((max - min) * (float)inner.NextDouble());
    }
}
