using System.Security.Cryptography;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// The server's table of who holds which colour. Colours are given in the order of joining:
/// yellow first (the host), then green, so that two players sit opposite, then red and blue.
/// A seat keeps its name and colour while its player is away, so that the player can come back to it.
/// </summary>
public sealed class SeatTable
{
    /// <summary>The most characters of a name that are kept.</summary>
    public const int MaxNameLength = 20;

    /// <summary>The colours in the order they are given.</summary>
    public static readonly int[] SeatOrder = [Colours.Yellow, Colours.Green, Colours.Red, Colours.Blue];

    private readonly List<Seat> seats = [];

    public IReadOnlyList<Seat> Seats => seats;

    public bool IsFull => seats.Count >= SeatOrder.Length;

    /// <summary>The seat a connection holds now, or null.</summary>
    public Seat? Of(NetworkConnection connection) => seats.FirstOrDefault(s => ReferenceEquals(s.Connection, connection));

    /// <summary>The seat of a colour, or null.</summary>
    public Seat? OfColour(int colour) => seats.FirstOrDefault(s => s.Colour == colour);

    /// <summary>The name a computer's seat is shown under.</summary>
    public const string ComputerName = "Computer";

    /// <summary>
    /// Seats a connection at the next free colour under a cleaned, unique form of the name it asked
    /// for; <paramref name="secret"/> is the seat's secret, for its player's device alone.
    /// </summary>
    public Seat Add(NetworkConnection connection, string askedName, out byte[] secret)
    {
        secret = RandomNumberGenerator.GetBytes(Wire.SecretBytes);
        var seat = new Seat(connection, UniqueName(Clean(askedName, $"Player {seats.Count + 1}")), SeatOrder[seats.Count], Seat.HashOf(secret));
        seats.Add(seat);
        return seat;
    }

    /// <summary>Gives the next free colour to the computer.</summary>
    public Seat AddComputer()
    {
        var seat = new Seat(null, UniqueName(ComputerName), SeatOrder[seats.Count], []) { Computer = true };
        seats.Add(seat);
        return seat;
    }

    /// <summary>Puts back a seat as it was kept (a room brought back from its store): its player is away until they show the secret.</summary>
    public Seat Restore(string name, int colour, byte[] secretHash, bool computer, bool left)
    {
        var seat = new Seat(null, name, colour, secretHash) { Computer = computer, Left = left };
        seats.Add(seat);
        return seat;
    }

    /// <summary>Takes a seat away for good (a player who left the lobby before the match began); the later seats keep their colours.</summary>
    public void Remove(Seat seat) => seats.Remove(seat);

    public IReadOnlyList<SeatInfo> Infos() => [.. seats.Select(s => new SeatInfo(s.Colour, s.Name))];

    /// <summary>
    /// A name as others may see it: cleaned as all text from another device is (see
    /// <see cref="PeerText"/>), at most <see cref="MaxNameLength"/> characters; an empty result
    /// becomes <paramref name="fallback"/>.
    /// </summary>
    public static string Clean(string? name, string fallback)
    {
        var cleaned = PeerText.Clean(name, MaxNameLength);
        return cleaned.Length == 0 ? fallback : cleaned;
    }

    private string UniqueName(string name)
    {
        var candidate = name;
        for (var n = 2; seats.Any(s => string.Equals(s.Name, candidate, StringComparison.OrdinalIgnoreCase)); n++)
        {
            var suffix = $" ({n})";
            var room = Math.Max(1, MaxNameLength - suffix.Length);
            candidate = (name.Length > room ? name[..room] : name) + suffix;
        }

        return candidate;
    }
}
