using Skyfowl.Consent;
using Skyfowl.Consent.Browser;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Links;

[Collection("Game statics")]
public sealed class TitleLinksTests
{
    [Fact]
    public void The_options_boards_privacy_button_opens_the_page_over_the_title_which_keeps_its_presses_and_keys_until_it_closes()
    {
        using var t = new TitleFixture();
        using var site = new PageServer();
        site.Page("/links/policy.html", "<h1>Privacy</h1><p>Nothing is kept.</p>");
        GameSettings.Set("site.address", site.Address);
        t.Click("OptionsIcon");
        t.Host.StepSeconds(1.5);

        t.Click("PrivacyButton");
        t.Host.StepSeconds(0.3);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (InAppBrowser.Find(t.World) is not { IsLoading: false } && DateTime.UtcNow < deadline)
        {
            t.Host.Step();
            Thread.Sleep(2);
        }

        var browser = InAppBrowser.Find(t.World)!;
        Assert.Equal("Privacy", browser.Document!.Content[0].PlainText);
        Assert.True(ScreenController.isInAppBrowserOpen);

        // The store button lies under the page: a press there is the page's.
        t.Click("RateButton");
        t.Host.StepSeconds(0.5);
        Assert.Empty(t.Host.Platform.OpenedUrls);

        t.Host.PressKey(Key.Escape);
        t.Host.StepSeconds(1);
        Assert.Null(InAppBrowser.Find(t.World));
        Assert.False(ScreenController.isInAppBrowserOpen);
        // Escape closed the page only: no exit question, and the options board is still up.
        Assert.Equal(0, UIEvents.instance!.visibleDialogCount);
        Assert.True(t.World.FindObjectOfType<OptionsBoardController>()!.IsVisible());

        t.Click("RateButton");
        t.Host.StepSeconds(0.5);
        Assert.Equal(["https://store.example/details?id=com.skyfowl.game"], t.Host.Platform.OpenedUrls);
        Assert.Equal("yes", t.World.Preferences.GetString(RateDialogChecker.PlayerHasRatedKey));
    }

    [Fact]
    public void The_title_counts_the_start_for_the_rating_prompt_without_prompting_by_default()
    {
        using var t = new TitleFixture();
        t.Host.Step();
        Assert.Equal(1, t.World.Preferences.GetInt(RateDialogChecker.RunsSincePromptKey));
        Assert.Empty(t.World.FindObjectsOfType<RateDialogController>());
    }

    [Fact]
    public void Keys_go_to_the_rating_prompt_not_to_the_title_behind_it()
    {
        using var t = new TitleFixture();
        var navigation = t.World.FindObjectOfType<ButtonController>()!;
        var highlighted = navigation.activeButton;
        RateDialogChecker.GetInstance();
        RateDialogController.CreateInstance(true);
        t.Host.StepSeconds(0.5);

        t.Host.PressKey(Key.Right);
        t.Host.PressKey(Key.Escape);
        t.Host.StepSeconds(1);

        Assert.Same(highlighted, navigation.activeButton);
        Assert.Empty(t.World.FindObjectsOfType<RateDialogController>());
        // Escape answered "later" and asked nothing of the title.
        Assert.Equal(0, UIEvents.instance!.visibleDialogCount);
        Assert.Equal(0, t.World.Preferences.GetInt(RateDialogChecker.RunsSincePromptKey, -1));
    }

    /// <summary>
    /// The prompt is modal while it shows: a press beside its panel, on the options icon of the title behind,
    /// opens nothing. Made without showing (not always shown), it leaves the title its presses.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_behind_the_rating_prompt_does_nothing_while_it_shows(bool shown)
    {
        using var t = new TitleFixture();
        t.Host.StepSeconds(1.5);
        RateDialogChecker.GetInstance();
        RateDialogController.CreateInstance(shown);
        t.Host.StepSeconds(0.5);
        Assert.Equal(shown, RateDialogController.isVisible);

        // The press itself: while the prompt shows, its veil takes it before the icon (a collider) is asked.
        Assert.True(Skyfowl.Autoplay.ScreenPoints.TryCentre(t.World, t.World.Find("OptionsIcon")!, out var icon));
        t.Host.Press(icon.X, icon.Y);
        t.Host.Step();
        Assert.Equal(shown, PointerRouter.Of(t.World).PressReceiver is UISystem);
        t.Host.Release();
        t.Host.StepSeconds(1.5);

        Assert.Equal(!shown, t.World.FindObjectOfType<OptionsBoardController>()!.IsVisible());
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
        Assert.Equal(shown, RateDialogController.isVisible);
    }
}
