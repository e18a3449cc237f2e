using Ludo.Game.Rules;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// A fingerprint of what a match is at one moment: the rules' position of the board (every token's
/// square and the orders the rules keep, whose turn it is, the six count, the colours in play and the
/// finishers). Two devices that applied the same inputs answer the same value, and so does the
/// host's judge, whose position is the reference. Devices of two versions compare these values, so
/// the value a position gives must never change.
/// </summary>
public static class MatchDigest
{
    public static ulong Of(GameManager gm) => Of(gm.Position());

    public static ulong Of(in MatchPosition position) => position.Digest();
}
