/*
 * Checks the in-app browser from opening a policy link to each way of leaving it. PolicyLink opens
 * the browser, a local page server in LinksScene answers or refuses the request, and the page is
 * turned into plain reader blocks that the tests read or press. A test must serve its pages before
 * the request that needs them, and calls Loaded after each navigation before it reads the
 * document. The open flag in ScreenController, the dialog count in UIEvents and the address in
 * PolicyLink are static, which is why the class belongs to the shared collection.
 */
using Skyfowl.Consent;
using Skyfowl.Consent.Browser;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Links;

[Collection("Game statics")]
public sealed class BrowserTests
{
    /// <summary>
    /// The four links cover the cases told apart: same site, another site, mail and script. The
    /// style rule must not turn up as text, and the ordered list must come out numbered.
    /// </summary>
    private const string Policy = """
        <!DOCTYPE html><html><head><title>Privacy</title><style>p { color: red }</style></head><body>
        <h1>Privacy policy</h1>
        <p>We keep <b>nothing</b> about you. Read <a href="/links/more.html">more here</a>,
           or <a href="https://elsewhere.example/page">elsewhere</a>, or <a href="mailto:someone@example.org">write</a>,
           or <a href="javascript:alert(1)">run</a>.</p>
        <ol><li>First</li><li>Second</li></ol>
        </body></html>
        """;

