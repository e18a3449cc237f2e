using System.Net;
using System.Net.Sockets;
using Ludo.Server.Hosting;
using Ludo.ServerLoad;
using Microsoft.Extensions.Hosting;

namespace Ludo.Server.Tests;

/// <summary>A node of the game server in the test's own process, on ports of its own, with players that speak to it over 127.0.0.1.</summary>
public sealed class TestNode : IAsyncDisposable
{
    /// <summary>The wall-clock seconds of one round of <see cref="Until"/>, about: each player and game device runs that much a round.</summary>
    public const double RoundSeconds = 0.005;

    private readonly List<HeadlessPlayer> players = [];
    private readonly List<GameDevice> devices = [];

    private TestNode(IHost host) => Host = host;

    public IHost Host { get; }

    public int Port => Host.PlayerPort();

    /// <summary>Starts a node with the embedded defaults, but for its ports (free ones) and the options given as "Key" = "value" under "Ludo".</summary>
    public static async Task<TestNode> Start(params (string Key, string Value)[] options)
    {
        var overrides = new Dictionary<string, string?>
        {
            ["Ludo:Port"] = "0",
            ["Ludo:Bind"] = "127.0.0.1",
            ["Ludo:Cluster:SiloPort"] = FreeTcpPort().ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        foreach (var (key, value) in options)
        {
            overrides[$"Ludo:{key}"] = value;
        }

        var host = ServerHost.Build(null, overrides);
        await host.StartAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return new TestNode(host);
    }

    /// <summary>A player on its way into a room of this node.</summary>
    public HeadlessPlayer Player(string name, Game.Net.Lockstep.RoomStep step, int seed = 1)
    {
        var player = new HeadlessPlayer(name, step, seed);
        players.Add(player);
        player.Connect("127.0.0.1", Port);
        return player;
    }

    /// <summary>The game, with no window, in the online lobby on this node; <paramref name="settingsPath"/> is its settings file.</summary>
    public GameDevice Device(string name, string settingsPath)
    {
        var device = new GameDevice(name, settingsPath, Port);
        devices.Add(device);
        return device;
    }

    /// <summary>Drives every player until <paramref name="done"/> holds; fails after <paramref name="seconds"/>, which only a hang would need.</summary>
    public async Task Until(Func<bool> done, int seconds = 60, string what = "the players")
    {
        var limit = TimeSpan.FromSeconds(seconds);
        var started = TimeProvider.System.GetTimestamp();
        while (!done())
        {
            if (TimeProvider.System.GetElapsedTime(started) > limit)
            {
                Assert.Fail($"{what} did not get there in {seconds} s: " + string.Join("; ", players.Select(p =>
                    $"{p.Name} {(p.Connected ? "connected" : "not connected")} in {p.Code ?? "no room"} as {p.MyColour} of {p.Seats.Count}, {(p.Started ? "started" : "waiting")} at {p.AppliedSeq}{(p.Refusal is { } r ? ", refused: " + r : string.Empty)}")));
            }

            foreach (var player in players)
            {
                player.Update((int)(RoundSeconds * 1000));
            }

            foreach (var device in devices.Where(d => !d.Frozen))
            {
                device.Step();
            }

            await Task.Delay(TimeSpan.FromSeconds(RoundSeconds));
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var player in players)
        {
            player.Dispose();
        }

        foreach (var device in devices)
        {
            device.Dispose();
        }

        await Host.StopAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Host.Dispose();
    }

    /// <summary>A TCP port nothing listens on now (for the silo, which needs its port named).</summary>
    public static int FreeTcpPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
