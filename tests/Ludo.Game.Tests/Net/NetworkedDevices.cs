using Ludo.Game.Net.Twins;
using Ludo.Platform.Hosting;
using Ludo.Platform.Tests.Networking;

namespace Ludo.Game.Tests.Net;

/// <summary>
/// Headless devices with the networked scene loaded, talking over UDP on 127.0.0.1. Frames run on
/// every device in turn with short sleeps, until what is awaited has happened; every peer stops with the test.
/// </summary>
internal sealed class NetworkedDevices : IDisposable
{
    /// <summary>A bound no healthy run comes near, however busy the machine: only a hang reaches it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly List<(HeadlessHost Host, MyNetworkManager Manager)> devices = [];

    public (HeadlessHost Host, MyNetworkManager Manager) Add()
    {
        var host = GameHost.Start(LudoGame.NetworkedScene);
        var device = (host, host.Scene.FindFirst<MyNetworkManager>()!);

        // No test binds the port shared for looking for hosts: a test that needs one takes a free port.
        device.Item2.DiscoveryPort = 0;
        devices.Add(device);
        return device;
    }

    public (HeadlessHost Host, MyNetworkManager Manager) StartServer()
    {
        var server = Add();
        Assert.True(server.Manager.StartServer(0));
        return server;
    }

    /// <summary>A client of the server on <paramref name="port"/>, run until it holds its player object.</summary>
    public (HeadlessHost Host, MyNetworkManager Manager) Join(int port)
    {
        var client = Add();
        Assert.True(client.Manager.StartClient("127.0.0.1", port));
        Assert.True(RunUntil(() => client.Manager.ClientConnection?.PlayerObject is not null), "the client never got its player object");
        return client;
    }

    /// <summary>Runs every device's frames until the condition holds or <see cref="Patience"/> runs out; answers whether it held.</summary>
    public bool RunUntil(Func<bool> condition) => LoopbackFrames.RunUntil(Step, condition, Patience);

    /// <summary>Runs a few frames with sleeps, so that traffic in flight has time to arrive.</summary>
    public void Settle() => LoopbackFrames.Settle(Step);

    public void Dispose()
    {
        foreach (var (_, manager) in devices)
        {
            manager.StopHost();
        }
    }

    private void Step()
    {
        foreach (var (host, _) in devices)
        {
            host.Step();
        }
    }
}
