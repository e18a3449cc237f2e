using LiteNetLib;

namespace Ludo.Platform.Tests.Networking;

/// <summary>A bare LiteNetLib client that sends whatever bytes a test gives it, as a foreign or broken peer would.</summary>
public sealed class RawClient : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;

    public RawClient(int port, string key)
    {
        manager = new NetManager(listener) { AutoRecycle = true };
        listener.PeerConnectedEvent += p => Peer = p;
        listener.PeerDisconnectedEvent += (_, info) => Ended = info.Reason;
        manager.Start();
        manager.Connect("127.0.0.1", port, key);
    }

    public NetPeer? Peer { get; private set; }

    /// <summary>Why the connection ended (a refusal, say), once it has.</summary>
    public DisconnectReason? Ended { get; private set; }

    public void Poll() => manager.PollEvents();

    public void Send(byte[] bytes) => Peer!.Send(bytes, 0, DeliveryMethod.ReliableOrdered);

    public void Dispose() => manager.Stop();
}
