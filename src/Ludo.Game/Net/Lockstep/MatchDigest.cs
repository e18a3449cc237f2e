namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// A fingerprint of what a match is at one moment: every token's square, whose turn it is, the six
/// count and the finished colours. Two devices that applied the same inputs answer the same value.
/// </summary>
public static class MatchDigest
{
    public static ulong Of(GameManager gm) => MatchPosition.Of(gm, 0).Digest();
}
