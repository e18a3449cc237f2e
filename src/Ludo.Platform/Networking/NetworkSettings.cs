namespace Ludo.Platform.Networking;

/// <summary>
/// Settings of the network layer. The connection key is not a password: it tells our own game's
/// peers from anything else that happens to knock on the port, and a new protocol changes it. An
/// environment variable may override it, so that differently built peers can be kept apart.
/// </summary>
public static class NetworkSettings
{
    /// <summary>The environment variable that overrides <see cref="DefaultConnectionKey"/>.</summary>
    public const string ConnectionKeyVariable = "LUDO_NET_KEY";

    /// <summary>The key this build's peers present when they connect.</summary>
    public const string DefaultConnectionKey = "ludo-net-1";

    /// <summary>
    /// The port every server of this game also listens on for requests from devices looking for
    /// servers on the local network, shared between the servers of one machine; their answers name
    /// the port each plays on, so a server is found on whatever port it was started.
    /// </summary>
    public const int DiscoveryPort = 7770;

    /// <summary>The key to present and to require: the environment's, or this build's.</summary>
    public static string ConnectionKey =>
        Environment.GetEnvironmentVariable(ConnectionKeyVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : DefaultConnectionKey;
}
