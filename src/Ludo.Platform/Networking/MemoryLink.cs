namespace Ludo.Platform.Networking;

/// <summary>
/// A way to a server on a <see cref="MemoryNetwork"/> through a port of its own, which a test cuts
/// and mends as a network drops and comes back. While it is cut nothing crosses it either way:
/// what is sent waits, and crosses when it is mended if the link still stands; an end that hears
/// nothing for <see cref="MemoryNetwork.TimeoutSeconds"/> of its own clock gives the link up
/// (<see cref="ConnectionEnd.TimedOut"/>), and a dial through it gets no answer.
/// </summary>
public sealed class MemoryLink
{
    private readonly List<Action> held = [];

    internal MemoryLink(int port, int hostPort)
    {
        Port = port;
        HostPort = hostPort;
    }

    /// <summary>The port clients dial instead of the host's.</summary>
    public int Port { get; }

    /// <summary>The port of the server the link leads to (a host started again elsewhere can be followed).</summary>
    public int HostPort { get; set; }

    public bool IsCut { get; private set; }

    public void Cut() => IsCut = true;

    /// <summary>Lets what waited cross, in the order it was sent.</summary>
    public void Mend()
    {
        IsCut = false;
        var waiting = held.ToArray();
        held.Clear();
        foreach (var delivery in waiting)
        {
            delivery();
        }
    }

    /// <summary>Hands a delivery on at once, or keeps it until the link is mended.</summary>
    internal void Carry(Action delivery)
    {
        if (IsCut)
        {
            held.Add(delivery);
        }
        else
        {
            delivery();
        }
    }
}
