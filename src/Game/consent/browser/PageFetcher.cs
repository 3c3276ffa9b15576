using System.Net;
using System.Net.Http.Headers;
using System.Runtime.ExceptionServices;
using System.Text;
using Skyfowl.Engine;

namespace Skyfowl.Consent.Browser;

/// <summary>What a page load gave: the page's text and where it ended up, or why it failed.</summary>
public sealed record PageResult(Uri Address, string? Html, string? Error)
{
    public bool Succeeded => Html is not null;
}

/// <summary>
/// Fetches pages for the in-window browser: the time-out covers the headers and the body, the body is read
/// up to a cap, and only HTML counts as a page. A failure comes back as a reason, never as an exception, so
/// the browser can show its local page instead.
/// </summary>
public static class PageFetcher
{
    private static readonly CappedFetcher Fetcher = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        // Cookies would let one page set state for the next; the reader keeps none.
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
    }, headers =>
    {
        headers.Accept.ParseAdd("text/html, application/xhtml+xml;q=0.9");
        headers.UserAgent.ParseAdd("Skyfowl/1.0");
    });

    public static async Task<PageResult> FetchAsync(Uri address, TimeSpan timeout, long sizeCap, CancellationToken cancel)
    {
        if (!AppInfo.IsWebAddress(address.OriginalString, out _)) return new PageResult(address, null, "not a web address");
        var fetched = await Fetcher.GetAsync(address, timeout, sizeCap, response => Refuse(response, sizeCap), cancel).ConfigureAwait(false);
        return fetched.End switch
        {
            FetchEnd.Body => new PageResult(fetched.Address, Decode(fetched.Body!, fetched.Type), null),
            FetchEnd.Refused => new PageResult(fetched.Address, null, fetched.Reason),
            FetchEnd.TooLarge => new PageResult(fetched.Address, null, "larger than " + sizeCap + " bytes"),
            FetchEnd.TimedOut => new PageResult(address, null, "timed out after " + timeout.TotalSeconds + " s"),
            FetchEnd.Cancelled => new PageResult(address, null, "cancelled"),
            _ when fetched.Error is HttpRequestException or IOException or InvalidOperationException => new PageResult(address, null, fetched.Error.Message),
            // Anything else is a fault of ours, not of the page: it surfaces as itself.
            _ => Rethrow(fetched.Error!),
        };
    }

    private static string? Refuse(HttpResponseMessage response, long sizeCap)
    {
        if (!response.IsSuccessStatusCode) return "status " + (int)response.StatusCode;
        var type = response.Content.Headers.ContentType;
        if (!IsHtml(type)) return "not HTML (" + (type?.MediaType ?? "no type") + ")";
        if (response.Content.Headers.ContentLength is long declared && declared > sizeCap) return "larger than " + sizeCap + " bytes";
        return null;
    }

    private static PageResult Rethrow(Exception e)
    {
        ExceptionDispatchInfo.Throw(e);
        return null!;
    }

    private static bool IsHtml(MediaTypeHeaderValue? type) =>
        type?.MediaType is "text/html" or "application/xhtml+xml";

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
