using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests.Hosting;

/// <summary>A real hosting game under a flood of junk datagrams sent to it on 127.0.0.1: what its log takes, and a player who joins after it.</summary>
public sealed partial class HostUnderFloodTests
{
    private const int Flood = 200_000;

    [GeneratedRegex(@"network library: (\d+) more lines like ""\[NM\] DataReceived"" in the last second")]
    private static partial Regex HeldBack();

    [DisplayFact]
    public async Task AFloodOfJunkDatagramsLeavesTheHostsLogUnderItsBoundWithAFewLinesAndAJoinAfterItIsLogged()
    {
        using var folder = new TempFolder();
        var (host, port) = await StartHost(folder);
        using (host)
        {
            // Random bytes of random length, as fast as the socket takes them.
            var random = new Random(7);
            var watch = Stopwatch.StartNew();
            using (var sender = new UdpClient(AddressFamily.InterNetwork))
            {
                var to = new IPEndPoint(IPAddress.Loopback, port);
                var junk = new byte[64];
                for (var i = 0; i < Flood; i++)
                {
                    random.NextBytes(junk);
                    sender.Send(junk.AsSpan(0, random.Next(1, junk.Length + 1)), to);
                }
            }

            // Once the second of the flood has passed, the host says in one line how many it held back.
            Assert.NotNull(await host.WaitForLine(l => HeldBack().IsMatch(l)));
            var seconds = watch.Elapsed.TotalSeconds;

            using var client = new RunningGame(folder, "client", "--join", $"127.0.0.1:{port}", "--name", "Ben");
            Assert.NotNull(await host.WaitForLine(l => l.Contains("Ben joined", StringComparison.Ordinal)));

            var lines = host.Lines();
            var library = lines.Where(l => l.Contains("network library: ", StringComparison.Ordinal)).ToList();
            Assert.InRange(new FileInfo(host.LogPath).Length, 1, RunLogs.MaxChars / 100);
            Assert.DoesNotContain(lines, l => l.Contains("size limit", StringComparison.Ordinal));

            // A line and a count for each second that saw junk, and some thousands of datagrams behind them.
            Assert.InRange(library.Count, 2, 2 * (Math.Ceiling(seconds) + 1));
            Assert.InRange(library.Sum(l => HeldBack().Match(l) is { Success: true } m ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0), 1000, Flood);
        }
    }

    /// <summary>A hosting game on a port that was free a moment ago; another is tried should something take it meanwhile.</summary>
    private static async Task<(RunningGame Host, int Port)> StartHost(TempFolder folder)
    {
        for (var attempt = 1; ; attempt++)
        {
            int port;
            using (var probe = new UdpClient(new IPEndPoint(IPAddress.Any, 0)))
            {
                port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
            }

            var host = new RunningGame(folder, $"host-{attempt}", "--host", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Ana");
            var said = await host.WaitForLine(l => l.Contains("server listening on", StringComparison.Ordinal) || l.Contains("cannot start a server", StringComparison.Ordinal));
            if (said?.Contains("server listening on", StringComparison.Ordinal) == true)
            {
                return (host, port);
            }

            host.Dispose();
            Assert.True(attempt < 3, $"the host did not start: {said ?? "no line"}");
        }
    }
}
