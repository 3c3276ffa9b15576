/*
 * Loads a banner and an interstitial, answers the consent dialogs by pointer and follows the
 * choice into the ads requested afterwards. The ads, the length of the request log and the screens
 * must be in place before the dialog opens, because the checks compare the state before and after
 * the answer.
 */
using Skyfowl.Ads;
using Skyfowl.Consent;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Ads;
using Skyfowl.Game.Tests.Title;

namespace Skyfowl.Game.Tests.Consent;

/// <summary>
/// The answer reaches the ad network controller: consent extra set, every ad dropped, every screen told;
/// the screens then ask for new ads with the new choice and bring the top banner back.
/// </summary>
[Collection("Game statics")]
public sealed class ConsentAdsTests
{
    /// <summary>
    /// The second row goes back from the second dialog and then accepts in the first, so the final
    /// answer is what counts.
    /// </summary>
    [Theory]
    [InlineData(new[] { "GDPRDialog1/NoButton", "GDPRDialog2/AgreeButton" }, "npa", "1")]
    [InlineData(new[] { "GDPRDialog1/NoButton", "GDPRDialog2/BackButton", "GDPRDialog1/YesButton" }, "pa", "0")]
    public void The_answer_drops_every_ad_and_sets_the_consent_extra(string[] presses, string choice, string npa)
    {
        using var f = new AdsFixture();
        GameSettings.Set("site.address", ConsentScene.ClosedAddress());
        GDPRDialogResource.Register(f.World, TitleFixture.Content);
        var screens = new[] { "TitleScreen", "HuntScreen" }.Select(n => f.World.CreateObject(n).AddComponent<RecordingScreen>()).ToArray();
        AdMobController.ShowTopBannerAd();
        AdMobController.CreateFullscreen();
        f.Seconds(1.5);
        Assert.True(AdMobController.isBannerLoaded && AdMobController.IsFullscreenLoaded(), "the ads did not load");
        // Before an answer the value is already 1, so in the first row only the new ads and the
        // notified screens show that the answer arrived.
        Assert.Equal("1", AdMobController.npa);
        var oldBanner = AdMobController.bannerView;
        var oldInterstitial = AdMobController.interstitial;
        int requestsBefore = f.Network.RequestLog.Count;

        GDPRDialogController.CreateInstance(true);
        Assert.True(ConsentScene.StepUntil(() => f.Frame(), () => GDPRDialogController.isVisible, 4));
        f.Seconds(0.5);
        foreach (var path in presses)
        {
            // Press and release fall in separate frames, and the pause after them gives the next
            // dialog time to take over.
            f.Host.Platform.PointerDown(ConsentScene.Centre(path));
            f.Frame();
            f.Host.Platform.PointerUp();
            f.Frame();
            f.Seconds(0.4);
        }

        Assert.Equal(choice, f.World.Preferences.GetString(GDPRDialogController.PreferenceKey));
        Assert.Equal(npa, AdMobController.npa);
        // A one-element list means that each screen was told exactly once.
        Assert.All(screens, s => Assert.Equal([choice], s.Choices));
        Assert.NotSame(oldBanner, AdMobController.bannerView);
        Assert.NotSame(oldInterstitial, AdMobController.interstitial);
        var after = f.Network.RequestLog.Skip(requestsBefore).ToArray();
        Assert.Contains(after, r => r.Kind == "banner");
        Assert.Contains(after, r => r.Kind == "interstitial");
        // The extra is sent only for non-personalised ads; for the value 0 the key is left out
        // altogether.
        Assert.All(after, r => Assert.Equal(npa == "1", r.Extras.ContainsKey("npa")));
        Assert.True(AdMobController.isBannerSetToVisibleByApp, "the top banner was not asked for again");
        // The new banner needs time to load before it can show.
        f.Seconds(1.5);
        Assert.True(f.View.BannerShowing);
    }
}
