using Ludo.Game.Rules;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>What the server's relay needs of the device it runs on.</summary>
public interface INetworkMatchHost
{
    /// <summary>The server's own match on a device that hosts one; null on a game server, which shows no board.</summary>
    GameManager? Manager { get; }

    /// <summary>The number of the last input the server's own match has applied (on a game server, the last issued).</summary>
    uint AppliedSeq { get; }

    /// <summary>The device's real-time clock, in seconds.</summary>
    double Now { get; }

    /// <summary>
    /// The face the die of <paramref name="colour"/>, whose roll is due, shows next: on a device that
    /// hosts, drawn by its own board's die (at rest with every input applied when the relay asks); on
    /// a game server, by the match's dice rule for <paramref name="position"/> from the room's stream.
    /// </summary>
    int DrawFace(int colour, in MatchPosition position);

    /// <summary>Sends a message to one connection.</summary>
    void Send(NetworkConnection connection, byte[] message);

    /// <summary>Closes a client's connection.</summary>
    void Disconnect(NetworkConnection connection);
}
