/*
 * Sends one GET per call and reduces its outcome to true or false, logging the status or the
 * failure. Cancellation by the caller is not an outcome: it passes through as an exception. Calls
 * share the injected client, settings, log and clock but keep no results between them.
 */
using Ludo.Platform.Logging;
using Ludo.Platform.Services.Http;

namespace Ludo.Platform.Services.Connectivity;

/// <summary>
/// The internet check over HTTP: a GET to <see cref="ServiceSettings.InternetCheckUrl"/> that waits at
/// most <see cref="ServiceSettings.InternetCheckTimeout"/> on <paramref name="time"/> (real time when
/// null). Only the status line is read.
/// </summary>
public sealed class HttpInternetCheck(HttpClient http, ServiceSettings settings, Log log, TimeProvider? time = null) : IInternetCheck
{
    private readonly TimeProvider time = time ?? TimeProvider.System;

    public async Task<bool> IsReachableAsync(CancellationToken cancel = default)
    {
        var address = settings.InternetCheckUrl;
        using var timeout = new CancellationTokenSource(settings.InternetCheckTimeout, time);
        // Fires on whichever comes first, the caller's cancellation or the time-out, so one token
        // covers both.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel, timeout.Token);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            // Completes once the headers are in, so a large or slow body does not delay the
            // answer.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            // Other success codes fail too: a 204 gives false.
            if (status == 200)
            {
                log.Info($"internet check: {address} answered 200");
                return true;
            }

            log.Info($"internet check: {address} answered {status}, which does not count as reachable");
            return false;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // Reached only while the caller's token is uncancelled; otherwise the filter lets the
            // exception propagate.
            log.Info($"internet check: no answer from {address} within {ServiceHttp.Seconds(settings.InternetCheckTimeout)} s");
            return false;
        }
        catch (HttpRequestException e)
        {
            log.Info($"internet check: {address} could not be reached: {e.Message}");
            return false;
        }
        catch (UriFormatException e)
        {
            log.Info($"internet check: {address} could not be reached: {ServiceHttp.RedirectFailure(e)}");
            return false;
        }
    }
}
