using System.Net;
using Skyfowl.Engine;

namespace Skyfowl.Consent;

/// <summary>What a fetch of a consent document came to: the body, or why there is none.</summary>
public sealed record ConsentFetchResult(byte[]? Body, string? Error)
{
    public bool Succeeded => Body is not null;
}

/// <summary>
/// The GET of a consent document from the maker's site. The time-out covers the whole exchange, body
/// included, and the body is capped, so a silent or trickling or huge answer ends in time as a failure.
/// It runs off the main thread and touches nothing of the engine; it never throws.
/// </summary>
public static class ConsentFetch
{
    public static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(2);

    /// <summary>The consent texts are a few hundred bytes; anything this large is not one.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    private static readonly CappedFetcher Fetcher = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeOut,
        MaxAutomaticRedirections = 3,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
    }, headers =>
    {
        headers.TryAddWithoutValidation("Accept", "*/*");
        headers.TryAddWithoutValidation("User-Agent", "orrin/0.1");
    });

    /// <param name="timeOut">The whole exchange's limit; <see cref="TimeOut"/> unless a caller needs another.</param>
    public static async Task<ConsentFetchResult> GetAsync(string url, CancellationToken cancel, TimeSpan? timeOut = null)
    {
        if (!AppInfo.IsWebAddress(url, out var uri)) return new ConsentFetchResult(null, "not an http(s) address: " + url);

        var limit = timeOut ?? TimeOut;
        var fetched = await Fetcher.GetAsync(uri, limit, MaxBodyBytes, Refuse, cancel).ConfigureAwait(false);
        return fetched.End switch
        {
            FetchEnd.Body => new ConsentFetchResult(fetched.Body, null),
            FetchEnd.Refused => new ConsentFetchResult(null, fetched.Reason),
            FetchEnd.TooLarge => new ConsentFetchResult(null, "the document is more than " + MaxBodyBytes + " bytes"),
            FetchEnd.Cancelled => new ConsentFetchResult(null, "cancelled"),
            FetchEnd.TimedOut => new ConsentFetchResult(null, "timed out after " + limit.TotalSeconds + " s"),
            // Refused connections, resets, bad names, TLS failures: all mean the built-in texts.
            _ => new ConsentFetchResult(null, fetched.Error!.GetType().Name + ": " + (fetched.Error.InnerException?.Message ?? fetched.Error.Message)),
        };
    }

    private static string? Refuse(HttpResponseMessage response)
    {
        if (!response.IsSuccessStatusCode) return "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase;
        if (response.Content.Headers.ContentLength > MaxBodyBytes)
        {
            return "the document is " + response.Content.Headers.ContentLength + " bytes, more than " + MaxBodyBytes;
        }

        return null;
    }
}
