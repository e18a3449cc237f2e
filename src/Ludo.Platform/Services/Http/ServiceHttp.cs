using System.Globalization;
using System.Net.Http.Headers;

namespace Ludo.Platform.Services.Http;

/// <summary>
/// The HTTP plumbing that every service client shares: one exchange with a time-out and a cap on the
/// answer's size, failures turned into error texts.
/// </summary>
internal static class ServiceHttp
{
    /// <summary>More than any answer of the login, the Graph API or the document store needs.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    /// <summary>
    /// Sends <paramref name="request"/> and reads the whole answer. Gives the answer (whatever its
    /// status) or an error text for a network failure, a time-out or an answer that is too large.
    /// Throws <see cref="OperationCanceledException"/> only when <paramref name="cancel"/> is cancelled.
    /// </summary>
    public static async Task<(HttpAnswer? Answer, string? Error)> ExchangeAsync(
        HttpClient http, HttpRequestMessage request, TimeSpan timeout, int maxBytes, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var body = await ReadBodyAsync(response.Content, maxBytes, limit.Token).ConfigureAwait(false);
            if (body is null)
            {
                return (null, $"the answer is larger than {maxBytes} bytes");
            }

            return (new HttpAnswer((int)response.StatusCode, response.ReasonPhrase, body, response.Content.Headers.ContentType?.MediaType), null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return (null, $"no answer within {Seconds(timeout)} s");
        }
        catch (HttpRequestException e)
        {
            return (null, e.Message);
        }
        catch (IOException e)
        {
            return (null, e.Message);
        }
        catch (UriFormatException e)
        {
            return (null, RedirectFailure(e));
        }
    }

    /// <summary>The error text for a redirect to an address the client cannot follow (a file:// one, say), which the handler throws as a bad address.</summary>
    public static string RedirectFailure(UriFormatException e) => $"redirected to an address that cannot be followed ({e.Message})";

    /// <summary>Creates the client that the real services share: redirects capped, no time-out of its own (each request has one).</summary>
    public static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Ludo", "1.0"));
        return http;
    }

    public static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The first characters of a text that came from the network, for a log line.</summary>
    public static string Shorten(string? text, int length = 120) =>
        text is null ? "(none)" : text.Length <= length ? text : string.Concat(text.AsSpan(0, length), "…");

    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is long declared && declared > maxBytes)
        {
            return null;
        }

        var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }

            return buffer.ToArray();
        }
    }
}
