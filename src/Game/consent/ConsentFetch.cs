using System.Net;
using Skyfowl.Engine;

namespace Skyfowl.Consent;

/// <summary>What a fetch of a consent document came to: the body, or why there is none.</summary>
public sealed record ConsentFetchResult(byte[]? Body, string? Error)
{
    public bool Succeeded => Body is not null;
}

/// <summary>
/// The GET of a consent document from the maker's site, on one shared client. The time-out covers the
/// whole exchange, body included, and the body is capped, so a silent or trickling or huge answer ends
/// in time as a failure. It runs off the main thread and touches nothing of the engine; it never throws.
/// </summary>
public static class ConsentFetch
{
    public static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(2);

    /// <summary>The consent texts are a few hundred bytes; anything this large is not one.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    // One client for the run: a client per request would leave a socket behind each time.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeOut,
        MaxAutomaticRedirections = 3,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        // The token below is the time-out: the client's own would not cover reading the body.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static async Task<ConsentFetchResult> GetAsync(string url, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(TimeOut);
        try
        {
            if (!AppInfo.IsWebAddress(url, out var uri))
            {
                return new ConsentFetchResult(null, "not an http(s) address: " + url);
            }

            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.TryAddWithoutValidation("Accept", "*/*");
            request.Headers.TryAddWithoutValidation("User-Agent", "orrin/0.1");
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return new ConsentFetchResult(null, "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase);
            }

            if (response.Content.Headers.ContentLength > MaxBodyBytes)
            {
                return new ConsentFetchResult(null, "the document is " + response.Content.Headers.ContentLength + " bytes, more than " + MaxBodyBytes);
            }

            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var buffer = new byte[MaxBodyBytes + 1];
            int length = 0;
            while (length < buffer.Length)
            {
                int read = await body.ReadAsync(buffer.AsMemory(length), deadline.Token).ConfigureAwait(false);
                if (read == 0) return new ConsentFetchResult(buffer.AsSpan(0, length).ToArray(), null);
                length += read;
            }

            return new ConsentFetchResult(null, "the document is more than " + MaxBodyBytes + " bytes");
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new ConsentFetchResult(null, "cancelled");
        }
        catch (OperationCanceledException)
        {
            return new ConsentFetchResult(null, "timed out after " + TimeOut.TotalSeconds + " s");
        }
        catch (Exception e)
        {
            // Refused connections, resets, bad names, TLS failures: all mean the built-in texts.
            return new ConsentFetchResult(null, e.GetType().Name + ": " + (e.InnerException?.Message ?? e.Message));
        }
    }
}
