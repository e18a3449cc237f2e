using Ludo.Platform.Hosting;
using Ludo.Platform.Scenes;
using Ludo.Testing.Networking;

namespace Ludo.Platform.Tests.Networking;

/// <summary>The engine's own devices on the networking rig: a scene with nothing but a <see cref="RecordingManager"/>, whose player object carries a <see cref="TestHome"/>.</summary>
internal static class TestDevices
{
    /// <summary>The player object every connection gets: an object with a <see cref="TestHome"/>.</summary>
    public static SceneObject BuildPlayer(Scene scene, SceneObject? parent)
    {
        var o = scene.CreateObject("player", parent);
        o.AddComponent<TestHome>();
        return o;
    }

    public static (HeadlessHost Host, RecordingManager Manager) AddDevice(this NetworkRig rig)
    {
        TestHome.EnsureRegistered();
        var (host, scene) = TestScene.Create();
        rig.Prepare(host);
        var manager = scene.CreateObject("network").AddComponent<RecordingManager>();
        manager.PlayerTemplate = BuildPlayer;
        rig.Add(host, manager);
        return (host, manager);
    }

    public static (HeadlessHost Host, RecordingManager Manager) StartServer(this NetworkRig rig) => rig.StartServer(rig.AddDevice);

    /// <summary>A client of the server on <paramref name="port"/>, run until it holds its player object.</summary>
    public static (HeadlessHost Host, RecordingManager Manager) JoinWithPlayer(this NetworkRig rig, int port) => rig.JoinWithPlayer(rig.AddDevice, port);

    /// <summary>A bare LiteNetLib peer on the server's port (only over UDP).</summary>
    public static RawClient AddRawClient(this NetworkRig rig, int port, string key)
    {
        Assert.Equal(RigNetwork.Udp, rig.Network);
        var raw = new RawClient(port, key);
        return rig.AddPeer(raw, raw.Poll);
    }
}
