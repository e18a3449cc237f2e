namespace Ludo.Platform.Randomness;

/// <summary>The one source of randomness the game draws from; injected so a seed replays a match exactly.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).
    /// An empty range answers <paramref name="minInclusive"/>.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform float between the two bounds (either order; equal bounds answer that value).</summary>
    float Range(float min, float max);
}
