using Ludo.Game.Net;
using Ludo.Game.Net.Twins;
using Ludo.Game.Simulation;
using Ludo.Platform.Hosting;
using Ludo.Platform.Networking;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Net;

/// <summary>
/// A host and its clients in scene 3, on the networking rig (<see cref="NetworkRig"/>): in memory,
/// or over UDP on 127.0.0.1 for what only real sockets show. Each device keeps a record of the
/// rolls and moves its own match made, and may be played by the built-in person policy tapping
/// through the real tap path. Every peer stops with the rig.
/// </summary>
internal sealed class LockstepDevices : IDisposable
{
    /// <summary>A coarse frame keeps whole matches quick; every device steps alike.</summary>
    private const double FrameSeconds = 0.05;

    private readonly NetworkRig rig;
    private readonly List<Device> devices = [];

    public LockstepDevices(RigNetwork network)
    {
        // Over UDP the host's clock waits for a message still on the way, and otherwise runs as fast as it can.
        rig = new NetworkRig(network) { MessageOnTheWay = MessageOnTheWay, RoundGap = TimeSpan.Zero };
    }

    public NetworkRig Rig => rig;

    /// <summary>The in-memory network, for a test that cuts a link; null over UDP.</summary>
    public MemoryNetwork? Memory => rig.Memory;

    public IReadOnlyList<Device> Devices => devices;

    /// <summary>When set, each device keeps its matches in a folder of its own under this one, named by the device.</summary>
    public string? KeptFolder { get; init; }

    public Device Host => devices[0];

    public int Port => Host.Manager.ServerPort;

    /// <summary>
    /// The seconds a turn may take in the rig's matches; none by default: the rig runs frames far
    /// faster than a person plays, so only a test of the clock sets one.
    /// </summary>
    public int TurnSeconds { get; set; }

    /// <summary>Over UDP, while set, every device's frames keep the wall clock's time (see <see cref="NetworkRig.KeepRealTime"/>): a test that waits for a device to dial in again sets it, so that the host's waits do not run out first.</summary>
    public bool KeepRealTime
    {
        get => rig.KeepRealTime;
        set => rig.KeepRealTime = value;
    }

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

        Assert.True(RunUntil(() => devices.All(d => d.Match.Seats.Count == clients + 1)));
        Assert.True(Host.Match.StartMatch(TurnSeconds));
        Assert.True(RunUntil(() => devices.All(d => d.Match.Started)), "the match never began everywhere");
    }

    /// <summary>Runs frames on every device (see <see cref="NetworkRig.RunUntil"/>), the policy tapping for those still playing when <paramref name="play"/>, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, bool play = false, Action? eachRound = null) =>
        rig.RunUntil(condition, play ? Play : null, eachRound);

    public void Dispose() => rig.Dispose();

    public Device Add(string name)
    {
        var seed = devices.Count + 1;
        var engine = new HeadlessHost(seed, frameTime: FrameSeconds);
        LudoGame.Register(engine.Engine);
        rig.Prepare(engine);
        if (KeptFolder is not null)
        {
            engine.Engine.Services.Set(new Ludo.Game.History.KeptMatchFolder(System.IO.Path.Combine(KeptFolder, name), "0.0.0 (test)", engine.Engine.Log));
        }

        engine.Load(LudoGame.NetworkedScene);
        var manager = engine.Scene.FindFirst<MyNetworkManager>()!;
        manager.match!.PlayerName = name;

        // The rig runs frames faster than a message crosses a socket: only a join meant to fail may give up.
        manager.match.JoinPatience = double.MaxValue;

        // A search for hosts, now or after a way back to the join screen, asks the loopback only, and
        // no test binds the port shared for looking for hosts: a test that needs one takes a free port.
        var picker = engine.Scene.FindFirst<HostPicker>()!;
        picker.LookAt = System.Net.IPAddress.Loopback;
        picker.DiscoveryPort = 0;
        manager.DiscoveryPort = 0;
        var device = rig.Add(new Device(name, engine, manager, new PersonPolicy(new SeededRandom(100 + seed))));
        devices.Add(device);
        return device;
    }

    private static void Play(RigDevice rigDevice)
    {
        var device = (Device)rigDevice;
        if (!device.Idle && device.Manager.match is { Started: true } && device.Policy.NextTap(device.Engine.Engine) is { } at)
        {
            device.Engine.TapAt(at);
        }
    }

    /// <summary>
    /// Whether the host or a player that is still running has sent the other something that has not
    /// arrived yet: for a seated player, on the link of its seat; for one still joining, on the link
    /// of the seat taken under its name, or its hello while the host has seated nobody under it yet.
    /// </summary>
    private bool MessageOnTheWay()
    {
        if (devices.Count == 0 || Host.Match.Relay is not { } relay)
        {
            return false;
        }

        foreach (var device in devices.Skip(1).Where(d => !d.Stopped))
        {
            // A way back to the join screen loads the scene again, with a manager of its own.
            var manager = device.Manager.State == ComponentState.Destroyed ? device.Host.Scene.FindFirst<MyNetworkManager>() : device.Manager;

            // A device still dialling waits for the host's answer on the wall clock: its time-out must not run ahead of it.
            if (manager?.match is { Connecting: true })
            {
                return true;
            }

            if (manager?.match is not { } match || manager.ClientConnection is not { IsConnected: true, IsLocal: false } clientEnd)
            {
                continue;
            }

            var seat = match.Seated ? relay.Seats.OfColour(match.MyColour) : relay.Seats.Seats.FirstOrDefault(s => s.Name == match.PlayerName && s.Connection is not null);
            if (seat?.Connection is { IsLocal: false } serverEnd ? !NetworkConnection.Settled(serverEnd, clientEnd) : !match.Seated && match.Notice.Length == 0)
            {
                return true;
            }
        }

        return false;
    }

    internal sealed class Device : RigDevice
    {
        public Device(string name, HeadlessHost engine, MyNetworkManager manager, PersonPolicy policy)
            : base(engine, manager)
        {
            Name = name;
            Manager = manager;
            Policy = policy;
            Gm = (MultiPlayerGameManager)engine.Scene.MatchManager()!;
            Gm.Rolled += (colour, face, _) => Record.Add($"{Match.AppliedSeq} roll {colour} {face}");
            Gm.TokenMoved += (colour, token, from, to) => Record.Add($"{Match.AppliedSeq} move {colour}.{token} {from}-{to}");
        }

        public string Name { get; }

        public HeadlessHost Engine => Host;

        public new MyNetworkManager Manager { get; }

        public NetworkMatch Match => Manager.match!;

        public MultiPlayerGameManager Gm { get; }

        public PersonPolicy Policy { get; }

        /// <summary>The rolls and moves of this device's own match, in order, each after the number of the input it came from.</summary>
        public List<string> Record { get; } = [];

        /// <summary>The part of <see cref="Record"/> that came from input <paramref name="seq"/> on.</summary>
        public List<string> RecordFrom(uint seq) => [.. Record.Where(r => uint.Parse(r[..r.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture) >= seq)];

        /// <summary>The device's player never plays: its frames run, but the rig taps nothing for it.</summary>
        public bool Idle { get; set; }

        public override string ToString() => Name;
    }
}
