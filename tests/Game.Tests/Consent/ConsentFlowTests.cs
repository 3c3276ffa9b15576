using Skyfowl.Consent;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Consent;

/// <summary>The consent dialog in the game's own scenes: the first run and the title's consent button.</summary>
[Collection("Game statics")]
public sealed class ConsentFlowTests
{
    private static bool StepUntil(TitleFixture title, Func<bool> condition, double realSeconds = 6) => ConsentScene.StepUntil(() => title.Host.Step(), condition, realSeconds);

    [Fact]
    public async Task Switched_off_by_the_site_a_first_run_still_reaches_the_title()
    {
        await using var site = LoopbackServer.Document(ConsentFetchTests.Good.Replace(">yes</enableCheck>", ">no</enableCheck>", StringComparison.Ordinal));
        using var title = new TitleFixture(startScene: ScreenScenes.FirstScene, siteAddress: site.Address.ToString().TrimEnd('/'));

        Assert.True(StepUntil(title, () => title.World.Scenes.ActiveSceneName == TitleScene.Name));
        Assert.Single(site.Requests);
        Assert.DoesNotContain(title.Host.LogCapture.Messages, m => m == "GDPRDialogController::ShowDialog");
        Assert.False(title.World.Preferences.HasKey(GDPRDialogController.PreferenceKey));
    }

    [Fact]
    public void A_first_run_waits_for_the_answer_and_the_title_hears_a_later_change()
    {
        using var title = new TitleFixture(startScene: ScreenScenes.FirstScene);
        Assert.True(StepUntil(title, () => GDPRDialogController.isVisible));
        title.Host.StepSeconds(0.5);
        Click(title, "GDPRDialog1/YesButton");
        Assert.True(StepUntil(title, () => title.World.Scenes.ActiveSceneName == TitleScene.Name && title.World.Find(TitleScene.PlayButtonName) is not null));
        Assert.Equal("pa", title.World.Preferences.GetString(GDPRDialogController.PreferenceKey));
        title.Host.StepSeconds(1.5);

        // Options, then AD CHOICES: the dialog asks again though a choice is stored.
        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        title.Click("GDPRButton");
        Assert.True(StepUntil(title, () => GDPRDialogController.isVisible));
        title.Host.StepSeconds(0.5);

        // Escape does not slip past the dialog to the exit question, and presses on the board behind are held.
        title.Host.PressKey(Key.Escape);
        Assert.False(title.World.Find("ExitConfirmDialog") is { } exit && exit.GetComponent<ConfirmDialog>()!.isVisible);
        title.Click("CloseOptionsDialogButton");
        title.Host.StepSeconds(0.2);
        Assert.True(title.World.FindObjectOfType<OptionsBoardController>()!.IsVisible());

        Click(title, "GDPRDialog1/NoButton");
        title.Host.StepSeconds(0.4);
        Click(title, "GDPRDialog2/AgreeButton");
        title.Host.StepSeconds(1.5);

        Assert.Equal("npa", title.World.Preferences.GetString(GDPRDialogController.PreferenceKey));
        Assert.Contains("SkyfowlTitleScreenController OnGDPRChanged calling AdMob HideBannerAd", title.Host.LogCapture.Messages);
        Assert.Null(GDPRDialogController.instance);
        // The board is still open and takes presses again.
        Assert.Equal(0, UIEvents.instance!.visibleDialogCount);
    }

    [Fact]
    public void Learn_more_on_the_first_run_opens_the_ad_policy_over_the_dialog_and_back_leaves_it_waiting()
    {
        using var title = new TitleFixture(startScene: ScreenScenes.FirstScene);
        Assert.True(StepUntil(title, () => GDPRDialogController.isVisible));
        title.Host.StepSeconds(0.5);
        Click(title, "GDPRDialog1/LearnMoreButton");
        title.Host.Step(2);

        Assert.NotNull(Skyfowl.Consent.Browser.InAppBrowser.Find(title.World));
        Assert.Contains("/links/ads.html?app=", PolicyLink.urlToLoad, StringComparison.Ordinal);
        // Keys go to the browser, not to the dialog beneath it; Escape closes the browser, not the dialog.
        title.Host.PressKey(Key.Return);
        title.Host.PressKey(Key.Escape);
        title.Host.StepSeconds(0.5);

        Assert.Null(Skyfowl.Consent.Browser.InAppBrowser.Find(title.World));
        Assert.Equal(-1, GDPRDialogController.instance!.gdprDialog1!.focus);
        Assert.True(GDPRDialogController.isVisible);
        Assert.Equal(ScreenScenes.FirstScene, title.World.Scenes.ActiveSceneName);
        Assert.False(title.World.Preferences.HasKey(GDPRDialogController.PreferenceKey));
    }

