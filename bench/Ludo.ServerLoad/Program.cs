/*
 * Turns the command line into one load run and its exit code. Main declares the options with their
 * defaults, and the root command's action checks the node's path and the player count before
 * anything is started. The checked values go into a LoadOptions, and LoadRun does the rest. The
 * exit code is 2 for a value refused here; otherwise the run gives 0 when every room began and its
 * players agree, or 1.
 */
using System.CommandLine;

namespace Ludo.ServerLoad;

/// <summary>
/// The load rig of the game server: rooms of players with no window against a node started as a
/// program of its own on this machine. Build the node first:
/// <c>dotnet build src/Ludo.Server -c Release</c>, then
/// <c>dotnet run --project bench/Ludo.ServerLoad -c Release -- --rooms 1000</c>.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var here = AppContext.BaseDirectory;
        // Five steps up from bench/Ludo.ServerLoad/bin/Release/net10.0 reach the repository's
        // root, so the default holds only while the rig runs from its own build folder.
        var defaultNode = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", "..", "src", "Ludo.Server", "bin", "Release", "net10.0", "Ludo.Server.dll"));
        var node = new Option<FileInfo>("--node") { Description = "The node's built program (Ludo.Server.dll)", DefaultValueFactory = _ => new FileInfo(defaultNode) };
        // The log is opened afresh by each run, so the same path loses the previous run's output.
        var log = new Option<FileInfo>("--node-log") { Description = "Where the node's output is kept", DefaultValueFactory = _ => new FileInfo(Path.Combine(Path.GetTempPath(), "ludo-server-load-node.log")) };
        var rooms = new Option<int>("--rooms") { Description = "How many rooms", DefaultValueFactory = _ => 1000 };
        var players = new Option<int>("--players") { Description = "Players in a room (2 to 4)", DefaultValueFactory = _ => 4 };
        var think = new Option<int>("--think") { Description = "Milliseconds a player looks at a new point of the match before it acts (a person's pace, a board's roll and walk)", DefaultValueFactory = _ => 600 };
        var warmup = new Option<int>("--warmup") { Description = "Seconds of play before the measurement", DefaultValueFactory = _ => 30 };
        var seconds = new Option<int>("--seconds") { Description = "Seconds measured", DefaultValueFactory = _ => 60 };
        // A third of the processors leaves room for the node on the same machine: 12 give 4
        // threads, 4 give 2 by the floor.
        var threads = new Option<int>("--threads") { Description = "Threads that drive the players", DefaultValueFactory = _ => Math.Max(2, Environment.ProcessorCount / 3) };
        var root = new RootCommand("Plays rooms of headless players against a node of the game server and measures it.")
        {
            node, log, rooms, players, think, warmup, seconds, threads,
        };
        root.SetAction(async (parsed, _) =>
        {
            var assembly = parsed.GetValue(node)!;
            // Checked first because the process started is dotnet itself: a missing assembly would
            // otherwise show only as a node that never reports its port, after a 90 s wait.
            if (!assembly.Exists)
            {
                await Console.Error.WriteLineAsync($"server-load: no node at {assembly.FullName}: build it with 'dotnet build src/Ludo.Server -c Release', or name it with --node").ConfigureAwait(false);
                return 2;
            }

            var count = parsed.GetValue(players);
            if (count is < 2 or > 4)
            {
                await Console.Error.WriteLineAsync("server-load: a room has 2 to 4 players").ConfigureAwait(false);
                return 2;
            }

            // At least one thread, since with none no room would be driven. TickMilliseconds keeps
            // its default of 10.
            var options = new LoadOptions(assembly.FullName, parsed.GetValue(log)!.FullName, parsed.GetValue(rooms), count, parsed.GetValue(think),
                parsed.GetValue(warmup), parsed.GetValue(seconds), Math.Max(1, parsed.GetValue(threads)));
            return await new LoadRun(options).Run().ConfigureAwait(false);
        });
        return await root.Parse(args).InvokeAsync().ConfigureAwait(false);
    }
}
