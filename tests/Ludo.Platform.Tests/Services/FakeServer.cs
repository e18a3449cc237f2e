using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ludo.Platform.Tests.Services;

/// <summary>
/// A small HTTP server on 127.0.0.1 that answers each request with what the test's handler says and
/// records every request. It answers at most <see cref="MaxRequests"/> requests (then 503), so a
/// client that loops by mistake ends instead of running on.
/// </summary>
public sealed class FakeServer : IDisposable
{
    public const int MaxRequests = 200;

    private readonly HttpListener listener;
    private readonly Func<FakeRequest, FakeReply> handler;
    private readonly CancellationTokenSource stopping = new();
    private readonly List<FakeRequest> requests = [];
    private readonly Lock gate = new();

    private FakeServer(HttpListener listener, Uri baseUri, Func<FakeRequest, FakeReply> handler)
    {
        this.listener = listener;
        this.handler = handler;
        BaseUri = baseUri;
        _ = Task.Run(ServeAsync);
    }

    /// <summary>The server's address, ending in a slash.</summary>
    public Uri BaseUri { get; }

    public IReadOnlyList<FakeRequest> Requests
    {
        get
        {
            lock (gate)
            {
                return [.. requests];
            }
        }
    }

    public static FakeServer Start(Func<FakeRequest, FakeReply> handler)
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            var prefix = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(prefix);
            try
            {
                listener.Start();
                return new FakeServer(listener, new Uri(prefix), handler);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    /// <summary>Waits (at most thirty seconds, then fails) until the server has seen <paramref name="count"/> requests.</summary>
    public async Task WaitForRequestsAsync(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Requests.Count < count)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the server saw {Requests.Count} of {count} requests");
            await Task.Delay(5);
        }
    }

    /// <summary>An address on 127.0.0.1 where nothing listens, so connections are refused.</summary>
    public static Uri RefusedAddress() => new($"http://127.0.0.1:{FreePort()}/");

    public void Dispose()
    {
        stopping.Cancel();
        listener.Close();
        stopping.Dispose();
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var request = new FakeRequest(
                context.Request.HttpMethod,
                context.Request.RawUrl ?? string.Empty,
                context.Request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => context.Request.Headers[k] ?? string.Empty, StringComparer.OrdinalIgnoreCase),
                body);
            int count;
            lock (gate)
            {
                requests.Add(request);
                count = requests.Count;
            }

            var reply = count > MaxRequests ? new FakeReply(503, "too many requests", "text/plain") : handler(request);
            if (reply.Hang)
            {
                await Task.Delay(Timeout.Infinite, stopping.Token).ContinueWith(_ => { });
                context.Response.Abort();
                return;
            }

            var bytes = reply.Bytes ?? Encoding.UTF8.GetBytes(reply.Body);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.ContentType;
            if (reply.Location is not null)
            {
                context.Response.Headers["Location"] = reply.Location;
            }

            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // The client went away or the server is stopping: nothing to answer.
        }
    }
}

/// <summary>One request as the fake server saw it; <see cref="RawUrl"/> is the path and query exactly as sent.</summary>
public sealed record FakeRequest(string Method, string RawUrl, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>The path's segments, each unescaped on its own (so an escaped "/" would stay inside its segment).</summary>
    public string[] Segments => [.. PathPart.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString)];

    public string PathPart => RawUrl.Split('?', 2)[0];

    /// <summary>A query or form parameter, unescaped.</summary>
    public string? Parameter(string name, bool fromBody = false)
    {
        var text = fromBody ? Body : RawUrl.Contains('?') ? RawUrl.Split('?', 2)[1] : string.Empty;
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=', 2);
            if (Uri.UnescapeDataString(parts[0].Replace('+', ' ')) == name)
            {
                return parts.Length > 1 ? Uri.UnescapeDataString(parts[1].Replace('+', ' ')) : string.Empty;
            }
        }

        return null;
    }

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>What the fake server answers; <see cref="Hang"/> keeps the request open until the server stops.</summary>
public sealed record FakeReply(int Status, string Body = "", string ContentType = "application/json", byte[]? Bytes = null, bool Hang = false, string? Location = null)
{
    public static FakeReply Json(string json, int status = 200) => new(status, json);

    public static FakeReply Hung() => new(0, Hang: true);
}
