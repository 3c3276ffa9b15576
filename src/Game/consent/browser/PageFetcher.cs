using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Skyfowl.Engine;

namespace Skyfowl.Consent.Browser;

/// <summary>What a page load gave: the page's text and where it ended up, or why it failed.</summary>
public sealed record PageResult(Uri Address, string? Html, string? Error)
{
    public bool Succeeded => Html is not null;
}

/// <summary>
/// Fetches pages for the in-window browser over one shared HTTP client: the time-out covers the headers and
/// the body, the body is read up to a cap, and only HTML counts as a page. A failure comes back as a reason,
/// never as an exception, so the browser can show its local page instead.
/// </summary>
public static class PageFetcher
{
    // One client for the run: a client per request would leave sockets waiting to close.
    private static readonly HttpClient Client = CreateClient();

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            // Cookies would let one page set state for the next; the reader keeps none.
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.Accept.ParseAdd("text/html, application/xhtml+xml;q=0.9");
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Skyfowl/1.0");
        return client;
    }

    public static async Task<PageResult> FetchAsync(Uri address, TimeSpan timeout, long sizeCap, CancellationToken cancel)
    {
        if (!AppInfo.IsWebAddress(address.OriginalString, out _)) return new PageResult(address, null, "not a web address");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var final = response.RequestMessage?.RequestUri ?? address;
            if (!response.IsSuccessStatusCode) return new PageResult(final, null, "status " + (int)response.StatusCode);
            var type = response.Content.Headers.ContentType;
            if (!IsHtml(type)) return new PageResult(final, null, "not HTML (" + (type?.MediaType ?? "no type") + ")");
            if (response.Content.Headers.ContentLength is long declared && declared > sizeCap)
                return new PageResult(final, null, "larger than " + sizeCap + " bytes");

            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var bytes = await ReadCapped(body, sizeCap, limit.Token).ConfigureAwait(false);
            if (bytes is null) return new PageResult(final, null, "larger than " + sizeCap + " bytes");
            return new PageResult(final, Decode(bytes, type), null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new PageResult(address, null, "timed out after " + timeout.TotalSeconds + " s");
        }
        catch (OperationCanceledException)
        {
            return new PageResult(address, null, "cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return new PageResult(address, null, e.Message);
        }
    }

    private static bool IsHtml(MediaTypeHeaderValue? type) =>
        type?.MediaType is "text/html" or "application/xhtml+xml";

    /// <summary>The body, or null once it passes the cap: the rest is never read.</summary>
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

    private static string Decode(byte[] bytes, MediaTypeHeaderValue? type)
    {
        var encoding = Encoding.UTF8;
        var charset = type?.CharSet?.Trim('"', ' ');
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
                // An unknown charset reads as UTF-8, which most pages are.
            }
        }

        return encoding.GetString(bytes);
    }
}
