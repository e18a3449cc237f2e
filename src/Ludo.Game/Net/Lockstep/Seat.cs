using System.Security.Cryptography;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// One seat on the server: the connection that holds it now (null while its player is away), its
/// name and its colour. The secret that takes the seat back is kept only as its hash: the seat's
/// player is told the secret once, and nothing here can tell it again.
/// </summary>
public sealed class Seat(NetworkConnection? connection, string name, int colour, byte[] secretHash)
{
    public NetworkConnection? Connection { get; set; } = connection;

    public string Name { get; } = name;

    public int Colour { get; } = colour;

    /// <summary>The SHA-256 hash of what the seat's player must show to take it back after losing the connection.</summary>
    public byte[] SecretHash { get; } = secretHash;

    /// <summary>The computer plays this seat: nobody holds it or comes back to it.</summary>
    public bool Computer { get; init; }

    /// <summary>Whether <paramref name="shown"/> is this seat's secret: its hash compared in constant time.</summary>
    public bool Opens(ReadOnlySpan<byte> shown) => !Computer && CryptographicOperations.FixedTimeEquals(SecretHash, HashOf(shown));

    /// <summary>The player has left for good: the colour is out of the match.</summary>
    public bool Left { get; set; }

    /// <summary>How many turns in a row the turn clock has played for this seat; the player's own roll or move starts the count again.</summary>
    public int ClockTurns { get; set; }

    /// <summary>When the player went away, in real seconds, while they may still come back.</summary>
    public double? AwaySince { get; set; }

    /// <summary>The hash a seat keeps of its secret.</summary>
    public static byte[] HashOf(ReadOnlySpan<byte> secret) => SHA256.HashData(secret);
}
