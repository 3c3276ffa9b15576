namespace Skyfowl.Content;

public static partial class GameSettings
{
    /// <summary>
    /// The maker's web site (consent documents, policy pages, shared leaderboard). Loopback by default, so a
    /// first run with nothing listening is refused at once and falls back to the built-in texts.
    /// </summary>
    public static string SiteAddress => Text("site.address", "http://127.0.0.1:5380").TrimEnd('/');
}
