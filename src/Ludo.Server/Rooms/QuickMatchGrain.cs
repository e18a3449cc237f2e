using Ludo.Game.Net.Lockstep;

namespace Ludo.Server.Rooms;

/// <summary>
/// The quick match of one size: every player is sent to the room that is filling, until that room
/// has no seat left (full, or begun); then the next player opens a new one. One grain for each size
/// in the whole cluster, so players are seated in the order they asked.
/// </summary>
public sealed class QuickMatchGrain(IGrainFactory grains) : Grain, IQuickMatchGrain
{
    private string? filling;

    public async Task<QuickSeat> Seat()
    {
        var size = (int)this.GetPrimaryKeyLong();
        if (filling is { } code && await grains.GetGrain<IRoomGrain>(RoomCodes.Key(code)).Reserve(size))
        {
            return new QuickSeat(code, Opens: false);
        }

        // A fresh code names no room yet: the first reservation is the opener's own.
        filling = RoomCodes.New();
        await grains.GetGrain<IRoomGrain>(RoomCodes.Key(filling)).Reserve(size);
        return new QuickSeat(filling, Opens: true);
    }
}
