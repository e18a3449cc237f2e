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

    /// <summary>The face the die of the colour to roll in <paramref name="position"/> shows next, drawn from the host's stream.</summary>
    int DrawFace(in MatchPosition position);

    /// <summary>Sends a message to one connection.</summary>
    void Send(NetworkConnection connection, byte[] message);

    /// <summary>Closes a client's connection.</summary>
    void Disconnect(NetworkConnection connection);
}
