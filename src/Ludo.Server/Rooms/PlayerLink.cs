namespace Ludo.Server.Rooms;

/// <summary>One player's connection as a room knows it: the node it ends at and that node's number for it.</summary>
[GenerateSerializer, Immutable]
public sealed class PlayerLink
{
    /// <summary>The node's links, to which the room sends what is for this player.</summary>
    [Id(0)]
    public required IPlayerLinks Node { get; init; }

    /// <summary>The node's name, unique for each run of a node.</summary>
    [Id(1)]
    public required string NodeId { get; init; }

    /// <summary>The node's number for the connection.</summary>
    [Id(2)]
    public required long Connection { get; init; }

    /// <summary>The player's address, as the node saw it (for limits and the log; never a secret).</summary>
    [Id(3)]
    public required string Address { get; init; }
}
