namespace Ludo.Server.Rooms;

/// <summary>The players waiting for a quick match of one size (the grain's key, 2 or 4), first come first served.</summary>
public interface IQuickMatchGrain : IGrainWithIntegerKey
{
    /// <summary>The code of the room the next player takes a seat in: the one filling now, or a new one the player opens.</summary>
    Task<QuickSeat> Seat();
}

/// <summary>Where a quick match seats a player: the room's code, and whether the player opens it.</summary>
[GenerateSerializer, Immutable]
public sealed record QuickSeat([property: Id(0)] string Code, [property: Id(1)] bool Opens);
