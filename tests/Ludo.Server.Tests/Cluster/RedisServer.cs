using System.Diagnostics;
using System.Net.Sockets;

namespace Ludo.Server.Tests.Cluster;

/// <summary>
/// A real <c>redis-server</c> of the test's own: on a free port of the loopback, in a folder of its
/// own, its data written to an append-only file so that, stopped and started again on the same
/// port, it comes back with what it held, as a restarted Redis does.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ludo-redis-").FullName;
    private Process? process;

    private RedisServer(int port) => Port = port;

    /// <summary>The redis-server program on the PATH, or null when there is none.</summary>
    public static string? Program { get; } = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, "redis-server"))
        .FirstOrDefault(File.Exists);

    public int Port { get; }

    /// <summary>The configuration a node is given to reach it.</summary>
    public string Configuration => $"127.0.0.1:{Port}";

    public static async Task<RedisServer> Start()
    {
        var redis = new RedisServer(TestNode.FreeTcpPort());
        await redis.Resume();
        return redis;
    }

    /// <summary>Starts it (again), and waits until it answers.</summary>
    public async Task Resume()
    {
        var start = new ProcessStartInfo(Program ?? throw new InvalidOperationException("no redis-server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        foreach (var argument in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", folder, "--save", string.Empty, "--appendonly", "yes", "--appendfsync", "always", "--protected-mode", "no" })
        {
            start.ArgumentList.Add(argument);
        }

        process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var started = Stopwatch.StartNew();
        while (!await Answers())
        {
            if (started.Elapsed > TimeSpan.FromSeconds(30) || process.HasExited)
            {
                throw new InvalidOperationException($"redis-server did not answer on port {Port}");
            }

            await Task.Delay(50);
        }
    }

    /// <summary>Kills it, as a Redis lost to a crash or a network fault is.</summary>
    public void Stop()
    {
        if (process is { HasExited: false } running)
        {
            running.Kill();
            running.WaitForExit(10_000);
        }

        process?.Dispose();
        process = null;
    }

    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task<bool> Answers()
    {
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync("127.0.0.1", Port);
            var stream = client.GetStream();
            await stream.WriteAsync("PING\r\n"u8.ToArray());
            var answer = new byte[16];
            var read = await stream.ReadAsync(answer).AsTask().WaitAsync(TimeSpan.FromSeconds(2));
            return System.Text.Encoding.ASCII.GetString(answer, 0, read).StartsWith("+PONG", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is SocketException or IOException or TimeoutException)
        {
            return false;
        }
    }
}
