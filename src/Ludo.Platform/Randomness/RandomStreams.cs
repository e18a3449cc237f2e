namespace Ludo.Platform.Randomness;

/// <summary>
/// One seed, two streams: the match's stream (the dice) and a stream for every draw that is not the
/// match's (which advertisement to show, where a firework bursts). Keeping them apart means a change
/// to a cosmetic choice never moves a roll of a seeded match.
/// </summary>
public sealed class RandomStreams
{
    public RandomStreams(IRandomSource match, IRandomSource cosmetic)
    {
        Match = match;
        Cosmetic = cosmetic;
    }

    /// <summary>The dice's draws, and nothing else.</summary>
    public IRandomSource Match { get; }

    /// <summary>Draws that decide nothing about the match.</summary>
    public IRandomSource Cosmetic { get; }

    /// <summary>Both streams from one seed; the match's stream is the seed's own.</summary>
    public static RandomStreams Seeded(int seed) => new(new SeededRandom(seed), new SeededRandom(CosmeticSeed(seed)));

    /// <summary>Both streams from one seed chosen by the operating system, for play outside tests and simulations.</summary>
    public static RandomStreams Unseeded() => Seeded(SeededRandom.Unseeded().Range(int.MinValue, int.MaxValue));

    // A fixed mix (not string or HashCode hashing, which change between runs) so the two streams of
    // one seed never run in step.
    private static int CosmeticSeed(int seed) => unchecked((int)(((uint)seed * 0x9E3779B1u) ^ 0x85EBCA6Bu));
}
