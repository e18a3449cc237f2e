using System.Diagnostics.CodeAnalysis;

namespace Ludo.Platform.Randomness;

/// <summary>A seedable uniform source. Two instances with the same seed give the same draws.</summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "the engine's random source is the one place that wraps System.Random")]
public sealed class SeededRandom : IRandomSource
{
    private readonly System.Random inner;

    public SeededRandom(int seed) => inner = new System.Random(seed);

    /// <summary>A source seeded from the operating system, for play outside tests and simulations.</summary>
    public static SeededRandom Unseeded() => new(System.Random.Shared.Next());

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : inner.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + ((max - min) * (float)inner.NextDouble());
}
