using Ludo.Platform.Networking;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Net.Lockstep;

/// <summary>What the server's relay needs of the device it runs on.</summary>
public interface INetworkMatchHost
{
    /// <summary>The server's own board, when the device shows one; the relay judges without it, and only waits for it to catch up while the host plays.</summary>
    GameManager? Manager { get; }

    /// <summary>The number of the last input the server's own board has applied.</summary>
    uint AppliedSeq { get; }

    /// <summary>The dice the host's matches play (its setting).</summary>
    DiceRules Dice { get; }

    /// <summary>The host's stream of play draws, from which every face is drawn.</summary>
    IRandomSource Random { get; }

    /// <summary>The device's real-time clock, in seconds.</summary>
    double Now { get; }

    /// <summary>Sends a message to one connection.</summary>
    void Send(NetworkConnection connection, byte[] message);

    /// <summary>Closes a client's connection.</summary>
    void Disconnect(NetworkConnection connection);
}
