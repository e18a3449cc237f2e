using Ludo.Platform.Hosting;
using Ludo.Platform.Networking;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Networking;

/// <summary>
/// Headless devices, each with a network manager in its scene, on 127.0.0.1. It runs their frames
/// together with short sleeps between them, for a few seconds at most, and stops every peer when
/// the test ends.
/// </summary>
public sealed class NetworkRig : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly List<HeadlessHost> hosts = [];
    private readonly List<RecordingManager> managers = [];
    private readonly List<RawClient> rawClients = [];

    /// <summary>The player object every connection gets: an object with a <see cref="TestHome"/>.</summary>
    public static SceneObject BuildPlayer(Scene scene, SceneObject? parent)
    {
        var o = scene.CreateObject("player", parent);
        o.AddComponent<TestHome>();
        return o;
    }

    public (HeadlessHost Host, RecordingManager Manager) AddDevice()
    {
        TestHome.EnsureRegistered();
        var (host, scene) = TestScene.Create();
        var manager = scene.CreateObject("network").AddComponent<RecordingManager>();
        manager.PlayerTemplate = BuildPlayer;
        hosts.Add(host);
        managers.Add(manager);
        return (host, manager);
    }

    public (HeadlessHost Host, RecordingManager Manager) StartServer()
    {
        var server = AddDevice();
        Assert.True(server.Manager.StartServer(0));
        return server;
    }

    /// <summary>A client of the server on <paramref name="port"/>, run until it holds its player object.</summary>
    public (HeadlessHost Host, RecordingManager Manager) JoinWithPlayer(int port)
    {
        var client = AddDevice();
        Assert.True(client.Manager.StartClient("127.0.0.1", port));
        Assert.True(RunUntil(() => client.Manager.ClientConnection?.PlayerObject is not null), "the client never got its player object");
        return client;
    }

    public RawClient AddRawClient(int port, string key)
    {
        var raw = new RawClient(port, key);
        rawClients.Add(raw);
        return raw;
    }

    /// <summary>Runs every device's frames until the condition holds or <see cref="Patience"/> runs out; answers whether it held.</summary>
    public bool RunUntil(Func<bool> condition) => LoopbackFrames.RunUntil(Step, condition, Patience);

    /// <summary>Runs a few frames with sleeps, so that traffic in flight has time to arrive.</summary>
    public void Settle(int rounds = 25) => LoopbackFrames.Settle(Step, rounds);

    public void Dispose()
    {
        foreach (var raw in rawClients)
        {
            raw.Dispose();
        }

        foreach (var manager in managers)
        {
            manager.StopHost();
        }
    }

    private void Step()
    {
        foreach (var raw in rawClients)
        {
            raw.Poll();
        }

        foreach (var host in hosts)
        {
            host.Step();
        }
    }
}
