namespace Skyfowl.Content;

public static partial class GameSettings
{
    /// <summary>
    /// The game's store page as a web address; "{id}" becomes the application's identifier. The store app's
    /// own scheme has no handler on the desktop, so this is what the rate buttons open.
    /// </summary>
    public static string StorePage => Text("links.store_page", "https://store.example/details?id={id}");

    /// <summary>How long the in-window browser waits for a page, headers and body together.</summary>
    public static float PageTimeoutSeconds => Number("links.page_timeout_seconds", 5f);

    /// <summary>The largest page the in-window browser reads; a longer one counts as a failed load.</summary>
    public static int PageSizeCap => Whole("links.page_size_cap", 1024 * 1024);

    /// <summary>Starts between two automatic rating prompts; 0 (the default) never prompts by itself.</summary>
    public static int RatingRunsPerPrompt => Whole("rating.runs_per_prompt", 0);
}
