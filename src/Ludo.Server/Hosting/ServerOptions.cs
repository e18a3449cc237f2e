namespace Ludo.Server.Hosting;

/// <summary>
/// What a node is told, under the section "Ludo" of its settings: the embedded defaults below, then
/// a settings file (<c>--settings</c>), environment variables (<c>LUDO_SERVER_Ludo__Port</c> and the
/// like) and the command line, each over the one before.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>The section of the settings these options are read from.</summary>
    public const string Section = "Ludo";

    /// <summary>The UDP port players connect to.</summary>
    public int Port { get; set; } = 7700;

    /// <summary>The address the players' port is bound to.</summary>
    public string Bind { get; set; } = "0.0.0.0";

    /// <summary>The most rooms this node holds; a new room beyond them is refused with a message.</summary>
    public int MaxRooms { get; set; } = 5000;

    /// <summary>The most connections from one address at once.</summary>
    public int ConnectionsPerAddress { get; set; } = 8;

    /// <summary>The most rooms one address may open in ten minutes.</summary>
    public int RoomsPerAddress { get; set; } = 5;

    /// <summary>The most wrong room codes one address may try in a minute; the rest are refused unread.</summary>
    public int WrongCodesPerMinute { get; set; } = 5;

    /// <summary>How long a room with nobody in it is kept, in minutes.</summary>
    public double EmptyRoomMinutes { get; set; } = 10;

    /// <summary>How long a quick match waits for players before the waiting player may start with computers, in seconds.</summary>
    public int QuickMatchWaitSeconds { get; set; } = 30;

    /// <summary>How long a room's seat waits for a player who lost the connection, in seconds.</summary>
    public double ReturnSeconds { get; set; } = 60;

    /// <summary>How often the node logs its rooms, players and inputs, in seconds.</summary>
    public double ReportSeconds { get; set; } = 60;

    /// <summary>The cluster this node is part of.</summary>
    public ClusterOptions Cluster { get; set; } = new();
}

/// <summary>How a node finds the others and where rooms are kept.</summary>
public sealed class ClusterOptions
{
    /// <summary>
    /// The Redis server the cluster's nodes find each other through and keep rooms in (a
    /// StackExchange.Redis configuration, "host:port" with options after commas, a password among
    /// them); empty: one node on its own, rooms in memory. It may hold a password, so it is never logged.
    /// </summary>
    public string Redis { get; set; } = string.Empty;

    /// <summary>Whether this node is one of a cluster (a Redis server is named).</summary>
    public bool InCluster => Redis.Trim().Length > 0;

    /// <summary>The node runs in a Kubernetes pod: Orleans' Kubernetes hosting takes its names and address from the pod.</summary>
    public bool Kubernetes { get; set; }

    /// <summary>The port nodes speak to each other on.</summary>
    public int SiloPort { get; set; } = 11111;

    /// <summary>The port Orleans clients would use; 0 for none.</summary>
    public int GatewayPort { get; set; }

    /// <summary>The address other nodes reach this one at; empty: the loopback for a node on its own, else this machine's first address.</summary>
    public string AdvertisedAddress { get; set; } = string.Empty;

    /// <summary>The name shared by the nodes of one cluster.</summary>
    public string ClusterId { get; set; } = "ludo";

    /// <summary>The name of the service, the same for every cluster that shares its stored rooms.</summary>
    public string ServiceId { get; set; } = "ludo";
}
