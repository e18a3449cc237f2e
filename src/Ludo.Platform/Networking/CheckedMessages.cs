using System.Numerics;
using Ludo.Platform.Logging;

namespace Ludo.Platform.Networking;

/// <summary>A player object as the server announces it: where it stands, what to build it from (empty: the player template) and its components' ids.</summary>
internal readonly record struct SpawnPlayerMessage(Vector3 Position, string Resource, uint[] Ids);

/// <summary>
/// The checked reading of every message that arrives, the same at both ends: its length, its type
/// against the types this end takes, and each type's body. A message that fails a check is logged
/// and dropped, never thrown. A flood of them is logged at a bounded rate: the first of each second
/// from a sender, then how many more were dropped.
/// </summary>
internal sealed class CheckedMessages(Log log, Func<double> realSeconds)
{
    private readonly LogThrottle drops = new();

    /// <summary>
    /// Opens a message from <paramref name="from"/>: answers its type and the reader after it, or
    /// false (and a log line) when its length is bad or this end does not take its type.
    /// </summary>
    public bool TryOpen(ReadOnlySpan<byte> data, string from, ReadOnlySpan<MessageType> accepted, out MessageType type, out ByteReader body)
    {
        type = default;
        body = default;
        if (data.Length is 0 or > MessageFormat.MaxMessageBytes)
        {
            Dropped(from, $"dropped a message of {data.Length} bytes from {from}: bad length");
            return false;
        }

        body = new ByteReader(data);
        body.Byte(out var raw);
        type = (MessageType)raw;
        if (!accepted.Contains(type))
        {
            Dropped(from, $"dropped a message from {from}: unknown message type {raw}");
            return false;
        }

        return true;
    }

    /// <summary>The request for a player object has no body.</summary>
    public bool TryReadAddPlayer(ref ByteReader body, string from)
    {
        if (body.Remaining == 0)
        {
            return true;
        }

        Dropped(from, $"dropped a request for a player object from {from}: bad length");
        return false;
    }

    /// <summary>A request: the object id, the request's name and its arguments, and nothing after them.</summary>
    public bool TryReadRequest(ref ByteReader body, string from, out uint netId, out string name, out byte[] arguments)
    {
        name = string.Empty;
        arguments = [];
        netId = 0;
        if (!body.U32(out netId) || !body.Text(out name, MessageFormat.MaxNameBytes) || name.Length == 0 || !body.U16(out var length)
            || !body.Bytes(length, out arguments) || !body.AtEnd)
        {
            Dropped(from, $"dropped a request from {from}: malformed");
            return false;
        }

        return true;
    }

    /// <summary>A player object from the server: its position, a resource name or none, and as many distinct non-zero ids as it says.</summary>
    public bool TryReadSpawnPlayer(ref ByteReader body, string from, out SpawnPlayerMessage message)
    {
        message = default;
        if (!body.Vector(out var position) || body.AtEnd)
        {
            Dropped(from, $"dropped a player object from {from}: malformed");
            return false;
        }

        // An empty name stands for the player template; anything else is a resource's name.
        if (!body.Text(out var resource, MessageFormat.MaxNameBytes))
        {
            Dropped(from, $"dropped a player object from {from}: malformed name");
            return false;
        }

        if (!body.Byte(out var count) || count > MessageFormat.MaxSpawnedComponents || body.Remaining != count * 4)
        {
            Dropped(from, $"dropped a player object from {from}: malformed");
            return false;
        }

        var ids = new uint[count];
        for (var i = 0; i < count; i++)
        {
            body.U32(out ids[i]);
            if (ids[i] == 0 || Array.IndexOf(ids, ids[i], 0, i) >= 0)
            {
                Dropped(from, $"dropped a player object from {from}: object id {ids[i]} is not new");
                return false;
            }
        }

        message = new SpawnPlayerMessage(position, resource, ids);
        return true;
    }

    /// <summary>Logs a dropped message at a bounded rate per sender.</summary>
    public void Dropped(string from, string line)
    {
        if (drops.Admit(from, realSeconds(), out var held))
        {
            if (held > 0)
            {
                log.Error($"dropped {held} more messages from {from} in the last second");
            }

            log.Error(line);
        }
    }

    /// <summary>Reports the drops held back in windows that have passed.</summary>
    public void Flush() => drops.Flush(realSeconds(), (from, count) => log.Error($"dropped {count} more messages from {from} in the last second"));
}
