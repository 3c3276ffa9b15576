using System.Net.Http.Headers;

namespace Skyfowl.Consent;

/// <summary>How a capped fetch ended.</summary>
public enum FetchEnd
{
    /// <summary>The whole body arrived within the cap.</summary>
    Body,

    /// <summary>The caller turned the answer down from its head (status, type, announced length).</summary>
    Refused,

    /// <summary>The body grew past the cap; the rest was never read.</summary>
    TooLarge,
    TimedOut,
    Cancelled,

    /// <summary>Anything else the exchange threw: refused connections, resets, bad names, TLS.</summary>
    Failed,
}

/// <summary>What a capped fetch came to: where it ended up and, by how it ended, the body and its type, the caller's reason or the exception.</summary>
public readonly record struct FetchedBody(FetchEnd End, Uri Address, byte[]? Body = null, MediaTypeHeaderValue? Type = null, string? Reason = null,
    Exception? Error = null);

/// <summary>
/// GETs over one client for the run (a client per request would leave a socket behind each time), made so
/// that a silent, trickling or huge answer ends in time: one time-out covers the headers and the body
/// together, and the body is read only up to a cap. It runs off the main thread, touches nothing of the
/// engine and never throws; each caller turns the outcome into its own words.
/// </summary>
public sealed class CappedFetcher
{
    private readonly HttpClient client;

    /// <param name="handler">The caller's connection rules (redirects, cookies, decompression).</param>
    /// <param name="headers">The headers every request carries.</param>
    public CappedFetcher(SocketsHttpHandler handler, Action<HttpRequestHeaders> headers)
    {
        // The time-out below is the one that counts: the client's own would not cover reading the body.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        headers(client.DefaultRequestHeaders);
    }

    /// <param name="refuse">Looks at the answer's head before any of the body is read; a reason turns it down.</param>
    public async Task<FetchedBody> GetAsync(Uri address, TimeSpan timeout, long cap, Func<HttpResponseMessage, string?> refuse, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var final = response.RequestMessage?.RequestUri ?? address;
            if (refuse(response) is { } reason) return new FetchedBody(FetchEnd.Refused, final, Reason: reason);

            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var bytes = await ReadCapped(body, cap, limit.Token).ConfigureAwait(false);
            return bytes is null
                ? new FetchedBody(FetchEnd.TooLarge, final)
                : new FetchedBody(FetchEnd.Body, final, bytes, response.Content.Headers.ContentType);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new FetchedBody(FetchEnd.TimedOut, address);
        }
        catch (OperationCanceledException)
        {
            return new FetchedBody(FetchEnd.Cancelled, address);
        }
        catch (Exception e)
        {
            return new FetchedBody(FetchEnd.Failed, address, Error: e);
        }
    }

    /// <summary>The body, or null once it passes the cap.</summary>
    private static async Task<byte[]?> ReadCapped(Stream body, long cap, CancellationToken cancel)
    {
        using var into = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0) return into.ToArray();
            if (into.Length + read > cap) return null;
            into.Write(buffer, 0, read);
        }
    }
}
