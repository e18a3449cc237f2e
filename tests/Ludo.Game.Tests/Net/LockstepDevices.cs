using System.Diagnostics;
using System.Numerics;
using Ludo.Game.Net;
using Ludo.Game.Net.Twins;
using Ludo.Game.Simulation;
using Ludo.Platform.Hosting;
using Ludo.Platform.Networking;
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

    /// <summary>When set, each device keeps its matches in a folder of its own under this one, named by the device.</summary>
    public string? KeptFolder { get; init; }

    public Device Host => Devices[0];

    public int Port => Host.Manager.ServerPort;

    /// <summary>
    /// The seconds a turn may take in the rig's matches; none by default: the rig runs frames far
    /// faster than the sockets' own time, so only a test of the clock sets one.
    /// </summary>
    public int TurnSeconds { get; set; }

    /// <summary>While set, every device's frames keep the wall clock's time, as they do while a message is on the way: a test that waits for a device to dial in again sets it, so that the host's waits do not run out first.</summary>
    public bool KeepRealTime { get; set; }

    /// <summary>The host, on <paramref name="port"/> (0: a free one); <paramref name="discoveryPort"/>, when given, is the port it shares for being found.</summary>
    public Device StartHost(string name = "Host", int discoveryPort = 0, int port = 0)
    {
        var device = Add(name);
        device.Manager.DiscoveryPort = discoveryPort;
        Assert.True(device.Manager.StartHost(port));

        // For the same reason a connection has all the time it needs to say hello, unless a test says otherwise.
        device.Match.Relay!.HelloPatience = double.MaxValue;
        Assert.True(RunUntil(() => device.Match.Seated), "the host never took its own seat");
        return device;
    }

    /// <summary>A client seated by the host, dialling <paramref name="port"/> (a link's) or the host's own.</summary>
    public Device Join(string name, int? port = null)
    {
        var device = Knock(name, port);
        Assert.True(RunUntil(() => device.Match.Seated), $"{name} was never seated: {device.Match.Notice}");
        return device;
    }

    /// <summary>A client that asks the host for a seat, run until it has an answer of some kind.</summary>
    public Device Knock(string name, int? port = null)
    {
        var device = Add(name);
        device.Match.Join("127.0.0.1", port ?? Port);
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
        Assert.True(Host.Match.StartMatch(TurnSeconds));
        Assert.True(RunUntil(() => Devices.All(d => d.Match.Started)), "the match never began everywhere");
    }

    /// <summary>
    /// Runs frames on every device, the policy tapping for those still playing, until the condition holds.
    /// The devices' clocks are their own while the sockets keep the wall clock's time, and a frame here
    /// takes far less than a message takes to cross: left alone, a busy machine would let the host's
    /// clock run minutes ahead of a message on the way, and its waits (a seat kept for a player who
    /// left, the way back to the menu after the match) run out before the message is in. So while a
    /// message between the host and a seated player is still on the way, the devices run frames of
    /// no length, which take what has arrived without their clocks moving on, and a whole frame only
    /// once per frame's time of the wall clock: the clocks keep real time while they wait for the
    /// network, as a device's does, and run as fast as they can otherwise.
    /// </summary>
    public bool RunUntil(Func<bool> condition, bool play = false, Action? eachRound = null)
    {
        var watch = Stopwatch.StartNew();
        var spinner = default(SpinWait);
        var frameTime = TimeSpan.FromSeconds(FrameSeconds);
        var lastRound = TimeSpan.Zero;
        while (watch.Elapsed < Patience)
        {
            if (watch.Elapsed - lastRound < frameTime && (KeepRealTime || MessageOnTheWay()))
            {
                foreach (var device in Devices.Where(d => !d.Stopped))
                {
                    device.Engine.Engine.Frame(0);
                }

                spinner.SpinOnce();
            }
            else
            {
                spinner.Reset();
                lastRound = watch.Elapsed;
                eachRound?.Invoke();
                foreach (var device in Devices.Where(d => !d.Stopped))
                {
                    if (play && !device.Idle && device.Manager.match is { Started: true } && device.Policy.NextTap(device.Engine.Engine) is { } at)
                    {
                        device.Engine.TapAt(at);
                    }

                    device.Engine.Step();
                }
            }

            if (condition())
            {
                return true;
            }
        }

        return condition();
    }

    /// <summary>
    /// Whether something between the host and a player that is still running has not arrived yet:
    /// a message the host or a seated player sent the other, or a join the host has not answered
    /// (a device dialling the rig's host, whose own patience is the wall clock's seconds).
    /// </summary>
    private bool MessageOnTheWay()
    {
        if (Devices.Count == 0 || Host.Match.Relay is not { } relay)
        {
            return false;
        }

        foreach (var device in Devices.Skip(1).Where(d => !d.Stopped))
        {
            var manager = device.Manager;
            if (manager.match is { Connecting: true } dialling && NetworkLaunch.TryParseAddress(dialling.JoiningTo, out _, out var port) && port == Port)
            {
                return true;
            }

            if (manager.match is { Seated: true } match && manager.ClientConnection is { } clientEnd
                && relay.Seats.OfColour(match.MyColour)?.Connection is { IsLocal: false } serverEnd && !NetworkConnection.Settled(serverEnd, clientEnd))
            {
                return true;
            }
        }

        return false;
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
        if (KeptFolder is not null)
        {
            engine.Engine.Services.Set(new Ludo.Game.History.KeptMatchFolder(System.IO.Path.Combine(KeptFolder, name), "0.0.0 (test)", engine.Engine.Log));
        }

        engine.Load(LudoGame.NetworkedScene);
        var manager = engine.Scene.FindFirst<MyNetworkManager>()!;
        manager.match!.PlayerName = name;

        // The rig runs frames faster than the sockets' own time: only a join meant to fail may give up.
        manager.match.JoinPatience = double.MaxValue;

        // A search for hosts, now or after a way back to the join screen, asks the loopback only, and
        // no test binds the port shared for looking for hosts: a test that needs one takes a free port.
        var picker = engine.Scene.FindFirst<HostPicker>()!;
        picker.LookAt = System.Net.IPAddress.Loopback;
        picker.DiscoveryPort = 0;
        manager.DiscoveryPort = 0;
        var device = new Device(name, engine, manager, new PersonPolicy(new SeededRandom(100 + seed)));
        Devices.Add(device);
        return device;
    }

    internal sealed class Device
    {
        private MyNetworkManager manager;

        public Device(string name, HeadlessHost engine, MyNetworkManager manager, PersonPolicy policy)
        {
            Name = name;
            Engine = engine;
            this.manager = manager;
            Policy = policy;
            Gm = (MultiPlayerGameManager)engine.Scene.MatchManager()!;
            Gm.Rolled += (colour, face, _) => Record.Add($"{Match.AppliedSeq} roll {colour} {face}");
            Gm.TokenMoved += (colour, token, from, to) => Record.Add($"{Match.AppliedSeq} move {colour}.{token} {from}-{to}");
        }

        public string Name { get; }

        public HeadlessHost Engine { get; }

        /// <summary>
        /// The connection manager of the device's networked scene as it is now: a way back to the
        /// join screen loads the scene afresh, with a manager of its own; on the menu, the last one.
        /// </summary>
        public MyNetworkManager Manager => Engine.Engine.ActiveScene?.FindFirst<MyNetworkManager>() is { } current ? manager = current : manager;

        public NetworkMatch Match => Manager.match!;

        public MultiPlayerGameManager Gm { get; }

        public PersonPolicy Policy { get; }

        /// <summary>The rolls and moves of this device's own match, in order, each after the number of the input it came from.</summary>
        public List<string> Record { get; } = [];

        /// <summary>The part of <see cref="Record"/> that came from input <paramref name="seq"/> on.</summary>
        public List<string> RecordFrom(uint seq) => [.. Record.Where(r => uint.Parse(r[..r.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture) >= seq)];

        /// <summary>The device has been switched off: its frames no longer run.</summary>
        public bool Stopped { get; set; }

        /// <summary>The device's player never plays: its frames run, but the rig taps nothing for it.</summary>
        public bool Idle { get; set; }

        public override string ToString() => Name;
    }
}
