using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Serialization;
using Orleans.Storage;
using StackExchange.Redis;

namespace Ludo.Server.Hosting;

/// <summary>
/// A node of a cluster: the nodes find each other through Redis (Orleans' Redis clustering) and keep
/// their rooms there (Orleans' Redis grain storage), so that a room whose node is lost comes back on
/// another from what was kept.
/// Things to know:
/// <list type="bullet">
/// <item>A node that has lost its peer is noticed within a few seconds (probes every second, two
/// missed and it is suspected), since its rooms' players wait for it: Orleans' defaults, made for
/// a data centre's batch work, take over half a minute.</item>
/// <item>Redis commands fail at once while Redis is unreachable instead of waiting in a backlog,
/// so a room goes on playing while its store is away and is kept again when the store answers.</item>
/// <item>Rooms are kept with Orleans' own serializer: a room's state holds references to the nodes
/// its players are connected to, which only it can write.</item>
/// </list>
/// </summary>
public static class ClusterSetup
{
    /// <summary>How often a node probes the others, and how long it waits for an answer.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1);

    /// <summary>How long a command to Redis may take before it counts as failed.</summary>
    public static readonly TimeSpan RedisTimeout = TimeSpan.FromSeconds(2);

    public static void Configure(ISiloBuilder silo, ClusterOptions cluster)
    {
        ArgumentNullException.ThrowIfNull(silo);
        ArgumentNullException.ThrowIfNull(cluster);
        silo.Configure<Orleans.Configuration.ClusterOptions>(ids => (ids.ClusterId, ids.ServiceId) = (cluster.ClusterId, cluster.ServiceId));
        if (cluster.Kubernetes)
        {
            // The pod's name, namespace and address, and the cluster's names, come from the pod (see docs/server.md).
            silo.UseKubernetesHosting();
            silo.Configure<EndpointOptions>(endpoints => (endpoints.SiloPort, endpoints.GatewayPort) = (cluster.SiloPort, cluster.GatewayPort));
        }
        else
        {
            silo.Configure<EndpointOptions>(endpoints =>
            {
                endpoints.AdvertisedIPAddress = AdvertisedAddress(cluster.AdvertisedAddress);
                endpoints.SiloPort = cluster.SiloPort;
                endpoints.GatewayPort = cluster.GatewayPort;
            });
        }

        silo.Configure<ClusterMembershipOptions>(membership =>
        {
            membership.ProbeTimeout = ProbeTimeout;
            membership.NumMissedProbesLimit = 2;
            membership.TableRefreshTimeout = TimeSpan.FromSeconds(5);
            membership.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(10);
        });
        silo.UseRedisClustering(redis => redis.ConfigurationOptions = RedisConfiguration(cluster.Redis));
        silo.AddRedisGrainStorage(ServerHost.RoomStorage, storage => storage.Configure<Serializer>((redis, serializer) =>
        {
            redis.ConfigurationOptions = RedisConfiguration(cluster.Redis);
            redis.GrainStorageSerializer = new OrleansGrainStorageSerializer(serializer);
        }));
    }

    /// <summary>The client's configuration for the Redis server named in the settings, made to fail fast while it is away.</summary>
    public static ConfigurationOptions RedisConfiguration(string redis)
    {
        ConfigurationOptions parsed;
        try
        {
            parsed = ConfigurationOptions.Parse(redis.Trim());
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException($"the Redis server in the settings (Ludo:Cluster:Redis) cannot be read: {e.Message}", e);
        }

        if (parsed.EndPoints.Count == 0)
        {
            throw new InvalidOperationException("the Redis server in the settings (Ludo:Cluster:Redis) names no host");
        }

        parsed.AbortOnConnectFail = false;
        parsed.BacklogPolicy = BacklogPolicy.FailFast;
        parsed.ConnectTimeout = (int)RedisTimeout.TotalMilliseconds;
        parsed.SyncTimeout = parsed.AsyncTimeout = (int)RedisTimeout.TotalMilliseconds;
        parsed.ConnectRetry = 1;
        return parsed;
    }

    /// <summary>The Redis server's endpoints, as a log line may show them (never its password).</summary>
    public static string Endpoints(string redis) => string.Join(", ", RedisConfiguration(redis).EndPoints.Select(e => e switch
    {
        DnsEndPoint dns => $"{dns.Host}:{dns.Port}",
        _ => e.ToString(),
    }));

    /// <summary>
    /// Whether the Redis server answers, asked once before the node starts, so that a node that
    /// cannot reach it says so and ends rather than retrying in silence: null when it does, else why not.
    /// </summary>
    public static async Task<string?> Unreachable(string redis, TimeSpan patience)
    {
        var configuration = RedisConfiguration(redis);
        configuration.AbortOnConnectFail = true;
        configuration.ConnectTimeout = (int)patience.TotalMilliseconds;
        try
        {
            await using var connection = await ConnectionMultiplexer.ConnectAsync(configuration).ConfigureAwait(false);
            await connection.GetDatabase().PingAsync().ConfigureAwait(false);
            return null;
        }
        catch (Exception e) when (e is RedisException or SocketException or TimeoutException)
        {
            // The client's own message tells a programmer how to make it retry for ever; the operator needs what failed.
            var cause = e.InnerException is { } inner ? $" ({FirstLine(inner.Message)})" : string.Empty;
            return $"cannot reach the Redis server at {Endpoints(redis)} within {patience.TotalSeconds:0} seconds{cause}";
        }
    }

    private static string FirstLine(string message) => message.Split('\n', 2)[0].Trim();

    /// <summary>The address other nodes reach this one at: the one in the settings, or this machine's first IPv4 address off the loopback.</summary>
    private static IPAddress AdvertisedAddress(string setting)
    {
        if (setting.Trim().Length > 0)
        {
            return IPAddress.TryParse(setting.Trim(), out var given)
                ? given
                : throw new InvalidOperationException($"the advertised address in the settings (Ludo:Cluster:AdvertisedAddress) is not an IP address: {setting}");
        }

        var found = Dns.GetHostAddresses(Dns.GetHostName()).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        return found ?? IPAddress.Loopback;
    }
}
