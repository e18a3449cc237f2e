using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ludo.Server.Tests.Cluster;

/// <summary>
/// A real node of the game server, <c>src/Ludo.Server</c> as built, in a process of its own: bound
/// to the loopback on ports of its own, its log kept line by line for the test to read.
/// </summary>
public sealed partial class NodeProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    private NodeProcess(string name, Process process)
    {
        Name = name;
        this.process = process;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }

    /// <summary>The UDP port its players connect to, once it has said so.</summary>
    public int Port { get; private set; }

    public int Pid => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public IEnumerable<string> Lines => lines;

    /// <summary>The built server, beside the tests' own build (the same configuration).</summary>
    public static string Program
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            var configuration = here.Parent?.Name ?? "Debug";
            var root = here;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Ludo.sln")))
            {
                root = root.Parent;
            }

            return Path.Combine(root?.FullName ?? throw new InvalidOperationException("the repository's root is not above the tests"), "src", "Ludo.Server", "bin", configuration, "net10.0", "Ludo.Server.dll");
        }
    }

    /// <summary>Starts a node with these options after its ports' (the command line's, as "--redis", "HOST:PORT"...).</summary>
    public static NodeProcess Start(string name, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_GCHeapCount"] = "2";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        // Every player of the tests comes from 127.0.0.1: the limits for one address are lifted.
        start.Environment["LUDO_SERVER_Ludo__ConnectionsPerAddress"] = "10000";
        start.Environment["LUDO_SERVER_Ludo__RoomsPerAddress"] = "10000";
        foreach (var argument in new[] { "exec", Program, "--port", "0", "--bind", "127.0.0.1", "--silo-port", TestNode.FreeTcpPort().ToString(CultureInfo.InvariantCulture), "--advertise", "127.0.0.1" }.Concat(options))
        {
            start.ArgumentList.Add(argument);
        }

        return new NodeProcess(name, Process.Start(start) ?? throw new InvalidOperationException("the node did not start"));
    }

    /// <summary>Waits until the node listens for players (it has joined its cluster by then).</summary>
    public async Task Started()
    {
        await Until(() => Port > 0 || process.HasExited, $"{Name} to listen for players");
        Assert.False(process.HasExited, $"{Name} ended as it started: {Log()}");
    }

    /// <summary>Whether a line of its log matches.</summary>
    public bool Said(string pattern) => lines.Any(line => Regex.IsMatch(line, pattern));

    /// <summary>Kills it at once (SIGKILL), as a machine lost or a crash would.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit(10_000);
    }

    /// <summary>Asks it to stop (SIGTERM), as an operator or an orchestrator does.</summary>
    public void Terminate()
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", Pid.ToString(CultureInfo.InvariantCulture) } });
        kill?.WaitForExit(10_000);
    }

    public async Task Exited(int seconds = 60)
    {
        await Until(() => process.HasExited, $"{Name} to end", seconds);
    }

    /// <summary>Its log, for a failure's message.</summary>
    public string Log(int last = 40) => $"{Name}'s last lines:\n" + string.Join('\n', lines.TakeLast(last));

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(10_000);
        }

        process.Dispose();
    }

    /// <summary>Waits for a condition that only a hang would keep from holding.</summary>
    public static async Task Until(Func<bool> done, string what, int seconds = 60)
    {
        var started = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(started.Elapsed < TimeSpan.FromSeconds(seconds), $"waited {seconds} s for {what}");
            await Task.Delay(20);
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        lines.Enqueue(line);
        if (Port == 0 && Listening().Match(line) is { Success: true } listening)
        {
            Port = int.Parse(listening.Groups[1].Value, CultureInfo.InvariantCulture);
        }
    }

    [GeneratedRegex(@"listening for players on [^ ]+:(\d+) ")]
    private static partial Regex Listening();
}
