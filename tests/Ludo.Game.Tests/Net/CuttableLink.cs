using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Ludo.Game.Tests.Net;

/// <summary>
/// A UDP relay on 127.0.0.1 between clients and a host, which a test can cut and mend: while cut,
/// every datagram either way is lost, as when a network drops or a process stands still, so both
/// ends time out by themselves. Each client (each source port) gets its own socket towards the host,
/// and the host's port can change (a host started again elsewhere).
/// </summary>
internal sealed class CuttableLink : IDisposable
{
    private readonly UdpClient front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly ConcurrentDictionary<IPEndPoint, UdpClient> backs = new();
    private readonly CancellationTokenSource stop = new();
    private volatile bool cut;

    public CuttableLink(int hostPort)
    {
        HostPort = hostPort;
        _ = Task.Run(Forward);
    }

    /// <summary>The port clients dial instead of the host's.</summary>
    public int Port => ((IPEndPoint)front.Client.LocalEndPoint!).Port;

    /// <summary>The host's port the datagrams go on to.</summary>
    public int HostPort { get; set; }

    public void Cut() => cut = true;

    public void Mend() => cut = false;

    public void Dispose()
    {
        stop.Cancel();
        front.Dispose();
        foreach (var back in backs.Values)
        {
            back.Dispose();
        }
    }

    private async Task Forward()
    {
        while (!stop.IsCancellationRequested)
        {
            UdpReceiveResult got;
            try
            {
                got = await front.ReceiveAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stop.IsCancellationRequested)
                {
                    return;
                }

                continue;
            }

            var client = got.RemoteEndPoint;
            var back = backs.GetOrAdd(client, c =>
            {
                var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
                _ = Task.Run(() => Backward(socket, c));
                return socket;
            });
            if (!cut)
            {
                try
                {
                    await back.SendAsync(got.Buffer, new IPEndPoint(IPAddress.Loopback, HostPort));
                }
                catch (Exception e) when (e is ObjectDisposedException or SocketException)
                {
                }
            }
        }
    }

    private async Task Backward(UdpClient back, IPEndPoint client)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var got = await back.ReceiveAsync(stop.Token);
                if (!cut)
                {
                    await front.SendAsync(got.Buffer, client);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // A host that is not there answers with a port that is closed: wait for it to come back.
            }
        }
    }
}
