namespace Ludo.Platform.Randomness;

/// <summary>A source of uniform draws; injected so that a seed replays a game exactly.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).
    /// An empty range answers <paramref name="minInclusive"/>.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform float between the two bounds (either order; equal bounds answer that value).</summary>
    float Range(float min, float max);
}
