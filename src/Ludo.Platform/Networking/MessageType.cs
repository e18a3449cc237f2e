namespace Ludo.Platform.Networking;

/// <summary>The first byte of every message this layer sends; anything else is dropped on arrival.</summary>
internal enum MessageType : byte
{
    /// <summary>Client to server: give me my player object. No body.</summary>
    AddPlayer = 1,

    /// <summary>Client to server: a request for a networked object (object id, request name, arguments).</summary>
    Request = 2,

    /// <summary>Client to server: a message of the game's own, passed on as it stands (the game checks its body).</summary>
    Data = 3,

    /// <summary>Server to client: a message of the game's own, passed on as it stands (the game checks its body).</summary>
    DataToClient = 11,

    /// <summary>Server to client: your player object (position, then the object ids of its networked components).</summary>
    SpawnPlayer = 10,
}
