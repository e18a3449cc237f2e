using Ludo.Server.Monitoring;
using Ludo.Server.Players;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Hosting;

/// <summary>
/// Builds a node: the .NET Generic Host with an Orleans silo (the rooms), the players' UDP port and
/// the minute's report. With no Redis named it is one node on its own: localhost clustering and
/// rooms kept in memory, nothing else to install; with one, a node of a cluster (<see cref="ClusterSetup"/>).
/// </summary>
public static class ServerHost
{
    /// <summary>The grain storage rooms are kept in.</summary>
    public const string RoomStorage = "rooms";

    /// <summary>
    /// A node's host from its settings: the embedded defaults, then <paramref name="settingsFile"/>
    /// (JSON, its options under "Ludo"), the environment (<c>LUDO_SERVER_Ludo__Port</c>...) and <paramref name="overrides"/>
    /// (the command line's, as "Ludo:Port" and the like), each over the one before.
    /// </summary>
    public static IHost Build(string? settingsFile, IReadOnlyDictionary<string, string?> overrides, Action<ILoggingBuilder>? logging = null)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true, ContentRootPath = AppContext.BaseDirectory });
        if (settingsFile is not null)
        {
            builder.Configuration.AddJsonFile(Path.GetFullPath(settingsFile), optional: false, reloadOnChange: false);
        }

        builder.Configuration.AddEnvironmentVariables("LUDO_SERVER_");
        builder.Configuration.AddInMemoryCollection(overrides);
        var options = builder.Configuration.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new ServerOptions();

        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
            console.ColorBehavior = LoggerColorBehavior.Disabled;
        });
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        logging?.Invoke(builder.Logging);

        builder.Services.Configure<ServerOptions>(builder.Configuration.GetSection(ServerOptions.Section));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddMetrics();
        builder.Services.AddSingleton<ServerStats>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(30));

        builder.UseOrleans(silo =>
        {
            if (options.Cluster.InCluster)
            {
                ClusterSetup.Configure(silo, options.Cluster);
            }
            else
            {
                silo.UseLocalhostClustering(options.Cluster.SiloPort, options.Cluster.GatewayPort, serviceId: options.Cluster.ServiceId, clusterId: options.Cluster.ClusterId);
                silo.AddMemoryGrainStorage(RoomStorage);
            }
        });

        // After the silo, so that it stops first: the players are told before the rooms go.
        builder.Services.AddSingleton<PlayerGateway>();
        builder.Services.AddHostedService(services => services.GetRequiredService<PlayerGateway>());
        builder.Services.AddHostedService<StatsReporter>();
        return builder.Build();
    }

    /// <summary>The UDP port a started node's players connect to.</summary>
    public static int PlayerPort(this IHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.GetRequiredService<PlayerGateway>().Port;
    }

    /// <summary>The node's counts.</summary>
    public static ServerStats Stats(this IHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.GetRequiredService<ServerStats>();
    }

    /// <summary>The options the node runs with.</summary>
    public static ServerOptions Options(this IHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.GetRequiredService<IOptions<ServerOptions>>().Value;
    }
}
