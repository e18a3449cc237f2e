using Ludo.Platform.Logging;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Networking;

/// <summary>
/// The networked components a manager knows by object id: on the server, those it has registered
/// (player objects and objects registered by the game); on a client, the components of its own
/// player object as the server numbered them. Requests name their target by these ids.
/// </summary>
internal sealed class NetworkObjects(Log log)
{
    private readonly Dictionary<uint, NetworkBehaviour> objects = [];
    private uint nextNetId = 1;

    /// <summary>
    /// Gives ids to the networked components in <paramref name="root"/> and below that have none,
    /// and <paramref name="owner"/>, if given, becomes their owner. Answers the ids of all of them,
    /// in scene order; beyond what one message can carry, the rest are left out with a log line.
    /// </summary>
    public IReadOnlyList<uint> Register(SceneObject root, NetworkConnection? owner, NetworkManager manager)
    {
        var behaviours = root.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
        if (behaviours.Count > MessageFormat.MaxSpawnedComponents)
        {
            log.Error($"{root} has {behaviours.Count} networked components; at most {MessageFormat.MaxSpawnedComponents} are registered");
            behaviours = behaviours[..MessageFormat.MaxSpawnedComponents];
        }

        var ids = new List<uint>(behaviours.Count);
        foreach (var b in behaviours)
        {
            if (b.NetId == 0)
            {
                b.NetId = nextNetId++;
            }

            b.Manager = manager;
            objects[b.NetId] = b;
            if (owner is not null)
            {
                b.Owner = owner;
                b.IsOwned = owner.IsLocal;
            }

            ids.Add(b.NetId);
        }

        return ids;
    }

    /// <summary>Whether an id is taken here already.</summary>
    public bool IsKnown(uint id) => objects.ContainsKey(id);

    /// <summary>The component of an id, unless it is unknown or its object has been destroyed.</summary>
    public NetworkBehaviour? Find(uint id) => objects.TryGetValue(id, out var b) && !b.Object.IsDestroyed ? b : null;

    /// <summary>
    /// On a client: numbers the networked components of its copy of its player object with the
    /// server's ids, in scene order, and marks them as owned here. Answers how many components the
    /// copy has; when that differs from the ids, nothing is numbered.
    /// </summary>
    public int Adopt(SceneObject player, uint[] ids, NetworkManager manager)
    {
        var behaviours = player.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
        if (behaviours.Count != ids.Length)
        {
            return behaviours.Count;
        }

        for (var i = 0; i < ids.Length; i++)
        {
            behaviours[i].NetId = ids[i];
            behaviours[i].Manager = manager;
            behaviours[i].IsOwned = true;
            objects[ids[i]] = behaviours[i];
        }

        return behaviours.Count;
    }

    /// <summary>Forgets the objects a connection that has gone owned; they stay in the scene, owned by nobody.</summary>
    public void ForgetOwnedBy(NetworkConnection connection)
    {
        foreach (var (id, b) in objects.Where(o => ReferenceEquals(o.Value.Owner, connection)).ToArray())
        {
            objects.Remove(id);
            b.Owner = null;
        }
    }

    /// <summary>Forgets every object, as when the server or the client stops.</summary>
    public void ForgetAll()
    {
        foreach (var b in objects.Values)
        {
            b.Owner = null;
            b.IsOwned = false;
        }

        objects.Clear();
    }
}
