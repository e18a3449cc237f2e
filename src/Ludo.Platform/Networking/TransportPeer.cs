namespace Ludo.Platform.Networking;

/// <summary>
/// The other end of one link, as a transport knows it: the server's peer for a client, or a client's
/// peer for its server. What it sends goes reliably and in order.
/// </summary>
internal abstract class TransportPeer
{
    /// <summary>The transport's number for this peer, unique among a server's peers at one time.</summary>
    public abstract int Id { get; }

    /// <summary>The other end's address, for the log.</summary>
    public abstract string Address { get; }

    public abstract int Port { get; }

    /// <summary>Hands <paramref name="data"/> to the transport for the other end, reliably and in order.</summary>
    public abstract void Send(ReadOnlySpan<byte> data, byte channel);

    /// <summary>Closes the link; both ends hear of it as of any other end, in a later poll.</summary>
    public abstract void Disconnect();

    public override string ToString() => $"{Address}:{Port}";
}
