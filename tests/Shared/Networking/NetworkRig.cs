using System.Diagnostics;
using Ludo.Platform.Hosting;
using Ludo.Platform.Networking;

namespace Ludo.Testing.Networking;

/// <summary>How the devices of a <see cref="NetworkRig"/> reach one another.</summary>
public enum RigNetwork
{
    /// <summary>Through a <see cref="MemoryNetwork"/>: no socket, no wall clock, the same run every time.</summary>
    Memory,

    /// <summary>Through real UDP sockets on 127.0.0.1, as the game's own processes do.</summary>
    Udp,
}

/// <summary>One engine of a rig: its host, its network manager, and whether its frames still run.</summary>
public class RigDevice(HeadlessHost host, NetworkManager manager)
{
    public HeadlessHost Host { get; } = host;

    public NetworkManager Manager { get; } = manager;

    /// <summary>The device has been switched off: its frames no longer run.</summary>
    public bool Stopped { get; set; }
}

/// <summary>
/// Headless engines in this process whose network managers talk to one another, and the frame loop
/// that runs them together until what a test waits for has happened. Every manager stops, and
/// every outside peer is disposed, with the rig.
/// Things to know:
/// <list type="bullet">
/// <item>On <see cref="RigNetwork.Memory"/> a message sent in one round arrives in the next, and
/// every clock moves by its frames alone: a run is the same every time, and as fast as the frames.
/// An engine joins the memory network through <see cref="Prepare"/>, before its manager starts.</item>
/// <item>On <see cref="RigNetwork.Udp"/> the sockets keep the wall clock's time while the engines
/// keep their own, so a round is followed by a pause of <see cref="RoundGap"/>; and while
/// <see cref="MessageOnTheWay"/> (or <see cref="KeepRealTime"/>) says traffic is crossing, the
/// engines run frames of no length, which take what has arrived without their clocks moving on,
/// and a whole frame only once per frame's time of the wall clock. Left alone, a busy machine would
/// let a clock run minutes ahead of a message on the way and its waits run out first.</item>
/// <item><see cref="Patience"/> bounds every wait on the wall clock: only a hang reaches it.</item>
/// </list>
/// </summary>
public sealed class NetworkRig(RigNetwork network) : IDisposable
{
    /// <summary>A bound no healthy run comes near, however busy the machine: only a hang reaches it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly List<RigDevice> devices = [];
    private readonly List<(Action Poll, IDisposable Peer)> peers = [];

    public RigNetwork Network { get; } = network;

    /// <summary>The network of the devices on <see cref="RigNetwork.Memory"/>; null on UDP.</summary>
    public MemoryNetwork? Memory { get; } = network == RigNetwork.Memory ? new MemoryNetwork() : null;

    public IReadOnlyList<RigDevice> Devices => devices;

    /// <summary>On UDP, the pause after each round while no traffic is said to be crossing.</summary>
    public TimeSpan RoundGap { get; set; } = TimeSpan.FromMilliseconds(2);

    /// <summary>On UDP, whether a message between two devices has been sent and has not arrived yet.</summary>
    public Func<bool>? MessageOnTheWay { get; set; }

    /// <summary>On UDP, while set, every device's frames keep the wall clock's time, as they do while a message is on the way.</summary>
    public bool KeepRealTime { get; set; }

    /// <summary>Readies an engine, before its network manager first starts, to talk the rig's way.</summary>
    public void Prepare(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Memory is not null)
        {
            host.Engine.Services.Set(Memory);
        }
    }

    /// <summary>Adds a device whose frames the rig runs and whose manager it stops at the end.</summary>
    public T Add<T>(T device)
        where T : RigDevice
    {
        ArgumentNullException.ThrowIfNull(device);
        devices.Add(device);
        return device;
    }

    public RigDevice Add(HeadlessHost host, NetworkManager manager) => Add(new RigDevice(host, manager));

    /// <summary>A peer from outside the engines (a bare socket, say), polled every round and disposed with the rig.</summary>
    public T AddPeer<T>(T peer, Action poll)
        where T : IDisposable
    {
        peers.Add((poll, peer));
        return peer;
    }

    /// <summary>A device made by <paramref name="add"/> whose manager runs a server on a free port.</summary>
    public (HeadlessHost Host, T Manager) StartServer<T>(Func<(HeadlessHost Host, T Manager)> add)
        where T : NetworkManager
    {
        ArgumentNullException.ThrowIfNull(add);
        var server = add();
        Assert.True(server.Manager.StartServer(0));
        return server;
    }

    /// <summary>A device made by <paramref name="add"/> whose manager is a client of the server on <paramref name="port"/>, run until it holds its player object.</summary>
    public (HeadlessHost Host, T Manager) JoinWithPlayer<T>(Func<(HeadlessHost Host, T Manager)> add, int port)
        where T : NetworkManager
    {
        ArgumentNullException.ThrowIfNull(add);
        var client = add();
        Assert.True(client.Manager.StartClient("127.0.0.1", port));
        Assert.True(RunUntil(() => client.Manager.ClientConnection?.PlayerObject is not null), "the client never got its player object");
        return client;
    }

    /// <summary>
    /// Runs rounds of frames on every device that is not stopped until <paramref name="condition"/>
    /// holds or <see cref="Patience"/> runs out; answers whether it held. <paramref name="beforeFrame"/>
    /// runs before each device's whole frame, <paramref name="eachRound"/> before each round.
    /// </summary>
    public bool RunUntil(Func<bool> condition, Action<RigDevice>? beforeFrame = null, Action? eachRound = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var watch = Stopwatch.StartNew();
        var spinner = default(SpinWait);
        var lastRound = TimeSpan.MinValue;
        while (watch.Elapsed < Patience)
        {
            if (Memory is null && lastRound != TimeSpan.MinValue && (KeepRealTime || MessageOnTheWay?.Invoke() == true)
                && watch.Elapsed - lastRound < TimeSpan.FromSeconds(devices.Where(d => !d.Stopped).Select(d => d.Host.FrameTime).DefaultIfEmpty(0).Max()))
            {
                PollPeers();
                foreach (var device in devices.Where(d => !d.Stopped))
                {
                    device.Host.Engine.Frame(0);
                }

                spinner.SpinOnce();
            }
            else
            {
                spinner.Reset();
                lastRound = watch.Elapsed;
                eachRound?.Invoke();
                Round(beforeFrame);
                if (Memory is null && RoundGap > TimeSpan.Zero && !(KeepRealTime || MessageOnTheWay?.Invoke() == true))
                {
                    Thread.Sleep(RoundGap);
                }
            }

            if (condition())
            {
                return true;
            }
        }

        return condition();
    }

    /// <summary>Runs a few rounds, so that traffic under way has arrived (on UDP, with the pause after each).</summary>
    public void Settle(int rounds = 25)
    {
        for (var i = 0; i < rounds; i++)
        {
            Round(null);
            if (Memory is null)
            {
                Thread.Sleep(RoundGap);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (_, peer) in peers)
        {
            peer.Dispose();
        }

        foreach (var device in devices)
        {
            device.Manager.StopHost();
        }
    }

    private void Round(Action<RigDevice>? beforeFrame)
    {
        PollPeers();
        foreach (var device in devices.Where(d => !d.Stopped))
        {
            beforeFrame?.Invoke(device);
            device.Host.Step();
        }
    }

    private void PollPeers()
    {
        foreach (var (poll, _) in peers)
        {
            poll();
        }
    }
}
