/*
 * Turns the command line into configuration overrides, builds the node's host from them and runs
 * it until it stops. The options are declared first, and the root command's action then does the
 * work once parsing has succeeded. Inside the action the order matters: overrides are gathered,
 * the host is built from them, a cluster node's Redis server is checked, and only then does the
 * host run. The action's return value becomes the process's exit code.
 */
using System.CommandLine;
using Ludo.Server.Hosting;
using Microsoft.Extensions.Hosting;

namespace Ludo.Server;

/// <summary>The game server: one node of rooms, on its own with the embedded defaults or one of a cluster.</summary>
public static class Program
{
    /// <summary>The exit code for settings that cannot be used (a port taken, a file that does not read).</summary>
    public const int BadSettings = 2;

    /// <summary>The exit code of a node of a cluster whose Redis server does not answer at the start.</summary>
    public const int RedisUnreachable = 3;

    /// <summary>How long a node of a cluster waits for its Redis server to answer at the start.</summary>
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(5);

    public static async Task<int> Main(string[] args)
    {
        var settings = new Option<FileInfo?>("--settings") { Description = "A JSON settings file (its options under \"Ludo\")" };
        var port = new Option<int?>("--port") { Description = "The UDP port players connect to (7700)" };
        var bind = new Option<string?>("--bind") { Description = "The address the players' port is bound to (0.0.0.0)" };
        var maxRooms = new Option<int?>("--max-rooms") { Description = "The most rooms this node holds" };
        var report = new Option<double?>("--report-seconds") { Description = "How often the node logs its rooms, players and inputs (60)" };
        var redis = new Option<string?>("--redis") { Description = "The Redis server of a cluster (host:port); none: one node with rooms in memory" };
        var siloPort = new Option<int?>("--silo-port") { Description = "The port nodes of a cluster speak to each other on (11111)" };
        var advertise = new Option<string?>("--advertise") { Description = "The address the other nodes of a cluster reach this one at (this machine's first)" };
        var root = new RootCommand("The Ludo game server: rooms, room codes and quick matches for the game's online play.")
        {
            settings, port, bind, maxRooms, report, redis, siloPort, advertise,
        };
        root.SetAction(async (parsed, cancel) =>
        {
            var overrides = new Dictionary<string, string?>();
            void Put<T>(Option<T> option, string key)
            {
                // An option not given reads as null, which is why the value types are declared
                // nullable: its key then stays out of the dictionary instead of carrying a zero.
                if (parsed.GetValue(option) is { } value)
                {
                    // The invariant culture keeps the decimal point: 0.5 for the report interval
                    // is written "0.5" even where the machine's culture would write "0,5".
                    overrides[$"{ServerOptions.Section}:{key}"] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
                }
            }

            Put(port, nameof(ServerOptions.Port));
            Put(bind, nameof(ServerOptions.Bind));
            Put(maxRooms, nameof(ServerOptions.MaxRooms));
            Put(report, nameof(ServerOptions.ReportSeconds));
            // Cluster options sit one level deeper, so this key is the section's name followed by
            // ":Cluster:Redis".
            Put(redis, $"{nameof(ServerOptions.Cluster)}:{nameof(ClusterOptions.Redis)}");
            Put(siloPort, $"{nameof(ServerOptions.Cluster)}:{nameof(ClusterOptions.SiloPort)}");
            Put(advertise, $"{nameof(ServerOptions.Cluster)}:{nameof(ClusterOptions.AdvertisedAddress)}");
            try
            {
                // The settings file goes in by its full path, apart from the overrides, or as null
                // when none was named.
                using var host = ServerHost.Build(parsed.GetValue(settings)?.FullName, overrides);
                // A node outside a cluster skips the check, as the && stops before the call. Null
                // from Unreachable means Redis answered; any text is the reason it did not,
                // printed below.
                if (host.Options().Cluster is { InCluster: true } cluster
                    && await ClusterSetup.Unreachable(cluster.Redis, StartPatience).ConfigureAwait(false) is { } why)
                {
                    await Console.Error.WriteLineAsync($"ludo-server: {why}; a node of a cluster needs it to start (or name none for one node on its own)").ConfigureAwait(false);
                    return RedisUnreachable;
                }

                await host.RunAsync(cancel).ConfigureAwait(false);
                return 0;
            }
            catch (InvalidOperationException e)
            {
                // The try spans building, checking and running, so an InvalidOperationException
                // from any of them ends here with BadSettings; other exception types pass through.
                await Console.Error.WriteLineAsync($"ludo-server: {e.Message}").ConfigureAwait(false);
                return BadSettings;
            }
        });
        return await root.Parse(args).InvokeAsync().ConfigureAwait(false);
    }
}