    [Fact]
    public void The_bot_answers_a_first_runs_question_and_goes_on_to_play()
    {
        using var title = new TitleFixture(startScene: ScreenScenes.FirstScene);
        Skyfowl.Autoplay.AutoplayBot.Attach(title.World);
        Assert.True(StepUntil(title, () => Skyfowl.Core.GameController.CurrentState == Skyfowl.Core.GameController.GameState.Playing, 10));
        Assert.Equal("npa", title.World.Preferences.GetString(GDPRDialogController.PreferenceKey));
    }

    public enum Gap
    {
        EscapeTwice,
        PressOnClose,
        PressOnReset,
    }

    /// <summary>
    /// AD CHOICES makes the dialog, which shows once the site has answered and half a second more has passed.
    /// In that gap the board behind it must take nothing: no exit dialog under it, no board closed, no reset asked.
    /// </summary>
    [Theory]
    [InlineData(Gap.EscapeTwice)]
    [InlineData(Gap.PressOnClose)]
    [InlineData(Gap.PressOnReset)]
    public void Before_the_consent_dialog_shows_the_board_behind_it_takes_no_key_and_no_press(Gap what)
    {
        using var title = TitleFixture.FromFirstScene();
        // The site answers when the test says so.
        var answer = new TaskCompletionSource<ConsentFetchResult>();
        GDPRDialogController.StartFetch = (_, _) => answer.Task;
        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        var options = title.World.FindObjectOfType<OptionsBoardController>()!;
        title.Click("GDPRButton");
        // A button's click lands a little after its release.
        Assert.True(title.Host.StepUntil(() => GDPRDialogController.instance is not null, 15), "AD CHOICES made no dialog");
        // The site takes its time: the board has settled from the press.
        title.Host.StepSeconds(0.5);
        Assert.False(GDPRDialogController.isVisible);

        switch (what)
        {
            case Gap.EscapeTwice:
                title.Host.PressKey(Key.Escape);
                title.Host.PressKey(Key.Escape);
                break;
            case Gap.PressOnClose:
                title.Click("CloseOptionsDialogButton");
                break;
            case Gap.PressOnReset:
                title.Click("ResetGameButton");
                break;
        }

        title.Host.StepSeconds(0.5);
        answer.SetResult(new ConsentFetchResult(null, "no site in this test"));
        Assert.True(StepUntil(title, () => GDPRDialogController.isVisible), "the dialog never showed");
        title.Host.StepSeconds(0.5);
        var events = UIEvents.instance!;
        Assert.False(Shown(events.exitConfirmDialog), "the exit dialog opened under the consent dialog");
        Assert.False(Shown(events.resetGameConfirmDialog), "the reset dialog opened under the consent dialog");
        Assert.True(options.IsVisible(), "the options board went away under the consent dialog");
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
    }

    /// <summary>Under F1's freeze the dialog's entrance waits for game time; the board stays held meanwhile, and F2 lets it come.</summary>
    [Fact]
    public void Asked_for_under_the_debug_freeze_the_consent_dialog_holds_the_board_and_shows_after_F2()
    {
        using var title = TitleFixture.FromFirstScene();
        GDPRDialogController.StartFetch = (_, _) => Task.FromResult(new ConsentFetchResult(null, "no site in this test"));
        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        title.Host.PressKey(Key.F1);
        Assert.Equal(0f, title.World.Time.TimeScale);
        title.Click("GDPRButton");
        Assert.True(title.Host.StepUntil(() => GDPRDialogController.instance is not null, 15), "AD CHOICES made no dialog");
        title.Host.StepSeconds(1);
        Assert.False(GDPRDialogController.isVisible);

        title.Click("ResetGameButton");
        title.Host.StepSeconds(0.5);
        Assert.False(Shown(UIEvents.instance!.resetGameConfirmDialog), "the board took a press under the coming dialog");

        title.Host.PressKey(Key.F2);
        Assert.True(title.Host.StepUntil(() => GDPRDialogController.isVisible, 30), "the dialog never came after F2");
    }

    private static bool Shown(GameObject? dialog) => dialog is { IsDestroyed: false } && dialog.GetComponent<ConfirmDialog>() is { isVisible: true };

    private static void Click(TitleFixture title, string path)
    {
        var at = ConsentScene.Centre(path);
        title.Host.Tap(at.X, at.Y);
    }
}
