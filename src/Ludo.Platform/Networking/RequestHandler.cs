using LiteNetLib.Utils;

namespace Ludo.Platform.Networking;

/// <summary>
/// Runs a client-to-server request on the server, on the engine thread: <paramref name="target"/>
/// is the networked component the request is for, <paramref name="arguments"/> reads the request's
/// argument bytes, and <paramref name="sender"/> is the connection that sent it.
/// </summary>
public delegate void RequestHandler(NetworkBehaviour target, NetDataReader arguments, NetworkConnection sender);
