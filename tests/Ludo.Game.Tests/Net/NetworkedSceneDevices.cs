using Ludo.Game.Net.Twins;
using Ludo.Platform.Hosting;

namespace Ludo.Game.Tests.Net;

/// <summary>Devices with the networked scene loaded on the networking rig, for the connection manager's own hooks and requests.</summary>
internal static class NetworkedSceneDevices
{
    public static (HeadlessHost Host, MyNetworkManager Manager) AddNetworked(this NetworkRig rig)
    {
        var host = new HeadlessHost();
        LudoGame.Register(host.Engine);
        rig.Prepare(host);
        host.Load(LudoGame.NetworkedScene);
        var manager = host.Scene.FindFirst<MyNetworkManager>()!;

        // No test binds the port shared for looking for hosts: a test that needs one takes a free port.
        manager.DiscoveryPort = 0;
        rig.Add(host, manager);
        return (host, manager);
    }

    public static (HeadlessHost Host, MyNetworkManager Manager) StartNetworkedServer(this NetworkRig rig) => rig.StartServer(rig.AddNetworked);

    /// <summary>A client of the server on <paramref name="port"/>, run until it holds its player object.</summary>
    public static (HeadlessHost Host, MyNetworkManager Manager) JoinNetworked(this NetworkRig rig, int port) => rig.JoinWithPlayer(rig.AddNetworked, port);
}
