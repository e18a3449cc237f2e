using System.CommandLine;
using Ludo.Server.Hosting;
using Microsoft.Extensions.Hosting;

namespace Ludo.Server;

/// <summary>The game server: one node of rooms, on its own with the embedded defaults or one of a cluster.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var settings = new Option<FileInfo?>("--settings") { Description = "A JSON settings file (its options under \"Ludo\")" };
        var port = new Option<int?>("--port") { Description = "The UDP port players connect to (7700)" };
        var bind = new Option<string?>("--bind") { Description = "The address the players' port is bound to (0.0.0.0)" };
        var maxRooms = new Option<int?>("--max-rooms") { Description = "The most rooms this node holds" };
        var report = new Option<double?>("--report-seconds") { Description = "How often the node logs its rooms, players and inputs (60)" };
        var redis = new Option<string?>("--redis") { Description = "The Redis server of a cluster (host:port); none: one node with rooms in memory" };
        var siloPort = new Option<int?>("--silo-port") { Description = "The port nodes of a cluster speak to each other on (11111)" };
        var root = new RootCommand("The Ludo game server: rooms, room codes and quick matches for the game's online play.")
        {
            settings, port, bind, maxRooms, report, redis, siloPort,
        };
        root.SetAction(async (parsed, cancel) =>
        {
            var overrides = new Dictionary<string, string?>();
            void Put<T>(Option<T> option, string key)
            {
                if (parsed.GetValue(option) is { } value)
                {
                    overrides[$"{ServerOptions.Section}:{key}"] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
                }
            }

            Put(port, nameof(ServerOptions.Port));
            Put(bind, nameof(ServerOptions.Bind));
            Put(maxRooms, nameof(ServerOptions.MaxRooms));
            Put(report, nameof(ServerOptions.ReportSeconds));
            Put(redis, $"{nameof(ServerOptions.Cluster)}:{nameof(ClusterOptions.Redis)}");
            Put(siloPort, $"{nameof(ServerOptions.Cluster)}:{nameof(ClusterOptions.SiloPort)}");
            try
            {
                using var host = ServerHost.Build(parsed.GetValue(settings)?.FullName, overrides);
                await host.RunAsync(cancel).ConfigureAwait(false);
                return 0;
            }
            catch (InvalidOperationException e)
            {
                await Console.Error.WriteLineAsync($"ludo-server: {e.Message}").ConfigureAwait(false);
                return 2;
            }
        });
        return await root.Parse(args).InvokeAsync().ConfigureAwait(false);
    }
}
