using System.Net;

namespace Ludo.Platform.Networking;

/// <summary>A server that answered a discovery request: where it is and what it says of itself.</summary>
public readonly record struct FoundHost(IPEndPoint EndPoint, string Info);
