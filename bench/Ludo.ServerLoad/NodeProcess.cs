using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ludo.ServerLoad;

/// <summary>
/// The game server's node as a program of its own, started by the rig with its embedded defaults
/// but for the port and the options given: its output is read line by line (the port it listens
/// on, its report lines with the relay's percentiles), and its processor time and resident memory
/// are read from /proc while it runs.
/// </summary>
internal sealed partial class NodeProcess : IDisposable
{
    private readonly Process process;
    private readonly List<Report> reports = [];
    private readonly Lock gate = new();
    private readonly TaskCompletionSource<int> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly StreamWriter log;

    private NodeProcess(Process process, string logPath)
    {
        this.process = process;
        log = new StreamWriter(logPath) { AutoFlush = true };
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    /// <summary>Starts the node's program (its built assembly) with the command-line options given; its output goes to <paramref name="logPath"/> too.</summary>
    public static NodeProcess Start(string assembly, string logPath, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return new NodeProcess(Process.Start(start) ?? throw new InvalidOperationException($"could not start {assembly}"), logPath);
    }

    /// <summary>The UDP port the node listens on for players, once it says so.</summary>
    public Task<int> Listening => listening.Task;

    /// <summary>The report lines read since <paramref name="since"/> (a count of lines read before).</summary>
    public List<Report> ReportsSince(int since)
    {
        lock (gate)
        {
            return [.. reports.Skip(since)];
        }
    }

    public int ReportCount
    {
        get
        {
            lock (gate)
            {
                return reports.Count;
            }
        }
    }

    /// <summary>The processor time the node has used so far, user and system, in seconds.</summary>
    public double ProcessorSeconds()
    {
        // The fields after the command's name (which is in brackets and may hold spaces): utime is the 14th, stime the 15th.
        var stat = File.ReadAllText($"/proc/{process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>The node's resident memory now, in bytes.</summary>
    public long ResidentBytes()
    {
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }

    /// <summary>Asks the node to stop as Ctrl+C or a service manager would (SIGTERM), and waits for it.</summary>
    public async Task<int> Stop(TimeSpan patience)
    {
        if (!process.HasExited)
        {
            using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]);
            await kill!.WaitForExitAsync().ConfigureAwait(false);
        }

        using var timeout = new CancellationTokenSource(patience);
        await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.Dispose();
        log.Dispose();
    }

    private void Line(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (gate)
        {
            log.WriteLine(line);
            if (ListeningLine().Match(line) is { Success: true } heard)
            {
                listening.TrySetResult(int.Parse(heard.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            else if (ReportLine().Match(line) is { Success: true } report)
            {
                double At(string group) => report.Groups[group].Success ? double.Parse(report.Groups[group].Value, CultureInfo.InvariantCulture) : double.NaN;
                reports.Add(new Report((int)At("rooms"), (int)At("players"), At("inputs"), At("median"), At("p99"), At("max"), report.Groups["count"].Success ? long.Parse(report.Groups["count"].Value, CultureInfo.InvariantCulture) : 0));
            }
        }
    }

    [GeneratedRegex(@"listening for players on [^ ]+:(\d+)")]
    private static partial Regex ListeningLine();

    [GeneratedRegex(@"rooms (?<rooms>\d+), players (?<players>\d+), inputs (?<inputs>[\d.]+) a second(, relay (?<median>[\d.]+) ms median, (?<p99>[\d.]+) ms at the 99th percentile, (?<max>[\d.]+) ms at most \((?<count>\d+) inputs\))?")]
    private static partial Regex ReportLine();

    /// <summary>One of the node's report lines: its rooms and players, inputs a second and the relay times of its window.</summary>
    public sealed record Report(int Rooms, int Players, double InputsPerSecond, double Median, double P99, double Max, long Count);
}
