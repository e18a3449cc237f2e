using LiteNetLib.Utils;

namespace Ludo.Platform.Networking;

/// <summary>
/// Acts on what arrives at a network manager, once <see cref="CheckedMessages"/> has checked it:
/// a request for a player object, a request for a networked object, a game message, and on a
/// client the player object the server made for it. Things to know: a message of a type the
/// receiving side does not take, or one that breaks any limit, is logged and dropped; nothing from
/// the network reaches the game loop as an exception.
/// </summary>
internal sealed class MessageRouter(NetworkManager manager)
{
    /// <summary>The types a server takes from its clients, and a client from its server.</summary>
    private static readonly MessageType[] ToServer = [MessageType.AddPlayer, MessageType.Request, MessageType.Data];
    private static readonly MessageType[] ToClient = [MessageType.SpawnPlayer, MessageType.Request, MessageType.DataToClient];

    private CheckedMessages Checks => manager.Checks;

    /// <summary>
    /// Acts on one message: on the server <paramref name="sender"/> is the client it came from; on a
    /// client it is the connection to the server.
    /// </summary>
    public void Handle(NetworkConnection sender, ReadOnlySpan<byte> data, bool toServer)
    {
        var from = toServer ? sender.ToString() : "the server";
        if (!Checks.TryOpen(data, from, toServer ? ToServer : ToClient, out var type, out var body))
        {
            return;
        }

        switch (type)
        {
            case MessageType.AddPlayer:
                if (!Checks.TryReadAddPlayer(ref body, from))
                {
                    return;
                }

                if (sender.PlayerObject is not null)
                {
                    Checks.Dropped(from, $"dropped a request for a player object from {sender}: it has one already");
                    return;
                }

                manager.Guard(nameof(NetworkManager.OnServerAddPlayer), () => manager.OnServerAddPlayer(sender));
                break;
            case MessageType.Request:
                if (Checks.TryReadRequest(ref body, sender.ToString(), out var netId, out var name, out var arguments))
                {
                    ActOnRequest(netId, name, arguments, sender);
                }

                break;
            case MessageType.Data:
                var fromClient = body.Rest.ToArray();
                manager.Guard(nameof(NetworkManager.OnServerData), () => manager.OnServerData(sender, fromClient));
                break;
            case MessageType.DataToClient:
                var fromServer = body.Rest.ToArray();
                manager.Guard(nameof(NetworkManager.OnClientData), () => manager.OnClientData(fromServer));
                break;
            case MessageType.SpawnPlayer:
                if (Checks.TryReadSpawnPlayer(ref body, from, out var spawn))
                {
                    manager.Players.Build(spawn, sender);
                }

                break;
        }
    }

    private void ActOnRequest(uint netId, string name, byte[] arguments, NetworkConnection sender)
    {
        if (manager.Objects.Find(netId) is not { } target)
        {
            Checks.Dropped(sender.ToString(), $"dropped request {name} from {sender}: no object {netId}");
            return;
        }

        Request(target, name, new NetDataReader(arguments), sender);
    }

    /// <summary>
    /// A request for <paramref name="target"/> from <paramref name="sender"/>: on a device with a
    /// server, the registered handler runs; on one without, the target's
    /// <see cref="NetworkBehaviour.OnRequestRefusedOnClient"/> runs instead. An unknown request, or
    /// one from a sender that does not own an object whose request requires it, is logged and dropped.
    /// </summary>
    public void Request(NetworkBehaviour target, string requestName, NetDataReader arguments, NetworkConnection sender)
    {
        var registration = NetworkRequests.Find(target.GetType(), requestName);
        if (registration is null)
        {
            Checks.Dropped(sender.ToString(), $"dropped request {requestName} from {sender}: {target.GetType().Name} has no such request");
            return;
        }

        if (!manager.IsServerActive)
        {
            manager.Guard(nameof(NetworkBehaviour.OnRequestRefusedOnClient), () => target.OnRequestRefusedOnClient(requestName));
            return;
        }

        if (registration.RequiresOwner && !ReferenceEquals(target.Owner, sender))
        {
            Checks.Dropped(sender.ToString(), $"dropped request {requestName} from {sender}: it does not own {target}");
            return;
        }

        manager.Guard($"request {requestName}", () => registration.Handler(target, arguments, sender));
    }
}
