using Ludo.Server.Rooms;

namespace Ludo.Server.Players;

/// <summary>
/// Puts one room's deliveries to this node back in the order the room sent them: each is passed on
/// once every one numbered before it in the same epoch has been. A later epoch (the room brought
/// back to life) starts the count again; an earlier one is over. Thread-safe.
/// </summary>
internal sealed class RoomOrder
{
    /// <summary>How many deliveries may wait for a missing one; past that, the missing one is taken as lost.</summary>
    private const int MaxHeld = 64;

    private readonly Lock gate = new();
    private readonly SortedDictionary<long, RoomDelivery> held = [];
    private long epoch = -1;
    private long next = 1;

    /// <summary>The deliveries that may be passed on now, in order, after <paramref name="delivery"/> arrived.</summary>
    public List<RoomDelivery> Take(RoomDelivery delivery)
    {
        lock (gate)
        {
            if (delivery.Epoch < epoch)
            {
                // A room's earlier life, still speaking after the one that took over from it.
                return [];
            }

            if (delivery.Epoch > epoch)
            {
                (epoch, next) = (delivery.Epoch, 1);
                held.Clear();
            }

            var ready = new List<RoomDelivery>();
            if (delivery.Sequence < next)
            {
                return ready;
            }

            held[delivery.Sequence] = delivery;
            if (held.Count > MaxHeld)
            {
                next = held.Keys.First();
            }

            while (held.Remove(next, out var due))
            {
                ready.Add(due);
                next++;
            }

            return ready;
        }
    }
}
