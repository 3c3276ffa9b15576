/*
 * Plays through the title scene, its overlays and an ad run in a headless host, and checks what a
 * player sees and hears: a note that closes, links that open, buttons that click. The link tests
 * attach a written script to the world, step until it finishes and then search the captured log.
 * The click tests put in a ten-second silent clip, count the pooled players sounding it, press
 * once and expect exactly one more. The clip must be replaced before the first count, because
 * counting compares with the clip the sound manager holds at that moment.
 */
using Skyfowl.Audio;
using Skyfowl.Autoplay;
using Skyfowl.Consent;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Ads;
using Skyfowl.Game.Tests.Links;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Content;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Qa;

/// <summary>Faults a new player met around the title's overlays, each through the real scenes.</summary>
[Collection("Game statics")]
public sealed class NewPlayerFaultTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cant_sign_in_note_goes_away_by_itself_even_while_time_stands_still(bool frozen)
    {
        using var title = TitleFixture.FromFirstScene();
        var screen = title.World.FindObjectOfType<TitleScreenController>()!;
        // The frozen case presses F1 before the failure is reported. Frames still run afterwards,
        // so the note has to close without relying on game time moving on.
        if (frozen) title.Host.PressKey(Key.F1);
        screen.OnGameServicesSignInFailed();
        var dialog = screen.cantLoginToGameServiceslDialog!;
        title.Host.StepSeconds(0.5);
        Assert.True(dialog.ActiveSelf);

        // The note is up at 0.5 s and must be gone by 4.5 s, so a longer display time needs a
        // longer wait here.
        title.Host.StepSeconds(4);
        Assert.False(dialog.ActiveSelf);

        // A second failure shows it again.
        screen.OnGameServicesSignInFailed();
        title.Host.StepSeconds(0.5);
        Assert.True(dialog.ActiveSelf);
    }

    [Fact]
    public void A_written_walk_clicks_a_link_of_the_in_window_browser()
    {
        using var title = TitleFixture.FromFirstScene();
        // The site is down: the page says so and offers "try again", a link.
        var script = InputScript.Attach(title.World, """
            click OptionsIcon
            wait 1.5
            click PrivacyButton
            until shown Link
            wait 0.5
            click Link
            wait 0.5
            """);
        // The script's own waits add up to 2.5 s. The limit of 600 frames is only there to end a
        // walk that is stuck, and the script's failure text, if it has one, becomes the message.
        Assert.True(title.Host.StepUntil(() => script.Finished, 30 * 20), script.Failure ?? "the walk did not end");
        Assert.False(script.Failed, script.Failure);
        Assert.Contains(title.Host.LogCapture.Messages, m => m.StartsWith("InAppBrowser: trying ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_written_walk_clicks_a_link_that_lies_below_the_fold_of_the_page()
    {
        using var site = new PageServer();
        // Forty paragraphs push the page's only link out of the first view, so the click has to
        // reach something that is not yet visible.
        string filler = string.Concat(Enumerable.Repeat("<p>Nothing is kept but your scores and settings.</p>", 40));
        site.Page("/links/policy.html", "<h1>Privacy</h1>" + filler + "<p>See the <a href=\"/links/ads.html\">ad policy</a>.</p>");
        site.Page("/links/ads.html", "<h1>Ads</h1><p>House ads only.</p>");
        using var title = new TitleFixture(startScene: ScreenScenes.FirstScene, storedConsent: "pa", siteAddress: site.Address);
        var script = InputScript.Attach(title.World, """
            until scene TitleScene
            wait 2
            click OptionsIcon
            wait 1.5
            click PrivacyButton
            until shown Text
            wait 0.5
            click Link
            wait 0.5
            """);
        // The pages come from a real local server, whose answers take real time while headless
        // frames do not. The limit is therefore on the clock, and the short sleep in each turn
        // gives the fetch time to finish between frames.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!script.Finished && DateTime.UtcNow < deadline)
        {
            title.Host.Step();
            Thread.Sleep(1);
        }

        Assert.False(script.Failed, script.Failure);
        Assert.True(script.Finished, "the walk did not end");
        // The ending matters: the policy page is loaded first, so the prefix alone would not prove
        // that the link was followed.
        Assert.Contains(title.Host.LogCapture.Messages, m => m.StartsWith("InAppBrowser loaded ", StringComparison.Ordinal) && m.EndsWith("/links/ads.html", StringComparison.Ordinal));
    }

    /// <summary>
    /// Values other than "mouse" are parsed as key names, so they must match members of Key
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("mouse")]
    [InlineData("Return")]
    [InlineData("Escape")]
    public void Answering_the_rating_prompt_clicks_as_every_other_button_does(string how)
    {
        using var title = TitleFixture.FromFirstScene();
        var sound = SoundFxManager.GetInstance()!;
        // A long click, so it is still heard when the key's release frame has gone by.
        sound.buttonClickSound = AudioClip.Silent("click", 10f);
        RateDialogChecker.GetInstance();
        RateDialogController.CreateInstance(true);
        title.Host.StepSeconds(0.6);
        int before = ClicksPlaying(sound);

        if (how == "mouse") title.Click("RateLaterButton");
        else title.Host.PressKey(Enum.Parse<Key>(how));

        // Shows that the press really answered the prompt, and did not merely make a sound.
        Assert.Contains("RateDialogController::BroadcastChoice", title.Host.LogCapture.Messages);
        Assert.Equal(before + 1, ClicksPlaying(sound));
    }

    [Fact]
    public void The_in_window_browsers_back_button_clicks_as_every_other_button_does()
    {
        using var title = TitleFixture.FromFirstScene();
        // Replaced before the menus are opened, so clicks made on the way there may still be
        // sounding at the count. That is why the check is for one more than before, not for one.
        var sound = LongClick();
        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        title.Click("PrivacyButton");
        Assert.True(title.Host.StepUntil(() => Skyfowl.Consent.Browser.InAppBrowser.Find(title.World) is not null, 15), "PRIVACY opened no page");
        title.Host.StepSeconds(0.5);
        int before = ClicksPlaying(sound);

        title.Click(Skyfowl.Consent.Browser.InAppBrowser.ObjectName, "BackButton");
        title.Host.Step();

        Assert.Null(Skyfowl.Consent.Browser.InAppBrowser.Find(title.World));
        Assert.Equal(before + 1, ClicksPlaying(sound));
    }

    [Fact]
    public void The_house_ads_close_button_clicks_as_every_other_button_does()
    {
        using var run = new AdsRun(AdsRun.Quick);
        var host = run.Host;
        run.PlayAGameToItsEnd();
        run.Click("GameOverUI", "MenuButton");
        Assert.True(host.StepUntil(() => run.View.CloseButtonShowing, 30 * 10), "no interstitial with its close button came");
        // The MENU click was made with the earlier clip, so it does not match the new one and
        // stays out of the count.
        var sound = LongClick();
        int before = ClicksPlaying(sound);

        // The close button is reached through the ad view's rectangle, not by an object name, so
        // the tap goes to its centre.
        var rect = run.View.CloseButtonRect;
        host.Tap(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);

        Assert.Null(run.View.Shown);
        Assert.Equal(before + 1, ClicksPlaying(sound));
    }

    /// <summary>A long click, so it is still heard a few frames after the press.</summary>
    private static SoundFxManager LongClick()
    {
        var sound = SoundFxManager.GetInstance()!;
        sound.buttonClickSound = AudioClip.Silent("click", 10f);
        return sound;
    }

    private static int ClicksPlaying(SoundFxManager sound)
    {
        int count = 0;
        foreach (var pooled in sound.audioSources!)
        {
            // Pool entries without a player, with a silent one or with another clip are passed
            // over, so other sounds do not disturb the count.
            if (pooled.audioSource is { IsPlaying: true } player && player.Clip == sound.buttonClickSound) count++;
        }

        return count;
    }
}
