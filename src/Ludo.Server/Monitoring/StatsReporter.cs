using System.Globalization;
using Ludo.Server.Hosting;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Monitoring;

/// <summary>Logs one line a minute (<see cref="ServerOptions.ReportSeconds"/>): the rooms, the players, the inputs a second and the relay times.</summary>
internal sealed partial class StatsReporter(ServerStats stats, IOptions<ServerOptions> options, TimeProvider time, ILogger<StatsReporter> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var period = TimeSpan.FromSeconds(Math.Max(1, options.Value.ReportSeconds));
        using var timer = new PeriodicTimer(period, time);
        var inputs = stats.Inputs;
        var since = time.GetTimestamp();
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                var now = time.GetTimestamp();
                var seconds = Math.Max(1e-3, time.GetElapsedTime(since, now).TotalSeconds);
                var issued = stats.Inputs;
                Report(Line(stats.Rooms, stats.Players, (issued - inputs) / seconds, stats.TakeLatencies()));
                (inputs, since) = (issued, now);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>The report: for example "rooms 12, players 40, inputs 9.5 a second, relay 0.4 ms median, 1.9 ms at the 99th percentile, 4.1 ms at most (1 140 inputs)".</summary>
    public static string Line(long rooms, long players, double inputsPerSecond, LatencySummary? relay) =>
        string.Create(CultureInfo.InvariantCulture, $"rooms {rooms}, players {players}, inputs {inputsPerSecond:0.0} a second")
        + (relay is null ? string.Empty
            : string.Create(CultureInfo.InvariantCulture, $", relay {relay.Median:0.0} ms median, {relay.P99:0.0} ms at the 99th percentile, {relay.Max:0.0} ms at most ({relay.Count} inputs)"));

    [LoggerMessage(Level = LogLevel.Information, Message = "{Line}")]
    private partial void Report(string line);
}
