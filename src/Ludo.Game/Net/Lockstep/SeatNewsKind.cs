namespace Ludo.Game.Net.Lockstep;

/// <summary>What happened to a seat, as the host tells every device.</summary>
public enum SeatNewsKind : byte
{
    /// <summary>A player took the seat in the lobby.</summary>
    Joined = 1,

    /// <summary>The seat's player lost the connection; the seat is kept for the seconds given.</summary>
    Dropped = 2,

    /// <summary>The seat's player is back.</summary>
    Returned = 3,

    /// <summary>The seat is given up: its player stayed away too long, or let the clock play three turns in a row.</summary>
    GivenUp = 4,
}
