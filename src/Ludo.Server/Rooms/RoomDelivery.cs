namespace Ludo.Server.Rooms;

/// <summary>
/// A room's messages for the players on one node. Calls between nodes are not kept in order, so a
/// room numbers what it sends each node: the node passes deliveries on in the order of
/// <see cref="Sequence"/> within one <see cref="Epoch"/> (one life of the room on one node), and
/// drops what a room's earlier life sends once a later one has spoken.
/// </summary>
[GenerateSerializer, Immutable]
public sealed class RoomDelivery
{
    /// <summary>The room's key.</summary>
    [Id(0)]
    public required string Room { get; init; }

    /// <summary>When this life of the room began (milliseconds of the Unix clock): a later life has a larger epoch, and starts its numbering again.</summary>
    [Id(1)]
    public required long Epoch { get; init; }

    /// <summary>1 for the room's first delivery to this node in this epoch, then one more each time.</summary>
    [Id(2)]
    public required long Sequence { get; init; }

    [Id(3)]
    public required RoomMessage[] Messages { get; init; }

    /// <summary>The node and the moment (its own clock's timestamp) a request that caused an input here reached a node; empty when none did.</summary>
    [Id(4)]
    public string CausedAt { get; init; } = string.Empty;

    [Id(5)]
    public long ArrivedAt { get; init; }
}

/// <summary>One message for one player's connection; <see cref="Close"/> ends the connection after the message.</summary>
[GenerateSerializer, Immutable]
public sealed class RoomMessage
{
    [Id(0)]
    public required long Connection { get; init; }

    [Id(1)]
    public required byte[] Body { get; init; }

    [Id(2)]
    public bool Close { get; init; }

    /// <summary>The number of the input the message carries (the time it took is the relay time); 0 for any other message.</summary>
    [Id(3)]
    public uint Input { get; init; }
}
