using System.Net;
using LiteNetLib;
using Ludo.Platform.Logging;

namespace Ludo.Platform.Networking;

/// <summary>
/// Looks for servers of this game on the local network: it sends a discovery request (a broadcast,
/// or to one address when <see cref="Look"/> is given one) and collects the servers that answer,
/// each at the port its answer names (which may not be the port asked).
/// Answers arrive only inside <see cref="Poll"/>, on the caller's thread.
/// </summary>
public sealed class HostFinder(Log log, string key) : IDisposable
{
    private readonly List<FoundHost> found = [];
    private NetManager? socket;

    /// <summary>The servers that answered, each once (by address and port played on), in the order they answered.</summary>
    public IReadOnlyList<FoundHost> Found => found;

    /// <summary>Forgets what was found, for a new search.</summary>
    public void Clear() => found.Clear();

    /// <summary>Sends one request for servers on <paramref name="port"/>: to every machine on the local network, or only to <paramref name="target"/>.</summary>
    public bool Look(int port, IPAddress? target = null)
    {
        if (socket is null && !Open())
        {
            return false;
        }

        var request = Discovery.Request(key);
        var sent = target is null ? socket!.SendBroadcast(request, port) : socket!.SendUnconnectedMessage(request, new IPEndPoint(target, port));
        if (!sent)
        {
            log.Error($"could not send a request for hosts on port {port}");
        }

        return sent;
    }

    /// <summary>Takes in the answers that have arrived.</summary>
    public void Poll() => socket?.PollEvents();

    public void Dispose()
    {
        socket?.Stop();
        socket = null;
    }

    private bool Open()
    {
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, AutoRecycle = true };
        listener.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
        {
            if (Discovery.TryReadAnswer(reader.GetRemainingBytesSpan(), key, out var port, out var info))
            {
                var at = new IPEndPoint(from.Address, port);
                if (!found.Any(f => f.EndPoint.Equals(at)))
                {
                    found.Add(new FoundHost(at, info));
                }
            }
            else
            {
                log.Error($"dropped a stray answer of {reader.AvailableBytes} bytes from {from}");
            }
        };
        if (!manager.Start())
        {
            log.Error("cannot open a socket to look for hosts");
            return false;
        }

        socket = manager;
        return true;
    }
}
