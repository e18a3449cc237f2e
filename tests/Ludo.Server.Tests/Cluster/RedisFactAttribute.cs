namespace Ludo.Server.Tests.Cluster;

/// <summary>A test of a cluster of real nodes: skipped, with why, where the system's <c>redis-server</c> is not installed.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Program is null)
        {
            Skip = "no redis-server on this machine: install the system package redis-server to run the cluster's tests";
        }
    }
}
