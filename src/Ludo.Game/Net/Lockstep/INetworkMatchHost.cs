using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Lockstep;

/// <summary>What the server's relay needs of the device it runs on.</summary>
public interface INetworkMatchHost
{
    /// <summary>The server's own match.</summary>
    GameManager? Manager { get; }

    /// <summary>The number of the last input the server's own match has applied.</summary>
    uint AppliedSeq { get; }

    /// <summary>The device's real-time clock, in seconds.</summary>
    double Now { get; }

    /// <summary>Sends a message to one connection.</summary>
    void Send(NetworkConnection connection, byte[] message);

    /// <summary>Closes a client's connection.</summary>
    void Disconnect(NetworkConnection connection);
}
