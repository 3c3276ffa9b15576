/*
 * Checks which addresses may leave the game and what the link buttons do with them. The first test
 * asks the platform layer directly; the others press buttons, call PolicyLink or send messages in
 * a LinksScene, then read the addresses opened outside, the in-app browser and the rated mark.
 * Store pages go out to the platform, while policy and ads pages open in the in-app browser.
 */
using Skyfowl.Consent;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Links;

[Collection("Game statics")]
public sealed class StoreLinkTests
{
    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org/page", true)]
    [InlineData("market://details?id=com.skyfowl.game", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open; rm -rf ~", false)]
    [InlineData("", false)]
    public void The_platform_gets_only_web_addresses(string url, bool opens)
    {
        // A refusal shows in three places: the call returns false, nothing reaches the platform,
        // and the log says so.
        using var host = new HeadlessHost();
        Assert.Equal(opens, host.World.App.OpenUrl(url));
        Assert.Equal(opens ? [url] : [], host.Platform.OpenedUrls);
        if (!opens) Assert.Contains(host.LogCapture.Entries, e => e.Message.StartsWith("AppInfo::OpenUrl refused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rate_button_opens_the_store_page_as_a_web_address_and_marks_the_game_rated_without_touching_the_browser_flag()
    {
        using var s = new LinksScene();
        // The market address is kept in urlToLoad but refused by the platform, and the https store
        // page from the settings is what opens. The rated mark goes with that success.
        s.World.FindObjectOfType<PolicyLink>()!.HandleButtonClick(Button(s, "RateButton"));

        Assert.Equal(["https://store.example/details?id=com.skyfowl.game"], s.Opened);
        Assert.Equal("yes", s.World.Preferences.GetString(RateDialogChecker.PlayerHasRatedKey));
        Assert.Equal("market://details?id=com.skyfowl.game", PolicyLink.urlToLoad);
        Assert.Contains(s.Host.LogCapture.Entries, e => e.Message.Contains("refused a \"market:\" address", StringComparison.Ordinal));
        Assert.False(ScreenController.isInAppBrowserOpen);
        Assert.Null(s.Browser);
    }

    /// <summary>
    /// The last case is plain http, which OpenUrl itself accepts, so the store page is held to a
    /// stricter rule than other web addresses. The rated mark must stay empty, or the player would
    /// not be asked again.
    /// </summary>
    [Theory]
    [InlineData("market://details?id={id}")]
    [InlineData("file:///tmp/store.html")]
    [InlineData("http://store.example/details?id={id}")]
    public void A_store_page_that_cannot_open_leaves_the_game_unrated(string storePage)
    {
        using var s = new LinksScene();
        GameSettings.Set("links.store_page", storePage);

        Assert.False(PolicyLink.OpenRateLink());

        Assert.Empty(s.Opened);
        Assert.Equal("", s.World.Preferences.GetString(RateDialogChecker.PlayerHasRatedKey));
    }

    [Fact]
    public void A_name_with_both_words_opens_the_policy_then_the_store()
    {
        using var s = new LinksScene();
        // The click is matched on words within the object's name, and one match does not stop the
        // other. The store comes last, so urlToLoad ends up holding its address.
        s.World.FindObjectOfType<PolicyLink>()!.HandleButtonClick(Button(s, "PrivacyRateButton"));

        Assert.NotNull(s.Browser);
        Assert.True(ScreenController.isInAppBrowserOpen);
        Assert.Single(s.Opened);
        Assert.Equal("market://details?id=com.skyfowl.game", PolicyLink.urlToLoad);
    }

    [Fact]
    public void The_consent_dialogs_learn_more_and_the_screens_policy_entry_open_their_pages()
    {
        using var s = new LinksScene();
        // The message is sent by name to the whole scene, so a renamed handler would break this
        // link without a compile error.
        s.World.Messages.SendToAll("OnGDPRLearnMoreClicked");
        Assert.EndsWith("/links/ads.html?app=com.skyfowl.game", s.Browser!.LastRemoteAddress, StringComparison.Ordinal);

        s.Screen.OnPrivacyPolicyButtonClicked();
        Assert.EndsWith("/links/policy.html?app=com.skyfowl.game", s.Browser!.LastRemoteAddress, StringComparison.Ordinal);
        // One browser at a time: the second page replaced the first.
        s.Host.Step();
        Assert.Single(s.World.FindObjectsOfType<Skyfowl.Consent.Browser.InAppBrowser>());
    }

    /// <summary>
    /// The button is told apart by the name of its object, so that name decides which link a click
    /// opens.
    /// </summary>
    private static RubberButton Button(LinksScene s, string name) => s.World.CreateObject(name).AddComponent<RubberButton>();
}
