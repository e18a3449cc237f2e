using Orleans.Concurrency;

namespace Ludo.Server.Rooms;

/// <summary>
/// A node's end of its players' connections, as the rooms see it: a room hands the messages for the
/// players connected to a node to that node's links, wherever the room itself lives.
/// </summary>
public interface IPlayerLinks : IGrainObserver
{
    /// <summary>Messages for players on this node, in the order the room sent them; see <see cref="RoomDelivery.Sequence"/>.</summary>
    [OneWay]
    Task Deliver(RoomDelivery delivery);

    /// <summary>
    /// For a room brought back on another node: for each of <paramref name="connections"/>, the
    /// number of the last input passed to it from <paramref name="room"/>, or -1 when that connection
    /// is no longer in the room on this node (closed, or the node stopping).
    /// </summary>
    Task<long[]> Present(string room, long[] connections);
}