    [Fact]
    public void The_privacy_page_opens_with_the_app_query_hides_the_banner_once_the_browser_is_up_and_reads_as_a_reader_view()
    {
        using var s = new LinksScene();
        s.Site.Page("/links/policy.html", Policy);

        PolicyLink.OpenLink();

        // Checked before the page is loaded: the flag belongs to the browser being open, not to
        // its content.
        Assert.True(ScreenController.isInAppBrowserOpen);
        // The banner was hidden with the browser already up, not before.
        Assert.Equal(["HideBannerAd"], s.Screen.Calls);
        Assert.Equal(s.Site.Address + "/links/policy.html?app=com.skyfowl.game", PolicyLink.urlToLoad);
        var browser = s.Loaded();
        Assert.Equal("/links/policy.html?app=com.skyfowl.game", Assert.Single(s.Site.Requests));
        // Block 0 is the heading and block 1 the paragraph, whose runs carry bold text and link
        // targets separately.
        var blocks = browser.Document!.Content;
        Assert.Equal(ReaderBlockKind.Heading1, blocks[0].Kind);
        Assert.Equal("Privacy policy", blocks[0].PlainText);
        Assert.Contains(blocks[1].Runs, r => r is { Text: "nothing", Bold: true });
        // The joined runs serve as the failure message, showing what was parsed instead.
        Assert.True(blocks[1].Runs.Any(r => r.Href == s.Site.Address + "/links/more.html"), string.Join("|", blocks[1].Runs));
        Assert.DoesNotContain(blocks[1].Runs, r => r.Href?.StartsWith("javascript", StringComparison.Ordinal) == true);
        Assert.Equal(["1.", "2."], blocks.Where(b => b.Kind == ReaderBlockKind.ListItem).Select(b => b.Marker));
        Assert.DoesNotContain("color", s.PageText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Links_on_the_same_site_open_in_the_browser_others_go_to_the_platform_and_other_schemes_nowhere()
    {
        using var s = new LinksScene();
        s.Site.Page("/links/policy.html", Policy);
        s.Site.Page("/links/more.html", "<h1>More</h1><p>Even more.</p>");
        PolicyLink.OpenLink();
        var browser = s.Loaded();

        // A press on the link itself, where it is drawn.
        s.Tap(browser.Pieces.Single(p => p.GetComponent<UIText>()?.Text == "more here"));
        s.Loaded();
        Assert.Equal(1, s.Site.RequestsFor("/links/more.html"));
        Assert.Equal("More", browser.Document!.Content[0].PlainText);
        Assert.Empty(s.Opened);

        // From here the links are followed by a direct call. The web address goes to the platform,
        // while mail and file links leave Opened at one entry.
        browser.FollowLink("https://elsewhere.example/page");
        browser.FollowLink("mailto:someone@example.org");
        browser.FollowLink("file:///etc/passwd");
        Assert.Equal(["https://elsewhere.example/page"], s.Opened);
        Assert.Contains(s.Host.LogCapture.Entries, e => e.Message.Contains("refused a link", StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_with_scripts_and_remote_images_runs_nothing_and_fetches_nothing_from_it()
    {
        // A second server plays the foreign site, so a request made on behalf of the page would be
        // recorded there.
        using var remote = new PageServer();
        using var s = new LinksScene();
        s.Site.Page("/links/policy.html", $"""
            <html><head><script src="{remote.Address}/lib.js"></script><link rel="stylesheet" href="{remote.Address}/style.css"></head>
            <body><h1>Policy</h1>
            <script>document.body.innerHTML = '<h1>Replaced</h1>'; new Image().src = '{remote.Address}/beacon';</script>
            <p>Text <img src="{remote.Address}/heron.png" alt="A heron"> and <img src="{remote.Address}/pixel.gif"></p>
            <iframe src="{remote.Address}/frame.html"></iframe><noscript>Turn on scripts</noscript>
            </body></html>
            """);

        PolicyLink.OpenLink();
        s.Loaded();
        // Gives a late request time to arrive before the server's list is checked.
        s.Host.StepSeconds(0.5);

        // An image is replaced by its alt text in brackets, and one without alt text leaves
        // nothing. Script, frame and noscript content adds no text either.
        Assert.Equal("Policy Text [A heron] and", s.PageText());
        Assert.Empty(remote.Requests);
    }

    [Theory]
    [InlineData(false, "noConnection.html")]
    [InlineData(true, "ads.html")]
    public void A_page_that_fails_shows_the_local_page_for_what_was_asked(bool adsPage, string expected)
    {
        using var s = new LinksScene();
        // Nothing is served: every page is a 404.
        if (adsPage) PolicyLink.OpenGDPRLink();
        else PolicyLink.OpenLink();

        var browser = s.Loaded();
        Assert.Equal(expected, browser.CurrentAddress);
        // A failed load does not close the browser; the player still has to leave it.
        Assert.True(ScreenController.isInAppBrowserOpen);
        Assert.Contains(s.Host.LogCapture.Entries, e => e.Message.Contains("status 404", StringComparison.Ordinal));
        Assert.Equal(adsPage ? "About the ads" : "No connection", browser.Document!.Content[0].PlainText);
    }

    [Fact]
    public void The_local_pages_ship_with_the_game_and_their_retry_link_asks_again()
    {
        // Sorted first, so the check does not depend on the order in which the names are listed.
        Assert.Equal(["ads.html", "noConnection.html"], LocalPages.Names.Order());
        using var s = new LinksScene();
        PolicyLink.OpenLink();
        var browser = s.Loaded();
        Assert.Equal(LocalPages.NoConnection, browser.CurrentAddress);

        // Served only after the first try has failed, so the retry has something to find.
        s.Site.Page("/links/policy.html", "<h1>Back online</h1>");
        var retry = browser.Pieces.Single(p => p.GetComponent<UIText>()?.Text == "try again");
        s.Tap(retry);
        s.Loaded();

        // The refused first request counts as well: one from opening and one from the retry.
        Assert.Equal(2, s.Site.RequestsFor("/links/policy.html"));
        Assert.Equal("Back online", s.PageText());
    }

    public enum WayOut
    {
        BackButton,
        Escape,
        GamepadBack,
        CloseBrowser,
        SceneChange,
    }

    [Theory]
    [InlineData(WayOut.BackButton)]
    [InlineData(WayOut.Escape)]
    [InlineData(WayOut.GamepadBack)]
    [InlineData(WayOut.CloseBrowser)]
    [InlineData(WayOut.SceneChange)]
    public void Every_way_out_clears_the_flag_and_the_screen_brings_the_banner_back(WayOut way)
    {
        using var s = new LinksScene();
        s.Site.Page("/links/policy.html", Policy);
        PolicyLink.OpenLink();
        var browser = s.Loaded();
        // Taken before leaving, because a scene change replaces what s.Screen would find.
        var screen = s.Screen;
        int closed = 0;
        // Counts instead of setting a flag, so a way out that closes the browser twice fails the
        // test.
        browser.Closed += () => closed++;
        Assert.Equal(1, UIEvents.instance!.visibleDialogCount);

        switch (way)
        {
            case WayOut.BackButton:
                s.Tap(s.World.Find("BackButton")!);
                break;
            case WayOut.Escape:
                s.Host.PressKey(Key.Escape);
                break;
            case WayOut.GamepadBack:
                s.Host.Platform.JoystickButtonDown(1);
                // A frame must run between press and release, or the browser would have no frame
                // in which to see the button down.
                s.Host.Step();
                s.Host.Platform.JoystickButtonUp(1);
                break;
            case WayOut.CloseBrowser:
                PolicyLink.CloseBrowser();
                break;
            case WayOut.SceneChange:
                s.Host.LoadScene(LinksScene.OtherScene);
                break;
        }

        // Long enough for the closing to finish and for the grace period on presses to run out.
        s.Host.StepSeconds(1);
        Assert.False(ScreenController.isInAppBrowserOpen);
        Assert.Null(s.Browser);
        Assert.Equal(1, closed);
        Assert.Empty(s.Host.LogCapture.Errors);
        // A scene change takes the old screen away, so its banner calls and the dialog count are
        // checked for the other four ways.
        if (way != WayOut.SceneChange)
        {
            Assert.Equal(["HideBannerAd", "SetBannerAdWasVisibleFlag True", "InvokeShowBannerAd 4"], screen.Calls);
            // The presses behind were held while it was open, and are free again after the grace.
            Assert.Equal(0, UIEvents.instance!.visibleDialogCount);
        }
    }

    [Fact]
    public void The_page_scrolls_with_the_wheel_keys_and_stick_within_its_length()
    {
        using var s = new LinksScene();
        // Eighty paragraphs make the page far longer than the view, which gives PageDown, wheel
        // and stick room to move.
        s.Site.Page("/links/policy.html", "<h1>Long</h1>" + string.Concat(Enumerable.Range(0, 80).Select(i => $"<p>Paragraph {i} of the long policy page.</p>")));
        PolicyLink.OpenLink();
        var browser = s.Loaded();
        Assert.True(browser.MaxScroll > 2000f);

        s.Host.PressKey(Key.PageDown);
        float page = browser.Scroll;
        Assert.InRange(page, 600f, 800f);
        s.Host.Platform.Scroll(-1f);
        s.Host.Step();
        Assert.True(browser.Scroll > page);
        s.Host.PressKey(Key.End);
        Assert.Equal(browser.MaxScroll, browser.Scroll);
        s.Host.PressKey(Key.Down);
        // Exact equality shows the clamp: a further Down at the end must not move past MaxScroll.
        Assert.Equal(browser.MaxScroll, browser.Scroll);
        s.Host.PressKey(Key.Home);
        Assert.Equal(0f, browser.Scroll);
        // Pushing the stick down has to scroll by more than 300 in half a second, starting from 0
        // after Home.
        s.Host.Platform.Vertical = -1f;
        s.Host.StepSeconds(0.5);
        s.Host.Platform.Vertical = 0f;
        Assert.True(browser.Scroll > 300f);
        // Pieces far out of view are not drawn.
        Assert.Contains(browser.Pieces, p => !p.ActiveSelf);
    }

    [Fact]
    public void Tab_and_Return_follow_a_link_without_a_mouse()
    {
        using var s = new LinksScene();
        s.Site.Page("/links/policy.html", Policy);
        s.Site.Page("/links/more.html", "<h1>More</h1>");
        PolicyLink.OpenLink();
        var browser = s.Loaded();

        s.Host.PressKey(Key.Tab);
        // Focus starts at the first link in reading order, "more here", so Return opens the page
        // served above.
        Assert.Equal(0, browser.FocusedLink);
        s.Host.PressKey(Key.Return);
        s.Loaded();

        Assert.Equal("More", s.PageText());
    }

    [Fact]
    public void A_button_name_without_Privacy_or_Rate_opens_nothing()
    {
        using var s = new LinksScene();
        var links = s.World.FindObjectOfType<PolicyLink>()!;
        // The button's name decides what opens, and this one contains neither word the handler
        // looks for.
        var button = s.World.CreateObject("SomeButton").AddComponent<Skyfowl.Screens.RubberButton>();

        links.HandleButtonClick(button);

        Assert.Null(s.Browser);
        Assert.Empty(s.Opened);
        Assert.False(ScreenController.isInAppBrowserOpen);
    }
}
