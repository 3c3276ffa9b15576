using System.Collections.Concurrent;
using System.Reflection;

namespace Skyfowl.Site;

/// <summary>The documents the game reads and shows: consent texts, policy pages, the index and the health page.</summary>
internal static class Pages
{
    private const string Xml = "application/xml; charset=utf-8";
    private const string Html = "text/html; charset=utf-8";

    private static readonly ConcurrentDictionary<string, byte[]> Cache = new(StringComparer.Ordinal);

    public static void Map(WebApplication app)
    {
        Document(app, "/gdpr/cst.xml", "cst.xml", Xml);
        Document(app, "/gdpr/att.xml", "att.xml", Xml);
        // The game adds "?app=" with its identifier; one game, one page, so the query changes nothing.
        Document(app, "/links/policy.html", "policy.html", Html);
        Document(app, "/links/ads.html", "ads.html", Html);
        Document(app, "/", "index.html", Html);

        app.MapGet("/health", (Leaderboard board) =>
        {
            bool ok = board.IsHealthy();
            return Results.Json(new Health(ok ? "ok" : "degraded", ok ? "ok" : "unavailable"), SiteJson.Default.Health, statusCode: ok ? 200 : 503);
        });
    }

    /// <summary>The embedded file's bytes (one copy per name), or null for a name the site does not carry.</summary>
    public static byte[]? Content(string name) => Cache.GetOrAdd(name, static n =>
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("content/" + n);
        if (stream is null) return [];
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }) is { Length: > 0 } bytes ? bytes : null;

    private static void Document(WebApplication app, string path, string file, string contentType)
    {
        var bytes = Content(file) ?? throw new InvalidOperationException("The site is built without " + file);
        app.MapMethods(path, ["GET", "HEAD"], (HttpContext context) =>
        {
            // The texts change with a new build of the site; an hour of caching is plenty.
            context.Response.Headers.CacheControl = "public, max-age=3600";
            context.Response.Headers.XContentTypeOptions = "nosniff";
            return Results.Bytes(bytes, contentType);
        });
    }
}

internal sealed record Health(string Status, string Leaderboard);
