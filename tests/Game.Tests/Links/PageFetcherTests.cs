/*
 * Checks page fetching over HTTP and what the browser falls back to when a page cannot be had.
 * PageFetcherTests calls PageFetcher directly against a loopback PageServer and reads the result,
 * since failures come back as an error text and not as exceptions. BrowserFailureTests takes the
 * longer path: it opens a policy link in a LinksScene, steps frames until the load ends, then
 * looks at the address shown, the log and the open flag.
 */
using System.Diagnostics;
using Skyfowl.Consent;
using Skyfowl.Consent.Browser;
using Skyfowl.Content;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Links;

[Collection("Loopback timing")]
public sealed class PageFetcherTests : IDisposable
{
    private readonly PageServer server = new();

    public PageFetcherTests()
    {
        server.Page("/good", "<h1>Good</h1>");
        server.Page("/missing", "<h1>Gone</h1>", status: 404);
        server.Page("/broken", "oops", status: 500);
        server.Page("/json", "{\"a\":1}", type: "application/json");
        server.Hang("/hang");
        // Five times the cap that Fetch passes, and sent without a length header, so the limit can
        // only be hit while the body is being read.
        server.Huge("/huge", 5 * 1024 * 1024);
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The cap of 1024 * 1024 is the 1048576 that the "/huge" case expects to see in its reason.
    /// </summary>
    private Task<PageResult> Fetch(string path, double timeoutSeconds = 5) =>
        PageFetcher.FetchAsync(new Uri(server.Address + path), TimeSpan.FromSeconds(timeoutSeconds), 1024 * 1024, CancellationToken.None);

    [Theory]
    [InlineData("/missing", "status 404")]
    [InlineData("/broken", "status 500")]
    [InlineData("/json", "not HTML (application/json)")]
    [InlineData("/huge", "larger than 1048576 bytes")]
    public async Task Failures_come_back_as_reasons(string path, string reason)
    {
        var result = await Fetch(path);
        Assert.False(result.Succeeded);
        Assert.Equal(reason, result.Error);
    }

    [Fact]
    public async Task A_good_page_comes_back_with_where_it_was_fetched_from()
    {
        var result = await Fetch("/good?app=com.skyfowl.game");
        Assert.Equal("<h1>Good</h1>", result.Html);
        Assert.Equal(server.Address + "/good?app=com.skyfowl.game", result.Address.AbsoluteUri);
    }

    /// <summary>
    /// The server sends the headers and the first bytes at once, so the limit must cover reading
    /// the body and not only the wait for an answer.
    /// </summary>
    [Fact]
    public async Task A_body_that_never_ends_times_out_within_the_limit()
    {
        var clock = Stopwatch.StartNew();
        var result = await Fetch("/hang", timeoutSeconds: 0.5);
        Assert.Equal("timed out after 0.5 s", result.Error);
        // Without the time-out the fetch never ends; the margin above it is for a pool kept busy by other tests.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.4, 10.0);
    }

    [Fact]
    public async Task Nothing_listening_is_a_failure_not_an_exception()
    {
        int port;
        // The probe takes a free port and is disposed before the fetch, which leaves a port number
        // with no listener behind it.
        using (var probe = new PageServer()) port = probe.Port;
        var result = await PageFetcher.FetchAsync(new Uri($"http://127.0.0.1:{port}/x"), TimeSpan.FromSeconds(2), 1024, CancellationToken.None);
        Assert.False(result.Succeeded);
        Assert.NotNull(result.Error);
    }

    [Fact]
    public async Task Only_web_addresses_are_fetched()
    {
        var result = await PageFetcher.FetchAsync(new Uri("file:///etc/hostname"), TimeSpan.FromSeconds(1), 1024, CancellationToken.None);
        Assert.Equal("not a web address", result.Error);
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which these need because LinksScene
/// resets and sets static game state.
/// </summary>
[Collection("Game statics")]
public sealed class BrowserFailureTests
{
    [Theory]
    [InlineData("/links/policy.html", "hang", "timed out")]
    [InlineData("/links/policy.html", "huge", "larger than")]
    [InlineData("/links/ads.html", "huge", "larger than")]
    public void A_slow_or_huge_policy_page_gives_the_local_page(string path, string kind, string logged)
    {
        using var s = new LinksScene();
        // Set before the link is opened so that this load runs under the short limit.
        GameSettings.Set("links.page_timeout_seconds", "0.5");
        if (kind == "hang") s.Site.Hang(path);
        else s.Site.Huge(path, 5 * 1024 * 1024);

        if (path.Contains("ads", StringComparison.Ordinal)) PolicyLink.OpenGDPRLink();
        else PolicyLink.OpenLink();
        var browser = s.Loaded();

        // The fallback depends on the page asked for: the ads page has its own local version,
        // while the policy page gives way to the no-connection page. Either way the browser stays
        // open, so the flag below is still true.
        Assert.Equal(path.Contains("ads", StringComparison.Ordinal) ? LocalPages.Ads : LocalPages.NoConnection, browser.CurrentAddress);
        Assert.Contains(s.Host.LogCapture.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));
        Assert.True(ScreenController.isInAppBrowserOpen);
    }
}
