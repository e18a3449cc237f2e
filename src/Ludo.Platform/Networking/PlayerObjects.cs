using Ludo.Platform.Scenes;

namespace Ludo.Platform.Networking;

/// <summary>
/// The player objects of a network manager's connections: given on the server (numbered, owned by
/// their connection and announced to its client), built on a client from what the server announced,
/// and destroyed when their link ends. Things to know: a connection keeps its first player object;
/// a second is refused with a log line, on either end; a client's copy must carry as many networked
/// components as the server's, or it is dropped.
/// </summary>
internal sealed class PlayerObjects(NetworkManager manager)
{
    private CheckedMessages Checks => manager.Checks;

    private NetworkObjects Objects => manager.Objects;

    /// <summary>On the server: makes <paramref name="player"/> the player object of <paramref name="connection"/> and tells its client (see <see cref="NetworkManager.AddPlayerForConnection"/>).</summary>
    public bool Give(NetworkConnection connection, SceneObject player, string? resourceName)
    {
        var log = manager.Log;
        if (!manager.IsServerActive)
        {
            log.Error($"cannot give {connection} a player object: no server is active");
            return false;
        }

        if (connection.PlayerObject is not null)
        {
            // The game's own host start asks this for the local connection by design: it is no fault to act on.
            log.Info($"{connection} already has a player object ({connection.PlayerObject.Name}); {player.Name} is not made its player object");
            return false;
        }

        if (!connection.IsConnected)
        {
            log.Error($"cannot give {connection} a player object: it has disconnected");
            return false;
        }

        var ids = Objects.Register(player, connection, manager);
        connection.PlayerObject = player;
        manager.Sender.SpawnPlayer(connection, player, resourceName, ids);
        return true;
    }

    /// <summary>On a client: builds its copy of the player object the server announced and numbers its components as the server did.</summary>
    public void Build(SpawnPlayerMessage spawn, NetworkConnection connection)
    {
        const string from = "the server";
        if (spawn.Ids.FirstOrDefault(Objects.IsKnown) is var known and not 0)
        {
            Checks.Dropped(from, $"dropped a player object from the server: object id {known} is not new");
            return;
        }

        if (connection.PlayerObject is not null)
        {
            Checks.Dropped(from, "dropped a player object from the server: this client has one already");
            return;
        }

        var scene = manager.Scene;
        SceneObject? player;
        if (spawn.Resource.Length > 0)
        {
            player = scene.Instantiate(spawn.Resource);
        }
        else if (manager.PlayerTemplate is not null)
        {
            player = scene.Instantiate(manager.PlayerTemplate);
        }
        else
        {
            Checks.Dropped(from, "dropped a player object from the server: there is no player template");
            return;
        }

        if (player is null)
        {
            return;
        }

        var components = Objects.Adopt(player, spawn.Ids, manager);
        if (components != spawn.Ids.Length)
        {
            Checks.Dropped(from, $"dropped a player object from the server: it has {spawn.Ids.Length} networked components, this client's copy {components}");
            scene.Destroy(player);
            return;
        }

        player.Position = spawn.Position;
        connection.PlayerObject = player;
        manager.Log.Info($"got the player object {player.Name}");
    }

    /// <summary>On the server: a client has gone; what it owned is forgotten before the manager's hook runs.</summary>
    public void ClientLeft(NetworkConnection connection)
    {
        Objects.ForgetOwnedBy(connection);
        manager.Guard(nameof(NetworkManager.OnServerDisconnect), () => manager.OnServerDisconnect(connection));
    }

    /// <summary>On a client: its link to the server has ended, and what the server gave it goes too unless this device is the server.</summary>
    public void ServerLeft(NetworkConnection connection)
    {
        if (!manager.IsServerActive)
        {
            if (connection.PlayerObject is { IsDestroyed: false } player)
            {
                manager.Scene.Destroy(player);
            }

            Objects.ForgetAll();
        }

        manager.Guard(nameof(NetworkManager.OnClientDisconnect), () => manager.OnClientDisconnect(connection));
    }
}
