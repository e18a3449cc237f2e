namespace Ludo.Platform.Networking;

/// <summary>Why a connection ended, in the engine's own words whatever the transport under it.</summary>
public enum ConnectionEnd
{
    /// <summary>The other end closed it: the server stopped or sent this client away, or the client left.</summary>
    ClosedByOtherEnd,

    /// <summary>Nothing came from the other end for too long: it vanished, or the network between went.</summary>
    TimedOut,

    /// <summary>This end closed it.</summary>
    ClosedHere,

    /// <summary>The server turned the connection away as it asked to come in (a wrong key, or no room).</summary>
    TurnedAway,

    /// <summary>Nobody answered the connection's attempts to come in.</summary>
    NoAnswer,

    /// <summary>The network would not carry it (a host or network that cannot be reached, a socket error).</summary>
    NetworkFailed,
}
