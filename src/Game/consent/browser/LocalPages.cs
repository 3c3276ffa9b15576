using Skyfowl.Engine;

namespace Skyfowl.Consent.Browser;

/// <summary>The pages shipped inside the game, shown when the maker's site cannot be reached.</summary>
public static class LocalPages
{
    public const string NoConnection = "noConnection.html";
    public const string Ads = "ads.html";

    /// <summary>The link on a local page that loads the failed address again.</summary>
    public const string RetryLink = "#retry";

    /// <summary>The page's HTML, or null (logged) when the game ships no page of that name.</summary>
    public static string? Read(string name)
    {
        using var stream = typeof(LocalPages).Assembly.GetManifestResourceStream("Skyfowl.Pages." + name);
        if (stream is null)
        {
            Log.Error("LocalPages: no local page named " + name);
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static IEnumerable<string> Names =>
        typeof(LocalPages).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("Skyfowl.Pages.", StringComparison.Ordinal))
            .Select(n => n["Skyfowl.Pages.".Length..]);
}
