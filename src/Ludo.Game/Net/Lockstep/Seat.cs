using System.Security.Cryptography;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>One seat on the server: the connection that holds it now (null while its player is away), its name and its colour.</summary>
public sealed class Seat(NetworkConnection? connection, string name, int colour)
{
    public NetworkConnection? Connection { get; set; } = connection;

    public string Name { get; } = name;

    public int Colour { get; } = colour;

    /// <summary>What the seat's player must show to take it back after losing the connection; only that player's device is told it.</summary>
    public byte[] Secret { get; } = RandomNumberGenerator.GetBytes(Wire.SecretBytes);

    /// <summary>Whether <paramref name="shown"/> is this seat's secret, compared in constant time.</summary>
    public bool Opens(ReadOnlySpan<byte> shown) => CryptographicOperations.FixedTimeEquals(Secret, shown);

    /// <summary>The player has left for good: the colour is out of the match.</summary>
    public bool Left { get; set; }

    /// <summary>How many turns in a row the turn clock has played for this seat; the player's own roll or move starts the count again.</summary>
    public int ClockTurns { get; set; }

    /// <summary>When the player went away, in real seconds, while they may still come back.</summary>
    public double? AwaySince { get; set; }
}
