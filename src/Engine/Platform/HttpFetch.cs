/*
 * Downloads a body over HTTP or HTTPS into memory and turns the usual failures into an HttpOutcome
 * instead of an exception. GetAsync checks the address, waits for the headers, then copies the
 * body chunk by chunk, checking the size limit and reporting progress as it goes. Calls share one
 * client, while the deadline belongs to the single call. Cancellation by the caller is the
 * exception to the rule: it leaves as OperationCanceledException, so the awaiting code must handle
 * it.
 */
using System.Net.Sockets;

namespace Engine.Platform;

/// <summary>
/// The one HTTP client and its GET. Runs on pool threads and touches no engine state: it reports progress
/// through the callback (a plain store) and returns an <see cref="HttpOutcome"/> for the main thread to read.
/// </summary>
internal static class HttpFetch
{
    const int ChunkSize = 16 * 1024;

    static readonly HttpClient client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        // The client's own limit is off because GetAsync sets a deadline per call, which also
        // covers reading the body.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>GETs <paramref name="url"/>; a body longer than <paramref name="maxBytes"/> (when above 0) is a failure.</summary>
    public static async Task<HttpOutcome> GetAsync(string url, TimeSpan timeout, long maxBytes, Action<float> progress, CancellationToken cancel)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpOutcome.Failed("Malformed URL");
        // Fires on the caller's cancel or the deadline, whichever comes first; a zero or negative
        // timeout sets no deadline.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (timeout > TimeSpan.Zero) timer.CancelAfter(timeout);
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            // Without a Content-Length this is -1, which skips the early size check and the
            // progress reports.
            var length = response.Content.Headers.ContentLength ?? -1;
            if (maxBytes > 0 && length > maxBytes) return HttpOutcome.Failed("Response larger than expected");
            await using var stream = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[ChunkSize];
            int read;
            while ((read = await stream.ReadAsync(buffer, timer.Token).ConfigureAwait(false)) > 0)
            {
                body.Write(buffer, 0, read);
                // Counts the bytes received, so the limit holds even when no length was announced.
                if (maxBytes > 0 && body.Length > maxBytes) return HttpOutcome.Failed("Response larger than expected");
                // With 65536 bytes announced, 16384 received reports 0.25.
                if (length > 0) progress(Math.Min(1f, (float)body.Length / length));
            }
            var code = (long)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return new HttpOutcome(WebRequestResult.ProtocolError, code, $"HTTP/1.1 {code} {response.ReasonPhrase}", body.ToArray());
            return new HttpOutcome(WebRequestResult.Success, code, "", body.ToArray());
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The filter above lets only the deadline's cancellation reach this result.
            return HttpOutcome.Failed("Request timeout");
        }
        catch (HttpRequestException e)
        {
            return HttpOutcome.Failed(e.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.ConnectionError => "Cannot connect to destination host",
                _ => e.Message,
            });
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            return HttpOutcome.Failed($"Connection lost: {e.Message}");
        }
    }
}
