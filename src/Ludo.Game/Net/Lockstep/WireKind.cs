namespace Ludo.Game.Net.Lockstep;

/// <summary>The first byte of every message of a networked match.</summary>
public enum WireKind : byte
{
    /// <summary>Client to server: the protocol version, the player's name, the last input applied and the seat's secret (zeros for none).</summary>
    Hello = 1,

    /// <summary>Client to server: please roll this colour's die (no face: the server draws it).</summary>
    RollRequest = 2,

    /// <summary>Client to server: please move this token of this colour.</summary>
    TapRequest = 3,

    /// <summary>Client to server: the digest of this device's match after the input it applied last.</summary>
    Digest = 4,

    /// <summary>Client to a game server, before the hello: which room to play in (create one, join one by its code, or a quick match).</summary>
    Room = 10,

    /// <summary>Client to a game server: the player who may start the room's match starts it (with computers in the seats left empty, in a quick match).</summary>
    StartRequest = 11,

    /// <summary>Server to client: the seats, and the colour the receiver holds.</summary>
    Seats = 20,

    /// <summary>Server to client: a numbered input to apply.</summary>
    Input = 21,

    /// <summary>Server to client: this device's board disagreed with the host's after an input; the host's position follows.</summary>
    OutOfStep = 22,

    /// <summary>Server to client: the server will not seat this client (and whether the seat its secret opened is gone), and why.</summary>
    Refused = 23,

    /// <summary>Server to client: the secret that takes this device's seat back after a lost connection.</summary>
    Welcome = 24,

    /// <summary>Server to client: the host's position, to lay the board out from (a device out of step, or one coming back).</summary>
    Position = 25,

    /// <summary>Server to client: something happened to a seat that every player is told of.</summary>
    SeatNews = 26,

    /// <summary>Game server to client: the room this device is in: its code, whether this device may start its match, and from when.</summary>
    RoomEntered = 30,

    /// <summary>Game server to client: a word for every player before the server closes the connection (it is shutting down); the device keeps its seat and dials again.</summary>
    ServerNotice = 31,
}
