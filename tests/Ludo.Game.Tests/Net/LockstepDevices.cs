using System.Diagnostics;
using System.Numerics;
using Ludo.Game.Net;
using Ludo.Game.Simulation;
using Ludo.Platform.Hosting;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Net;

/// <summary>
/// A host and its clients as headless engines in this process, in scene 3, over UDP on 127.0.0.1.
/// Each device keeps a record of the rolls and moves its own match made, and may be played by the
/// built-in person policy tapping through the real tap path. Every peer stops with the rig.
/// </summary>
internal sealed class LockstepDevices : IDisposable
{
    /// <summary>A bound no healthy run comes near: only a hang reaches it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>A coarse frame keeps whole matches quick; every device steps alike.</summary>
    private const double FrameSeconds = 0.05;

    public List<Device> Devices { get; } = [];

    public Device Host => Devices[0];

    public int Port => Host.Manager.ServerPort;

    public Device StartHost(string name = "Host")
    {
        var device = Add(name);
        Assert.True(device.Manager.StartHost(0));
        Assert.True(RunUntil(() => device.Match.Seated), "the host never took its own seat");
        return device;
    }

    public Device Join(string name)
    {
        var device = Knock(name);
        Assert.True(RunUntil(() => device.Match.Seated), $"{name} was never seated: {device.Match.Notice}");
        return device;
    }

    /// <summary>A client that asks the host for a seat, run until it has an answer of some kind.</summary>
    public Device Knock(string name)
    {
        var device = Add(name);
        device.Match.Join("127.0.0.1", Port);
        RunUntil(() => device.Match.Seated || device.Match.Notice.Length > 0);
        return device;
    }

    /// <summary>Seats the host and <paramref name="clients"/> players, starts the match and runs until it has begun everywhere.</summary>
    public void StartMatch(int clients)
    {
        StartHost();
        for (var i = 1; i <= clients; i++)
        {
            Join($"Guest {i}");
        }

        Assert.True(RunUntil(() => Devices.All(d => d.Match.Seats.Count == clients + 1)));
        Assert.True(Host.Match.StartMatch());
        Assert.True(RunUntil(() => Devices.All(d => d.Match.Started)), "the match never began everywhere");
    }

    /// <summary>Runs frames on every device, the policy tapping for those still playing, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, bool play = false, Action? eachRound = null)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            eachRound?.Invoke();
            foreach (var device in Devices.Where(d => !d.Stopped))
            {
                if (play && device.Manager.match is { Started: true } && device.Policy.NextTap(device.Engine.Engine) is { } at)
                {
                    device.Engine.TapAt(at);
                }

                device.Engine.Step();
            }

            if (condition())
            {
                return true;
            }
        }

        return condition();
    }

    public void Dispose()
    {
        foreach (var device in Devices)
        {
            device.Manager.StopHost();
        }
    }

    public Device Add(string name)
    {
        var seed = Devices.Count + 1;
        var engine = new HeadlessHost(seed, frameTime: FrameSeconds);
        LudoGame.Register(engine.Engine);
        engine.Load(LudoGame.NetworkedScene);
        var manager = engine.Scene.FindFirst<MyNetworkManager>()!;
        manager.match!.PlayerName = name;

        // The rig runs frames faster than the sockets' own time: only a join meant to fail may give up.
        manager.match.JoinPatience = double.MaxValue;
        var device = new Device(name, engine, manager, new PersonPolicy(new SeededRandom(100 + seed)));
        Devices.Add(device);
        return device;
    }

    internal sealed class Device
    {
        public Device(string name, HeadlessHost engine, MyNetworkManager manager, PersonPolicy policy)
        {
            Name = name;
            Engine = engine;
            Manager = manager;
            Policy = policy;
            Gm = (MultiPlayerGameManager)engine.Scene.MatchManager()!;
            Gm.Rolled += (colour, face, _) => Record.Add($"roll {colour} {face}");
            Gm.TokenMoved += (colour, token, from, to) => Record.Add($"move {colour}.{token} {from}-{to}");
        }

        public string Name { get; }

        public HeadlessHost Engine { get; }

        public MyNetworkManager Manager { get; }

        public NetworkMatch Match => Manager.match!;

        public MultiPlayerGameManager Gm { get; }

        public PersonPolicy Policy { get; }

        /// <summary>The rolls and moves of this device's own match, in order.</summary>
        public List<string> Record { get; } = [];

        /// <summary>The device has been switched off: its frames no longer run.</summary>
        public bool Stopped { get; set; }

        public override string ToString() => Name;
    }
}
