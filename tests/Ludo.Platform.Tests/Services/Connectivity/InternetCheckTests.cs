/*
 * Tests HttpInternetCheck against a FakeServer on the loopback address, or against a port with no
 * listener. The answer is a bare bool, so each test also looks in the memory log for the line that
 * tells one outcome from another. Two clocks are at work: the fake one drives the check's own 300
 * ms time-out, while Bound counts real time.
 */
using Ludo.Platform.Logging;
using Ludo.Platform.Services;
using Ludo.Platform.Services.Connectivity;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Platform.Tests.Services.Connectivity;

public class InternetCheckTests
{
    /// <summary>
    /// WaitAsync throws a TimeoutException after this much real time, so a check that hangs fails
    /// its test instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>The check's time-out runs on a clock that moves only when a test moves it, so a slow answer on a busy machine is still an answer.</summary>
    private static HttpInternetCheck Check(HttpClient http, Uri address, MemoryLogSink sink, TimeProvider? time = null)
    {
        var log = new Log();
        log.AddSink(sink);
        var settings = ServiceSettings.Defaults with { InternetCheckUrl = address, InternetCheckTimeout = TimeSpan.FromMilliseconds(300) };
        return new HttpInternetCheck(http, settings, log, time ?? new FakeTimeProvider());
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, false)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public async Task OnlyAnAnswerOf200CountsAsReachable(int status, bool reachable)
    {
        using var server = FakeServer.Start(_ => new FakeReply(status, status == 204 ? "" : "page", "text/html"));
        using var http = new HttpClient();
        var sink = new MemoryLogSink();

        Assert.Equal(reachable, await Check(http, new Uri(server.BaseUri, "generate"), sink).IsReachableAsync().WaitAsync(Bound));

        var request = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/generate"), (request.Method, request.RawUrl));
        Assert.Contains(sink.Lines, l => l.Contains($"answered {status}", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ARedirectToAFileIsNotReachable()
    {
        // The target has a scheme that HTTP cannot fetch, and the log line shows that the redirect
        // itself was the reason.
        using var server = FakeServer.Start(_ => new FakeReply(302, Location: "file:///etc/passwd"));
        using var http = new HttpClient();
        var sink = new MemoryLogSink();

        Assert.False(await Check(http, server.BaseUri, sink).IsReachableAsync().WaitAsync(Bound));
        Assert.Contains(sink.Lines, l => l.Contains("cannot be followed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ARefusedConnectionIsNotReachable()
    {
        using var http = new HttpClient();
        var sink = new MemoryLogSink();

        Assert.False(await Check(http, FakeServer.RefusedAddress(), sink).IsReachableAsync().WaitAsync(Bound));
        Assert.Contains(sink.Lines, l => l.Contains("could not be reached", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AServerThatNeverAnswersIsNotReachableOnceTheTimeOutPasses()
    {
        using var server = FakeServer.Start(_ => FakeReply.Hung());
        using var http = new HttpClient();
        var sink = new MemoryLogSink();
        var time = new FakeTimeProvider();

        var reachable = Check(http, server.BaseUri, sink, time).IsReachableAsync();
        // Waiting here puts the check in the state under test, with its request sent and the reply
        // held back, before the clock moves.
        await server.WaitForRequestsAsync(1);
        // The bound is tried from both sides: 299 ms must leave the check pending, and 1 ms more
        // makes exactly the 300 ms set in Check, logged as 0.3 s.
        time.Advance(TimeSpan.FromMilliseconds(299));
        Assert.False(reachable.IsCompleted);
        time.Advance(TimeSpan.FromMilliseconds(1));

        Assert.False(await reachable.WaitAsync(Bound));
        Assert.Contains(sink.Lines, l => l.Contains("no answer", StringComparison.Ordinal) && l.Contains("0.3 s", StringComparison.Ordinal));
    }
}
