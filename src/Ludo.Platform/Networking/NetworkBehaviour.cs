using LiteNetLib.Utils;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Networking;

/// <summary>
/// A component of a networked object: it carries the object id that both ends use for it and can
/// send client-to-server requests.
/// Things to know:
/// <list type="bullet">
/// <item>The id is given when the server makes the object a connection's player object (or
/// registers it with <see cref="NetworkManager.RegisterObject"/>); on the client, when its copy is
/// spawned. Until then <see cref="NetId"/> is 0 and requests cannot be sent.</item>
/// <item><see cref="Owner"/> (on the server) is the connection whose player object this is;
/// <see cref="IsOwned"/> (on a client) tells that this client's player object holds it.</item>
/// <item>Requests run on the server only; see <see cref="OnRequestRefusedOnClient"/>.</item>
/// </list>
/// </summary>
public abstract class NetworkBehaviour : Component
{
    /// <summary>The object id, the same on the server and on the clients; 0 while unregistered.</summary>
    public uint NetId { get; internal set; }

    /// <summary>The network manager this component is registered with, if any.</summary>
    public NetworkManager? Manager { get; internal set; }

    /// <summary>On the server: the connection that owns this object, if any.</summary>
    public NetworkConnection? Owner { get; internal set; }

    /// <summary>On a client: true when this client owns the object (it is, or is part of, its player object).</summary>
    public bool IsOwned { get; internal set; }

    /// <summary>True when a server runs on this device.</summary>
    public bool IsServer => Manager?.IsServerActive ?? false;

    /// <summary>
    /// Sends the request <paramref name="requestName"/> for this object to the server, with the
    /// bytes of <paramref name="arguments"/> (a writer from <see cref="WriterPool"/>; the caller
    /// returns it). With <paramref name="requiresOwner"/> on, a client that does not own the object
    /// does not send it. Answers whether it was sent; a refusal is logged.
    /// </summary>
    public bool SendRequest(string requestName, NetDataWriter arguments, byte channel = 0, bool requiresOwner = true)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var manager = Manager ?? Scene.FindFirst<NetworkManager>(includeInactive: true);
        if (manager is null)
        {
            Log.Error($"request {requestName} for {this} not sent: there is no network manager");
            return false;
        }

        return manager.SendRequest(this, requestName, arguments, channel, requiresOwner);
    }

    /// <summary>
    /// Runs when a request for this object is handled on a device where no server is active: the
    /// request's body does not run. By default it logs the error "Command NAME called on client.".
    /// </summary>
    protected internal virtual void OnRequestRefusedOnClient(string requestName) => Log.Error($"Command {requestName} called on client.");
}
