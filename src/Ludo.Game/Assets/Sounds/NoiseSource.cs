namespace Ludo.Game.Assets.Sounds;

/// <summary>
/// A tiny xorshift generator for the synthesised sounds. Each clip seeds its own with a fixed value,
/// so every start-up produces exactly the same samples and the clips can be compared in tests.
/// </summary>
internal sealed class NoiseSource
{
    private uint state;

    public NoiseSource(uint seed)
    {
        // Xorshift never leaves zero, so zero is swapped for an arbitrary odd constant.
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public uint NextUInt()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>A value in [0, 1).</summary>
    public double NextUnit() => (NextUInt() >> 8) * (1.0 / 16777216.0);

    /// <summary>A value in [-1, 1): white noise.</summary>
    public double NextSigned() => (NextUnit() * 2.0) - 1.0;

    public double Between(double low, double high) => low + ((high - low) * NextUnit());
}
