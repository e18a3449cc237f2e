using Ludo.Game.Net.Lockstep;

namespace Ludo.Server.Rooms;

/// <summary>A room, kept under the hash of its code (<see cref="RoomCodes.Key"/>): its seats, its match and the connections of its players.</summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>
    /// A player's connection enters the room: <see cref="RoomStepKind.Create"/> and
    /// <see cref="RoomStepKind.Quick"/> open it (refused if it is open already), <see cref="RoomStepKind.Join"/>
    /// needs it open. Answers null, the room having sent the player the room's code, or why not.
    /// </summary>
    Task<string?> Enter(PlayerLink link, RoomStepKind kind, int size, string code);

    /// <summary>Seconds from now until the first seat may start the match: 0 at once (a room with a code, or a quick match that has waited).</summary>
    Task<int> StartAfter();

    /// <summary>
    /// A match message from a player in the room; <paramref name="arrivedAt"/> is when it reached its
    /// node, by that node's clock. False when the room does not know the connection (it was brought
    /// back without it): its player must come in again.
    /// </summary>
    Task<bool> Receive(PlayerLink link, byte[] message, long arrivedAt);

    /// <summary>A player's connection has closed.</summary>
    Task Leave(PlayerLink link);

    /// <summary>Keeps a seat of a quick match of <paramref name="size"/> for a player on the way (its opener too); false when the room has no seat to give.</summary>
    Task<bool> Reserve(int size);
}
