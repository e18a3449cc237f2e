using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Ludo.Game.Tests.Frontend;

/// <summary>
/// Tests that register the game without their own services get the services of the process
/// environment. Pointing those at a closed port on 127.0.0.1 keeps every such test off the network
/// (the menu's internet check then fails at once) and leaves the login and the store unconfigured.
/// </summary>
internal static class OfflineByDefault
{
#pragma warning disable CA2255 // The test assembly sets its own environment before any test runs.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointTheDefaultServicesAtLoopback()
    {
        var closed = $"http://127.0.0.1:{ClosedPort()}/";
        Environment.SetEnvironmentVariable("LUDO_INTERNET_CHECK_URL", closed);
        Environment.SetEnvironmentVariable("LUDO_GRAPH_URL", closed);
        Environment.SetEnvironmentVariable("LUDO_FIRESTORE_URL", closed);
        foreach (var name in new[] { "LUDO_FACEBOOK_APP_ID", "LUDO_FACEBOOK_CLIENT_TOKEN", "LUDO_FIRESTORE_PROJECT", "FIRESTORE_EMULATOR_HOST" })
        {
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
