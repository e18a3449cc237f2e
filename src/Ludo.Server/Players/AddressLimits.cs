using System.Net;
using Ludo.Server.Hosting;

namespace Ludo.Server.Players;

/// <summary>
/// What one address may do on this node: how many connections it holds at once, how many rooms it
/// opens in ten minutes and how many wrong codes it tries in a minute. Thread-safe.
/// </summary>
internal sealed class AddressLimits(ServerOptions options, TimeProvider time)
{
    private static readonly TimeSpan RoomWindow = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan CodeWindow = TimeSpan.FromMinutes(1);

    private readonly Lock gate = new();
    private readonly Dictionary<IPAddress, Entry> entries = [];

    /// <summary>Counts a new connection from the address; false (and nothing counted) when it holds as many as it may.</summary>
    public bool TryConnect(IPAddress address)
    {
        lock (gate)
        {
            var entry = Of(address);
            if (entry.Connections >= options.ConnectionsPerAddress)
            {
                return false;
            }

            entry.Connections++;
            return true;
        }
    }

    public void Disconnected(IPAddress address)
    {
        lock (gate)
        {
            if (entries.TryGetValue(address, out var entry))
            {
                entry.Connections--;
                Forget(address, entry);
            }
        }
    }

    /// <summary>Counts a room the address opens; false when it has opened as many as it may in the last ten minutes.</summary>
    public bool TryOpenRoom(IPAddress address) => TryCount(address, e => e.Rooms, RoomWindow, options.RoomsPerAddress, count: true);

    /// <summary>Whether the address may try a code now: false once it has given too many wrong ones in the last minute.</summary>
    public bool MayTryCode(IPAddress address) => TryCount(address, e => e.WrongCodes, CodeWindow, options.WrongCodesPerMinute, count: false);

    /// <summary>Counts a wrong code from the address.</summary>
    public void WrongCode(IPAddress address) => TryCount(address, e => e.WrongCodes, CodeWindow, int.MaxValue, count: true);

    private bool TryCount(IPAddress address, Func<Entry, Queue<long>> times, TimeSpan window, int most, bool count)
    {
        lock (gate)
        {
            var entry = Of(address);
            var kept = times(entry);
            var now = time.GetTimestamp();
            while (kept.TryPeek(out var at) && time.GetElapsedTime(at, now) >= window)
            {
                kept.Dequeue();
            }

            if (kept.Count >= most)
            {
                return false;
            }

            if (count)
            {
                kept.Enqueue(now);
            }

            return true;
        }
    }

    private Entry Of(IPAddress address)
    {
        if (!entries.TryGetValue(address, out var entry))
        {
            entries[address] = entry = new Entry();
        }

        return entry;
    }

    private void Forget(IPAddress address, Entry entry)
    {
        if (entry.Connections <= 0 && entry.Rooms.Count == 0 && entry.WrongCodes.Count == 0)
        {
            entries.Remove(address);
        }
    }

    private sealed class Entry
    {
        public int Connections { get; set; }

        public Queue<long> Rooms { get; } = new();

        public Queue<long> WrongCodes { get; } = new();
    }
}
