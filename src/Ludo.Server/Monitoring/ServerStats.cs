using System.Diagnostics.Metrics;

namespace Ludo.Server.Monitoring;

/// <summary>
/// What a node counts: its rooms, its players' connections, the inputs its rooms issue, and the time
/// from a player's request reaching the node to the input it caused leaving it. The same figures are
/// the meter "Ludo.Server" for any .NET metrics listener (dotnet-counters, OpenTelemetry).
/// Thread-safe: rooms and the players' socket thread count at once.
/// </summary>
public sealed class ServerStats : IDisposable
{
    public const string MeterName = "Ludo.Server";

    private readonly Meter meter;
    private readonly Counter<long> inputCounter;
    private readonly Histogram<double> relayHistogram;
    private readonly LatencyWindow latencies = new();
    private long rooms;
    private long players;
    private long inputs;

    public ServerStats(IMeterFactory meters)
    {
        ArgumentNullException.ThrowIfNull(meters);
        meter = meters.Create(MeterName);
        meter.CreateObservableGauge("ludo.server.rooms", () => Rooms, description: "Rooms held by this node");
        meter.CreateObservableGauge("ludo.server.players", () => Players, description: "Players connected to this node");
        inputCounter = meter.CreateCounter<long>("ludo.server.inputs", description: "Inputs issued by the rooms of this node");
        relayHistogram = meter.CreateHistogram<double>("ludo.server.relay.duration", "ms", "From a request reaching the node to the input it caused leaving it");
    }

    public long Rooms => Interlocked.Read(ref rooms);

    public long Players => Interlocked.Read(ref players);

    /// <summary>Inputs issued since the node started.</summary>
    public long Inputs => Interlocked.Read(ref inputs);

    public void RoomOpened() => Interlocked.Increment(ref rooms);

    public void RoomClosed() => Interlocked.Decrement(ref rooms);

    public void PlayerConnected() => Interlocked.Increment(ref players);

    public void PlayerLeft() => Interlocked.Decrement(ref players);

    public void InputIssued()
    {
        Interlocked.Increment(ref inputs);
        inputCounter.Add(1);
    }

    /// <summary>An input left the node <paramref name="milliseconds"/> after the request that caused it reached it.</summary>
    public void Relayed(double milliseconds)
    {
        relayHistogram.Record(milliseconds);
        latencies.Add(milliseconds);
    }

    /// <summary>The relay times recorded since the last call, as percentiles (null when there were none), and starts a new window.</summary>
    public LatencySummary? TakeLatencies() => latencies.Take();

    public void Dispose() => meter.Dispose();
}
