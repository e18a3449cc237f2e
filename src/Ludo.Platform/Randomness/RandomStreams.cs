namespace Ludo.Platform.Randomness;

/// <summary>
/// One seed, two streams: the play stream, for the draws that decide how a game goes, and the
/// cosmetic stream, for draws that only change what is shown (which advertisement, where an effect
/// appears). Keeping them apart means a change to a cosmetic choice never moves a seeded game's
/// draws of play.
/// </summary>
public sealed class RandomStreams
{
    public RandomStreams(IRandomSource play, IRandomSource cosmetic)
    {
        Play = play;
        Cosmetic = cosmetic;
    }

    /// <summary>The draws that decide how a game goes, and nothing else.</summary>
    public IRandomSource Play { get; }

    /// <summary>Draws that only change what is shown.</summary>
    public IRandomSource Cosmetic { get; }

    /// <summary>Both streams from one seed; the play stream is the seed's own.</summary>
    public static RandomStreams Seeded(int seed) => new(new SeededRandom(seed), new SeededRandom(CosmeticSeed(seed)));

    /// <summary>Both streams from one seed chosen by the operating system, for play outside tests and simulations.</summary>
    public static RandomStreams Unseeded() => Seeded(SeededRandom.Unseeded().Range(int.MinValue, int.MaxValue));

    // A fixed mix (not string or HashCode hashing, which change between runs) so the two streams of
    // one seed never run in step.
    private static int CosmeticSeed(int seed) => unchecked((int)(((uint)seed * 0x9E3779B1u) ^ 0x85EBCA6Bu));
}
